/*
 * Checks the deck page's presenter against a logged-in player of the offline library: filling
 * empty deck positions, locks and offers by league, analytics, and card change messages. A test
 * prepares the player, calls OpenDeck and compares the presenter's records with the library's
 * state. Later changes made with fixture.Prepare reach the page only after some frames, so they
 * are followed by a wait. Card records are updated in place, which lets a test keep one and watch
 * it change.
 */
using Engine.Core;
using Halvern.Manager;
using Halvern.Offline.State;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Deck;
using Halvern.UI.Presenter;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Tests.Lobby;

/// <summary>The deck page's presenter in the lobby of a logged-in player of the offline library.</summary>
public sealed class DeckPresenterTests : IDisposable
{
    /// <summary>
    /// Marks an empty deck position in Slots, and in a card record's slot a card that lies in no
    /// position of the deck.
    /// </summary>
    private const uint None = uint.MaxValue;

    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public void Dispose() => fixture.Dispose();

    private static T? Opened<T>()
        where T : View => GameObject.FindObjectOfType<T>() is { IsOpened: true } view ? view : null;

    /// <summary>
    /// LobbyState can be cast only once the lobby window is up, and the presenter's cards and view
    /// come later still, hence two waits in this order.
    /// </summary>
    private BattleDeckPresenter OpenDeck()
    {
        fixture.Until("the lobby window is open", () => Opened<LobbyWindow>() is not null, 600);
        var deck = ((Halvern.Manager.States.LobbyState)PluginManager.CurrentState!).Lobby!.Deck;
        fixture.Until("the deck page is built", () => deck.AllCards.Count > 0 && deck.View is not null, 120);
        return deck;
    }

    private PlayerState Player => fixture.Library.Player!;

    /// <summary>
    /// Deck numbers are indexes into the collection, with the hero at position 0. In the second
    /// case indexes 2 (704) and 9 (709) are spare, and position 3 gets 2. In the fourth, the
    /// unknown 999,999 is tried for position 1 and refused; the position stays empty and 709 goes
    /// on to position 2. In the last, 710 precedes 709 because its index is lower.
    /// </summary>
    public static TheoryData<string, ulong[], uint[], uint[]> Fills => new()
    {
        // what, the collection by slot, deck 0 before, deck 0 after
        { "a full deck is left as it is", [701, 703, 704, 705, 706, 707, 708, 702, 791, 709], [8, 0, 1, 2, 3, 4, 5, 6, 7], [8, 0, 1, 2, 3, 4, 5, 6, 7] },
        { "hero and seven: the lowest rarity spare fills the gap", [701, 703, 704, 705, 706, 707, 708, 702, 791, 709], [8, 0, 1, None, 3, 4, 5, 6, 7], [8, 0, 1, 2, 3, 4, 5, 6, 7] },
        { "fewer spare cards than gaps", [701, 703, 704, 705, 706, 791], [5, 0, 1, None, None, None, None, None, None], [5, 0, 1, 2, 3, 4, None, None, None] },
        { "a refused first candidate leaves its position empty", [791, 999_999, 709, 710], [0, None, None, None, None, None, None, None, None], [0, None, 2, 3, None, None, None, None, None] },
        { "equal rarities go by collection slot", [791, 710, 709, 711], [0, None, None, None, None, None, None, None, None], [0, 1, 2, 3, None, None, None, None, None] },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Empty_deck_positions_are_filled_by_rarity_then_collection_slot(string what, ulong[] collection, uint[] before, uint[] after)
    {
        fixture.Prepare(p =>
        {
            p.Cards.Clear();
            p.Cards.AddRange(collection.Select(id => new CardState { Entity = id, Amount = 1 }));
            // Copies the array, so that filling the deck cannot write into the theory's own data.
            p.Decks[0].Slots = before.ToArray();
        });

        var deck = OpenDeck();

        Assert.True(after.SequenceEqual(Player.Decks[0].Slots), what + ": " + string.Join(",", Player.Decks[0].Slots));
        // ActiveDeck leaves out the hero and the empty positions, hence the Skip and the filter
        // before indexes become card ids.
        Assert.Equal(after.Skip(1).Where(s => s != None).Select(s => collection[s]), deck.ActiveDeck.Select(c => c.staticId));
    }

    [Fact]
    public void A_proving_yard_player_sees_cog_hollow_s_cards_locked_and_its_own_league_s_unlocked()
    {
        var deck = OpenDeck();

        Assert.Equal(100u, Player.League);
        Assert.Equal((true, true), (deck.GetRecord(710)!.locked, deck.GetRecord(713)!.locked));
        Assert.False(deck.GetRecord(709)!.locked);
        // Whatever the league, a card that is in the deck must not be locked.
        Assert.All(deck.AllCards.Where(c => c.slot != None), c => Assert.False(c.locked));
        Assert.Equal(CardView.CardState.Unlocked, CardWidget.StateOf(deck.GetRecord(709)!));
        Assert.Equal(CardView.CardState.Locked, CardWidget.StateOf(deck.GetRecord(720)!));
    }

    [Fact]
    public void Offers_are_set_afresh_so_a_card_no_longer_offered_shows_no_price()
    {
        var deck = OpenDeck();
        var ironhide = deck.GetRecord(812)!;
        Assert.Equal((203ul, 500, UIConfiguration.Currency.Gold), (ironhide.offerId, ironhide.price!.Quantity, ironhide.price.Currency));
        // Owning the hero and moving to league 101 both happen in one change; the offer must then
        // vanish from the record fetched earlier, with its id back at 0 and its price at null.
        fixture.Prepare(p =>
        {
            p.Cards.Add(new CardState { Entity = 812, Amount = 1 });
            p.League = 101;
            p.Medals = 10;
        });
        fixture.Until("the league change reached the page", () => ironhide.offerId == 0, 30);
        Assert.Null(ironhide.price);
        Assert.False(deck.GetRecord(710)!.locked);
    }

    [Fact]
    public void The_deck_change_is_logged_once_per_changed_deck_also_after_an_upgrade()
    {
        var deck = OpenDeck();
        var page = deck.View!;
        int Logged() => fixture.Shell.Analytics.Count(a => a.StartsWith(BattleDeckPresenter.DeckChangeEvent, StringComparison.Ordinal));

        // Leaving the page with an untouched deck logs nothing; the event depends on a difference
        // from the last known deck.
        page.OnMoveOut();
        Assert.Equal(0, Logged());

        // Changes only a level and not the cards, which already counts as a changed deck. The
        // second OnMoveOut finds nothing new, so the count stays at 1.
        deck.ActiveDeck[0].level = 1;
        page.OnMoveOut();
        page.OnMoveOut();
        Assert.Equal(1, Logged());
        var line = fixture.Shell.Analytics.Last(a => a.StartsWith(BattleDeckPresenter.DeckChangeEvent, StringComparison.Ordinal));
        // The hero is logged as card_0, so ActiveDeck[0], which leaves the hero out, appears as
        // card_1.
        Assert.Contains("card_0=791", line, StringComparison.Ordinal);
        Assert.Contains("card_1_level=1", line, StringComparison.Ordinal);
        Assert.Contains("cost_of_deck=", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Card_unlocked_and_possessed_are_logged_once_per_card_on_the_device()
    {
        // 710 was logged on an earlier run: its marker is in the preference store.
        Engine.Storage.PlayerPrefs.SetInt("card_unlocked_710", 1);
        var deck = OpenDeck();
        // Compares the whole event text, so each count belongs to one event and one card id.
        int Count(string what) => fixture.Shell.Analytics.Count(a => a == what);

        Assert.Equal(1, Count("card_unlocked(item_id=709)"));
        Assert.Equal(1, Count("card_possessed(item_id=701)"));
        Assert.Equal(1, Engine.Storage.PlayerPrefs.GetInt("card_unlocked_709"));
        Assert.Equal(0, Count("card_unlocked(item_id=713)"));

        // League 101 unlocks both 713 and 710. Only 713 may be logged afterwards, because 710
        // already has its marker in the preferences, and 709 must not be logged a second time.
        fixture.Prepare(p => (p.League, p.Medals) = (101, 10));
        fixture.Until("Cog Hollow's cards unlocked", () => !deck.GetRecord(713)!.locked, 30);
        deck.View!.OnMoveOut();

        Assert.Equal(1, Count("card_unlocked(item_id=713)"));
        Assert.Equal(0, Count("card_unlocked(item_id=710)"));
        Assert.Equal(1, Count("card_unlocked(item_id=709)"));
    }

    /// <summary>
    /// The first two rows have the right path but unusable JSON. The other two carry a valid change
    /// of card 705 to level 4 and amount 9, so only their paths, a different branch and one without
    /// a slot, can be the reason to ignore them.
    /// </summary>
    [Theory]
    [InlineData("/game/player/cards/3", "not json")]
    [InlineData("/game/player/cards/3", "[1,2]")]
    [InlineData("/game/player/hints/3", "{\"slot\":3,\"entity\":705,\"level\":4,\"amount\":9,\"isNew\":false}")]
    [InlineData("/game/player/cards", "{\"slot\":3,\"entity\":705,\"level\":4,\"amount\":9,\"isNew\":false}")]
    public void A_card_change_on_another_path_or_with_bad_json_is_ignored(string path, string json)
    {
        var deck = OpenDeck();
        var wasp = deck.GetRecord(705)!;
        // The tuple copies the two numbers, so a change made to the record in place would show in
        // the comparison.
        var before = (wasp.level, wasp.amount);

        deck.OnCardChanged(path, json);

        Assert.Equal(before, (wasp.level, wasp.amount));
    }
}
