using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Engine.UI;
using Halvern.Desktop.Windows;
using Halvern.Offline.State;
using Halvern.UI.Lobby.Deck;

namespace Halvern.Desktop.Tests.Lobby;

/// <summary>
/// The deck page presented headless with its real presenter over a sample player of the offline library; input goes
/// in at the real controls. The sample player gets two spare cards (Alchemist Lobber 709 in collection slot 9, Gyrocopter
/// 710 in slot 10) besides the eight starters of every deck.
/// </summary>
public sealed class DeckPageTests : IDisposable
{
    private const ulong Lobber = 709;
    private const ulong Brawler = 704;

    private readonly HeadlessHost host = new();
    private readonly StepDriver driver;
    private readonly SampleData data;
    private readonly BattleDeckTestPresenter presenter;

    public DeckPageTests()
    {
        driver = new StepDriver(host);
        presenter = (BattleDeckTestPresenter)WindowPresentation.Present(host, nameof(BattleDeck), out data);
        driver.Until("the deck page is open", () => presenter.Deck is { IsOpened: true } page && page.ActiveDeck.Length == 8, 240);
        host.Step(5);
    }

    public void Dispose()
    {
        presenter.Dispose();
        host.Dispose();
        data.Dispose();
    }

    private BattleDeck Page => presenter.Deck!;

    private PlayerState Player => data.Library.Player!;

    private uint[] LibraryDeck(int deck) => Player.Decks[deck].Slots;

    private void Tap(Component control) => host.Script.Tap(RectTransformUtility.ScreenCenter(control.gameObject));

    private static Vector2 Centre(Component control) => RectTransformUtility.ScreenCenter(control.gameObject);

    private void GiveSpareCards()
    {
        Assert.True(data.Library.ChangePlayer(p =>
        {
            p.Cards.Add(new CardState { Entity = Lobber, Amount = 1, IsNew = true });
            p.Cards.Add(new CardState { Entity = 710, Amount = 1, IsNew = true });
        }));
        driver.Until("the spare cards reached the page", () => Page.cardCollectionWidget!.GetCardById(Lobber) is { Posseded: true }, 60);
        host.Step(3);
    }

    private CardWidget CollectionTile(ulong id) => Page.cardCollectionWidget!.GetCardById(id)!;

    /// <summary>Selects a collection card (scrolled into view), presses its select button, and waits for the floating card.</summary>
    private void StartEquipping(ulong id)
    {
        var scrolled = false;
        Page.onScrollCompleted = () => scrolled = true;
        Assert.True(Page.ScrollOnCard(id));
        driver.Until("scrolled to the card", () => scrolled, 120);
        host.Step(2);
        driver.Do("tap the card", () => Tap(CollectionTile(id)))
            .Until("the popover over it", () => Page.cardEdit!.IsVisible && Page.SelectedCardId == id, 30);
        Assert.True(Page.cardEdit!.IsEquipable);
        driver.Do("press select", () => Tap(Page.cardEdit.btnSelect!))
            .Until("equipping", () => Page.IsEditing, 30)
            .Until("the floating card at rest", () => !Page.selectCardWidget!.IsLerping, 60);
        host.Step(30);
    }

    [Fact]
    public void A_card_dragged_onto_the_third_deck_slot_is_equipped_there_and_the_tiles_swap()
    {
        GiveSpareCards();
        var energyBefore = Page.averageEnergyCost!.text;
        StartEquipping(Lobber);
        var slot = Page.deckCollectionWidget!.Slots[2];
        Assert.Equal(Brawler, slot.GetComponentInChildren<CardWidget>()!.CardId);

        driver.Do("drag the floating card onto slot 3", () => host.Script.Drag(Centre(Page.selectCardWidget!.instanceCard!), Centre(slot), 10))
            .Until("the swap plays", () => Page.IsValidating, 30);
        Assert.Equal(9u, LibraryDeck(0)[3]);
        var swap = (BattleDeck.CardValidationState)Page.CurrentState!;
        driver.Until("back at rest", () => Page.CurrentState is BattleDeck.CardState, 60);
        Assert.InRange(swap.Elapsed, 0.29f, 0.34f);

        Assert.Equal(Lobber, slot.GetComponentInChildren<CardWidget>()!.CardId);
        Assert.Equal(Lobber, Page.ActiveDeck[2].staticId);
        Assert.Contains(Page.CardCollection, c => c.staticId == Brawler);
        Assert.DoesNotContain(Page.CardCollection, c => c.staticId == Lobber);
        Assert.Equal(BattleDeck.FormatAverageEnergy(Page.ActiveDeck), Page.averageEnergyCost.text);
        Assert.NotEqual(energyBefore, Page.averageEnergyCost.text);
        Assert.Equal(BattleDeck.FormatCollectionSize(Page.ActiveDeck, Page.CardCollection), Page.collectionSize!.text);
        Assert.True(Page.Interactable);
    }

    [Fact]
    public void A_drop_beside_the_slots_glides_back_and_sends_nothing_and_the_background_cancels()
    {
        GiveSpareCards();
        var before = LibraryDeck(0).ToArray();
        StartEquipping(Lobber);
        var floating = Page.selectCardWidget!;
        var home = floating.transform.position;

        driver.Do("drop on the header", () => host.Script.Drag(Centre(floating.instanceCard!), Centre(Page.heroBtn!), 10))
            .Wait(12)
            .Until("glided home", () => floating.GetComponent<Kestrune.UI.Draggable>() is { IsDragging: false, IsRestoring: false }, 120);
        Assert.True(Vector3.Distance(home, floating.transform.position) < 2f);
        Assert.True(Page.IsEditing);
        Assert.Equal(before, LibraryDeck(0));

        // The left margin of the scroll area, beside the tiles.
        var area = Kestrune.UI.Utilities.RectTransformToScreenSpace((RectTransform)Page.backgroundCatcher!.transform);
        driver.Do("tap the background", () => host.Script.Tap(new Vector2(area.xMin + 3f, area.center.Y)))
            .Until("cancelled", () => Page.CurrentState is BattleDeck.CardState, 30);
        Assert.False(floating.gameObject.activeSelf);
        Assert.Equal(before, LibraryDeck(0));
    }

    [Fact]
    public void Tapping_the_floating_card_or_a_collection_card_while_equipping_changes_nothing()
    {
        GiveSpareCards();
        var before = LibraryDeck(0).ToArray();
        StartEquipping(Lobber);
        driver.Do("tap the floating card", () => Tap(Page.selectCardWidget!.instanceCard!))
            .Until("cancelled", () => Page.CurrentState is BattleDeck.CardState, 30);

        StartEquipping(Lobber);
        var other = CollectionTile(710);
        driver.Do("tap another collection card", () => Page.ScrollOnCard(710))
            .Wait(60)
            .Do("tap it", () => Tap(other))
            .Until("the page is plain again", () => Page.CurrentState is BattleDeck.CardState, 30);
        Assert.Equal(before, LibraryDeck(0));
        Assert.Equal(Brawler, Page.ActiveDeck[2].staticId);
    }

    [Fact]
    public void Deck_tabs_switch_the_library_s_active_deck_and_an_index_out_of_range_asks_for_the_clamped_one()
    {
        driver.Do("tap tab 3", () => Tap(Page.DeckToggles[2]))
            .Until("deck 2 active", () => Player.ActiveDeck == 2, 30);
        Assert.Equal([false, false, true, false, false], Page.DeckToggles.Select(t => t.isOn));

        driver.Do("tap tab 3 again", () => Tap(Page.DeckToggles[2])).Wait(3);
        Assert.True(Page.DeckToggles[2].isOn);

        Page.ActiveDeckIndex = 7;
        Assert.Equal(4u, Player.ActiveDeck);
        Assert.True(Page.DeckToggles[4].isOn);
    }

    [Fact]
    public void The_page_allocates_nothing_per_frame_at_rest_and_while_its_cards_wobble()
    {
        GiveSpareCards();
        host.Step(30);
        var atRest = Measure();
        StartEquipping(Lobber);
        Assert.True(Page.deckCollectionWidget!.Widgets.All(w => w.IsEditing));
        var wobbling = Measure();

        Assert.Equal(0, atRest);
        Assert.Equal(0, wobbling);
    }

    private long Measure()
    {
        host.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
