/*
 * Drives the library through its exported functions and checks both the player held by the fixture
 * and the calls its callbacks recorded. Each test logs in, performs an operation by export or JSON
 * request, and calls AppTrigger before it reads the recorded calls. That record is static in
 * AbiClient, so it is cleared just before the action whose calls are to be counted.
 */
using Halvern.Offline.State;

namespace Halvern.Offline.Tests.Meta;

/// <summary>The deck and collection operations through the library's exports: saved, reported, and kept across a restart.</summary>
public sealed unsafe class DeckOperationsTests : IDisposable
{
    private readonly OfflineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Brings the library from start to a logged-in player; the steps run in this order, and a
    /// failed one stops the test. Clearing the record last means a test sees only calls made after
    /// the login. It runs a second time after a restart.
    /// </summary>
    private void LogIn()
    {
        AbiClient.RegisterCallbacks();
        Assert.True(AbiClient.AppStart("Data/"));
        AbiClient.AppTrigger();
        Assert.True(AbiClient.EnterLoginScreen());
        Assert.True(AbiClient.UserTokenLogin("token-1"));
        AbiClient.AppTrigger();
        AbiClient.Calls.Clear();
    }

    /// <summary>
    /// The export is called through a raw function pointer, so the cast must match its parameters,
    /// return type and calling convention; the compiler cannot check it. A nonzero int means
    /// success.
    /// </summary>
    private static bool AddToDeck(uint card, uint position, uint deck) =>
        ((delegate* unmanaged[Cdecl]<uint, uint, uint, int>)AbiClient.Export("AddMetaCardToDeck"))(card, position, deck) != 0;

    private static bool SetActiveDeck(uint deck) => ((delegate* unmanaged[Cdecl]<uint, int>)AbiClient.Export("SetMetaActiveDeck"))(deck) != 0;

    /// <summary>
    /// Goes through the fixture at each use, so after a restart it gives the player of the library
    /// then running.
    /// </summary>
    private PlayerState Player => fixture.Library.Player!;

    [Fact]
    public void An_edited_deck_the_active_deck_and_a_card_marked_old_survive_a_restart()
    {
        LogIn();
        // A new player owns nine cards in slots 0 to 8, so the added card lands in slot 9, the
        // number the calls below use.
        Assert.True(fixture.Library.ChangePlayer(p => p.Cards.Add(new CardState { Entity = 709, Amount = 1, IsNew = true })));
        Assert.True(AddToDeck(9, 3, 2));
        Assert.True(SetActiveDeck(2));
        Assert.True(AbiClient.SendJsonRPC("MarkCardAsOld", "{ \"slot\": 9}"));
        AbiClient.AppTrigger();
        AbiClient.AppEnd();

        fixture.Restart();
        LogIn();

        // Position 3 of deck 2 held slot 2, which gives way to 9; the other positions stay. Deck 0
        // shows that the edit did not spread.
        Assert.Equal(new uint[] { 8, 0, 1, 9, 3, 4, 5, 6, 7 }, Player.Decks[2].Slots);
        Assert.Equal(new uint[] { 8, 0, 1, 2, 3, 4, 5, 6, 7 }, Player.Decks[0].Slots);
        Assert.Equal(2u, Player.ActiveDeck);
        Assert.Equal((709ul, false), (Player.Cards[9].Entity, Player.Cards[9].IsNew));
    }

    [Fact]
    public void Marking_a_card_old_reports_its_entry_at_its_own_path()
    {
        LogIn();
        // The flag is set first so that marking the card old is a real change with something to
        // report.
        Assert.True(fixture.Library.ChangePlayer(p => p.Cards[2].IsNew = true));
        Assert.True(AbiClient.AddListener("/game/player/cards", AbiClient.Listener));
        AbiClient.AppTrigger();
        AbiClient.Calls.Clear();

        Assert.True(AbiClient.SendJsonRPC("MarkCardAsOld", "{ \"slot\": 2}"));
        AbiClient.AppTrigger();

        // The listener sits on the collection's path, yet the change arrives under the path of the
        // single entry, with the whole entry as its value.
        var change = Assert.Single(AbiClient.Calls, c => c.StartsWith("doc:", StringComparison.Ordinal));
        Assert.Equal("doc:/game/player/cards/2|{\"slot\":2,\"entity\":704,\"level\":0,\"amount\":1,\"isNew\":false}", change);
    }

    [Theory]
    [InlineData(812ul, "203", 500u, 0u, true)]      // Ironhide for 500 gold in the tutorial league
    [InlineData(814ul, "205", 0u, 750u, true)]      // Sprocket for 750 gems once its league lists it
    [InlineData(812ul, "203", 499u, 0u, false)]     // one gold short
    [InlineData(814ul, "205", 0u, 749u, false)]     // one gem short
    public void A_hero_is_bought_with_its_own_currency_and_takes_the_next_collection_slot(ulong hero, string entry, uint gold, uint gems, bool bought)
    {
        LogIn();
        Assert.True(fixture.Library.ChangePlayer(p =>
        {
            (p.Gold, p.Gems) = (gold, gems);
            if (hero == 814)
            {
                p.League = 105;
            }
        }));
        Assert.True(AbiClient.AddListener("/game/player/cards", AbiClient.Listener));
        AbiClient.AppTrigger();
        AbiClient.Calls.Clear();

        Assert.True(AbiClient.SendJsonRPC("ShopBuyFixed", entry));
        AbiClient.AppTrigger();

        var answer = Assert.Single(AbiClient.Calls, c => c.StartsWith("rpc:ShopBuyFixedResult", StringComparison.Ordinal));
        Assert.Contains("\"result\":" + (bought ? "true" : "false"), answer, StringComparison.Ordinal);
        // ItemsResult accompanies a successful purchase only; a refused one gives the
        // ShopBuyFixedResult answer and leaves the nine starting cards.
        Assert.Equal(bought, AbiClient.Calls.Any(c => c.StartsWith("rpc:ItemsResult", StringComparison.Ordinal)));
        Assert.Equal(bought ? 10 : 9, Player.Cards.Count);
        if (bought)
        {
            Assert.Equal((hero, 0u), (Player.Cards[9].Entity, Player.Cards[9].Level));
            // The successful rows hold exactly the price, so both balances end at zero.
            Assert.Equal((0u, 0u), (Player.Gold, Player.Gems));
            Assert.Contains(AbiClient.Calls, c => c.StartsWith("doc:/game/player/cards/9|", StringComparison.Ordinal));
            // A hero owned is no longer for sale.
            AbiClient.Calls.Clear();
            Assert.True(AbiClient.SendJsonRPC("ShopBuyFixed", entry));
            AbiClient.AppTrigger();
            Assert.Contains(AbiClient.Calls, c => c.StartsWith("rpc:ShopBuyFixedResult", StringComparison.Ordinal) && c.Contains("\"result\":false", StringComparison.Ordinal));
        }
    }
}
