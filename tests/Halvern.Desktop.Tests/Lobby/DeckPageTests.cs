/*
 * Drives the deck page by taps, drags and stepped frames on a headless host, then compares the
 * page's widgets, its animators and the offline library's player, which must all tell the same
 * story. xunit makes a new instance for each test case, so the constructor opens a fresh page and
 * Dispose tears it down. Tests about editing call GiveSpareCards and then StartEquipping, which
 * leaves the page editing with the floating card at rest. Frames pass as the host is stepped,
 * directly or through the driver, so an assert straight after a call sees the state before the
 * next frame.
 */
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
    /// <summary>
    /// The card the tests equip; it starts in the collection, outside the active deck.
    /// </summary>
    private const ulong Lobber = 709;
    /// <summary>
    /// The card in the deck's third slot at the start, and so the one a drop there sends to the
    /// collection.
    /// </summary>
    private const ulong Brawler = 704;

    private readonly HeadlessHost host = new();
    private readonly StepDriver driver;
    private readonly SampleData data;
    private readonly BattleDeckTestPresenter presenter;

    public DeckPageTests()
    {
        driver = new StepDriver(host);
        presenter = (BattleDeckTestPresenter)WindowPresentation.Present(host, nameof(BattleDeck), out data);
        // The pattern is also false while Deck is null, so the wait covers the time before the
        // presenter has made its page as well as the time until all eight cards are in.
        driver.Until("the deck page is open", () => presenter.Deck is { IsOpened: true } page && page.ActiveDeck.Length == 8, 240);
        host.Step(5);
    }

    /// <summary>
    /// The presenter goes first, while the host and the library data it was built over still exist.
    /// </summary>
    public void Dispose()
    {
        presenter.Dispose();
        host.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// The constructor's wait is what makes the null-forgiving operator hold here.
    /// </summary>
    private BattleDeck Page => presenter.Deck!;

    /// <summary>
    /// Looked up at each use, so an assert reads the library's player as it is then, not one kept
    /// from before a change.
    /// </summary>
    private PlayerState Player => data.Library.Player!;

    /// <summary>
    /// The entries are places in the player's card list, not card ids: 9 stands for Cards[9], which
    /// GiveSpareCards checks is the Lobber.
    /// </summary>
    private uint[] LibraryDeck(int deck) => Player.Decks[deck].Slots;

    /// <summary>
    /// The tap goes to a point on the screen, not to the control, so the control has to be in view
    /// to receive it; StartEquipping scrolls first for that reason.
    /// </summary>
    private void Tap(Component control) => host.Script.Tap(RectTransformUtility.ScreenCenter(control.gameObject));

    private static Vector2 Centre(Component control) => RectTransformUtility.ScreenCenter(control.gameObject);

    /// <summary>
    /// Changes the library rather than the page, then waits for the page to follow. The tests that
    /// equip a card call it before StartEquipping.
    /// </summary>
    private void GiveSpareCards()
    {
        // The sample page's player owns the Lobber already; the Gyrocopter comes here.
        Assert.Equal(Lobber, Player.Cards[9].Entity);
        Assert.True(data.Library.ChangePlayer(p => p.Cards.Add(new CardState { Entity = 710, Amount = 1, IsNew = true })));
        // The pattern rejects a missing tile as well as one still shown as not owned, so the test
        // goes on only once the change has arrived.
        driver.Until("the spare cards reached the page", () => Page.cardCollectionWidget!.GetCardById(710) is { Posseded: true }, 60);
        host.Step(3);
    }

    private CardWidget CollectionTile(ulong id) => Page.cardCollectionWidget!.GetCardById(id)!;

    /// <summary>
    /// Tests read this while the frame is switched off too, so the lookup goes by path from the
    /// page's transform.
    /// </summary>
    private GameObject Frame => Page.transform.Find(DeckAnimations.FramePath)!.gameObject;

    /// <summary>
    /// The animator reports a hash, not a name; PageAnimation hashes these names to find the match.
    /// A state that is not listed here comes out as its number.
    /// </summary>
    private static readonly string[] PageStates = ["Card", "Editing", "Validating"];

    /// <summary>The state the page's animator plays, by name.</summary>
    private string PageAnimation()
    {
        var hash = Page.GetComponent<Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).shortNameHash;
        // The fallback to the hash as text keeps an unlisted state visible in the message of a
        // failed assert.
        return PageStates.FirstOrDefault(n => Engine.Animation.Animator.StringToHash(n) == hash) ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The tests read two layers: 0 plays the tile's state, such as New or Locked, and 1 plays the
    /// Drop of a sort.
    /// </summary>
    private static int TileAnimation(CardWidget tile, int layer) => tile.GetComponent<Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(layer).shortNameHash;

    /// <summary>
    /// Selects a collection card (scrolled into view), presses its select button, and waits for the floating card,
    /// calling <paramref name="gliding"/> in each frame of its glide.
    /// </summary>
    private void StartEquipping(ulong id, Action? gliding = null)
    {
        var scrolled = false;
        // Set before the call to ScrollOnCard, because a card already in view completes inside
        // that call; a callback set afterwards would miss it and the wait would run out.
        Page.onScrollCompleted = () => scrolled = true;
        Assert.True(Page.ScrollOnCard(id));
        driver.Until("scrolled to the card", () => scrolled, 120);
        host.Step(2);
        driver.Do("tap the card", () => Tap(CollectionTile(id)))
            .Until("the popover over it", () => Page.cardEdit!.IsVisible && Page.SelectedCardId == id, 30);
        Assert.True(Page.cardEdit!.IsEquipable);
        driver.Do("press select", () => Tap(Page.cardEdit.btnSelect!))
            .Until("equipping", () => Page.IsEditing, 30)
            .Until("the floating card at rest", () =>
            {
                // Runs before the check for rest, so the last call sees the card where the glide
                // has ended.
                gliding?.Invoke();
                return !Page.selectCardWidget!.IsLerping;
            }, 60);
        host.Step(30);
    }

    /// <summary>
    /// Follows a drop through two phases: while the swap plays, the library already holds the new
    /// deck; once the page is back at rest, the tiles and the texts have changed too.
    /// </summary>
    [Fact]
    public void A_card_dragged_onto_the_third_deck_slot_is_equipped_there_and_the_tiles_swap()
    {
        GiveSpareCards();
        var energyBefore = Page.averageEnergyCost!.text;
        Assert.Equal(("Card", false), (PageAnimation(), Frame.activeSelf));
        StartEquipping(Lobber);
        var slot = Page.deckCollectionWidget!.Slots[2];
        Assert.Equal(Brawler, slot.GetComponentInChildren<CardWidget>()!.CardId);
        // The page's animator shows the editing: the frame round the deck and the hint.
        Assert.Equal(("Editing", true, true), (PageAnimation(), Frame.activeSelf, Page.transform.Find(DeckAnimations.HintPath)!.gameObject.activeSelf));

        driver.Do("drag the floating card onto slot 3", () => host.Script.Drag(Centre(Page.selectCardWidget!.instanceCard!), Centre(slot), 10))
            .Until("the swap plays", () => Page.IsValidating, 30);
        Assert.Equal(9u, LibraryDeck(0)[3]);
        Assert.Equal("Validating", PageAnimation());
        // Kept in a variable because CurrentState moves on when the swap ends, and Elapsed is read
        // after that. The swap ends on a frame and not at an exact time, so its length is checked
        // as a range.
        var swap = (BattleDeck.CardValidationState)Page.CurrentState!;
        driver.Until("back at rest", () => Page.CurrentState is BattleDeck.CardState, 60);
        Assert.InRange(swap.Elapsed, 0.29f, 0.34f);
        // One step lets the animator follow the page's return to rest before it is read.
        host.Step(1);
        Assert.Equal(("Card", false), (PageAnimation(), Frame.activeSelf));

        Assert.Equal(Lobber, slot.GetComponentInChildren<CardWidget>()!.CardId);
        Assert.Equal(Lobber, Page.ActiveDeck[2].staticId);
        // A swap and not a copy: the displaced card has to turn up in the collection, and the
        // equipped one has to leave it.
        Assert.Contains(Page.CardCollection, c => c.staticId == Brawler);
        Assert.DoesNotContain(Page.CardCollection, c => c.staticId == Lobber);
        // Matching the formatter shows that text and deck agree; differing from energyBefore shows
        // that the text was really written again. The second check relies on the two swapped cards
        // costing different energy.
        Assert.Equal(BattleDeck.FormatAverageEnergy(Page.ActiveDeck), Page.averageEnergyCost.text);
        Assert.NotEqual(energyBefore, Page.averageEnergyCost.text);
        Assert.Equal(BattleDeck.FormatCollectionSize(Page.ActiveDeck, Page.CardCollection), Page.collectionSize!.text);
        Assert.True(Page.Interactable);
    }

    [Fact]
    public void A_sort_drops_the_tiles_in_one_a_frame_and_culls_again_two_frames_later()
    {
        var grid = Page.cardCollectionWidget!;
        var culler = Page.rectCuller!;
        var changes = 0;
        var before = Page.onDeckLayoutChanged;
        // The page's own handler is kept and still called, so counting the changes does not switch
        // off what it does.
        Page.onDeckLayoutChanged = () =>
        {
            changes++;
            before?.Invoke();
        };
        // A tile waiting for its drop is hidden by its alpha, so an alpha of exactly 1 counts
        // those already dropped in.
        int Shown() => grid.Widgets.Count(t => t.GetComponent<CanvasGroup>()!.alpha == 1f);

        // Called directly rather than through a tap, so the asserts below see the moment before
        // the first frame: the drop has begun, no tile is shown and culling is off.
        Page.NextComparer();
        Assert.True(grid.IsDropping);
        Assert.False(culler.IsCullingEnabled);
        Assert.Equal(0, Shown());
        host.Step();
        Assert.Equal(1, Shown());
        Assert.False(culler.IsCullingEnabled);
        // Read between the two frames, so that the final check counts just what the second frame
        // reports.
        var changesBefore = changes;
        host.Step();
        Assert.Equal(2, Shown());
        Assert.True(culler.IsCullingEnabled);
        Assert.True(changes > changesBefore, "the layout change is told once culling is back");

        // Sorted again and hidden before the drop ends: no tile stays hidden, and culling is back on.
        Page.NextComparer();
        host.Step();
        // No frame runs between this and the asserts, so the drop has to finish within the
        // deactivation itself.
        grid.gameObject.SetActive(false);
        Assert.False(grid.IsDropping);
        Assert.Equal(grid.Widgets.Count, Shown());
        // Culling would normally return with the second frame of the drop, which does not come
        // here; it must be on again once the page is hidden.
        Page.gameObject.SetActive(false);
        Assert.True(culler.IsCullingEnabled);
    }

    [Fact]
    public void The_floating_card_eases_from_its_tile_into_place_without_swinging_back()
    {
        GiveSpareCards();
        var floating = Page.selectCardWidget!;
        var card = floating.instanceCard!.transform;
        var distances = new List<float>();
        // Both positions are local to the same parent, so the distance falls to zero as the card
        // arrives.
        StartEquipping(Lobber, () => distances.Add(Vector3.Distance(card.localPosition, floating.to)));
        Assert.True(distances[0] > 10f, $"it starts away from its place: {distances[0]}");
        // Pairs each distance with the next one. A run of 30, 12, 12 passes; 30, 12, 15 fails,
        // because the card has moved away again. The 0.001 forgives rounding.
        Assert.True(distances.Zip(distances.Skip(1)).All(p => p.Second <= p.First + 1e-3f), string.Join(", ", distances));
        // Compared without a tolerance: the glide has to end on the place itself, not near it.
        Assert.Equal(floating.to, card.localPosition);
    }

    [Fact]
    public void A_drop_beside_the_slots_glides_back_and_sends_nothing_and_the_background_cancels()
    {
        GiveSpareCards();
        // Copied, so that a change made in the library's own array could not alter the value it is
        // compared with.
        var before = LibraryDeck(0).ToArray();
        StartEquipping(Lobber);
        var floating = Page.selectCardWidget!;
        var home = floating.transform.position;
        // The lifted card is the floating copy alone: its tile in the collection row is hidden until the edit ends.
        var source = CollectionTile(Lobber).GetComponent<CanvasGroup>()!;
        // Raycasts go off together with the alpha, since a tile that was merely invisible could
        // still take taps meant for what lies behind it.
        Assert.Equal((0f, false), (source.alpha, source.blocksRaycasts));

        // Before the drag starts the card is neither dragged nor restoring, so waiting for that at
        // once could succeed too early; the fixed wait first carries the test past the drag.
        driver.Do("drop on the header", () => host.Script.Drag(Centre(floating.instanceCard!), Centre(Page.heroBtn!), 10))
            .Wait(12)
            .Until("glided home", () => floating.GetComponent<Kestrune.UI.Draggable>() is { IsDragging: false, IsRestoring: false }, 120);
        Assert.True(Vector3.Distance(home, floating.transform.position) < 2f);
        // A missed drop does not end the edit: the page stays ready for another try until
        // something cancels it.
        Assert.True(Page.IsEditing);
        Assert.Equal(before, LibraryDeck(0));

        // The left margin of the scroll area, beside the tiles.
        // The left margin of the scroll area, beside the tiles.
        var area = (RectTransform)Page.backgroundCatcher!.transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        area.GetWorldCorners(corners);
        var camera = area.gameObject.GetComponentInParent<Canvas>()?.eventCamera;
        var left = RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
        // Corner 0 is the lower left one. Three pixels in from it is still on the catcher but left
        // of the tiles, and the height is taken from the area's centre.
        var margin = new Vector2(left.X + 3f, RectTransformUtility.ScreenCenter(area.gameObject).Y);
        driver.Do("tap the background", () => host.Script.Tap(margin))
            .Until("cancelled", () => Page.CurrentState is BattleDeck.CardState, 30);
        Assert.False(floating.gameObject.activeSelf);
        Assert.Equal((1f, true), (source.alpha, source.blocksRaycasts));
        Assert.Equal(before, LibraryDeck(0));
    }

    /// <summary>
    /// Both taps end the edit without equipping anything, so the deck must be unchanged in the
    /// library and on the page.
    /// </summary>
    [Fact]
    public void Tapping_the_floating_card_or_a_collection_card_while_equipping_changes_nothing()
    {
        GiveSpareCards();
        var before = LibraryDeck(0).ToArray();
        StartEquipping(Lobber);
        driver.Do("tap the floating card", () => Tap(Page.selectCardWidget!.instanceCard!))
            .Until("cancelled", () => Page.CurrentState is BattleDeck.CardState, 30);

        // The tap before this cancelled the edit, so the second case has to start it again.
        StartEquipping(Lobber);
        var other = CollectionTile(710);
        // The result of the scroll is not used; the fixed wait gives the view time to stop before
        // the tap works out its point on the screen.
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
        // Comparing the whole row shows that the newly chosen tab is on and that the former one
        // has gone off.
        Assert.Equal([false, false, true, false, false], Page.DeckToggles.Select(t => t.isOn));

        // A tab that is already on must not toggle off when tapped, or no deck would appear
        // chosen.
        driver.Do("tap tab 3 again", () => Tap(Page.DeckToggles[2])).Wait(3);
        Assert.True(Page.DeckToggles[2].isOn);

        // The five tabs have indices 0 to 4, so 7 is brought down to 4. No frame is stepped before
        // the asserts: the setter has to reach the library and the tabs at once.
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
        // Guards the second measurement: if the cards were not being edited, it would be one more
        // measurement at rest.
        Assert.True(Page.deckCollectionWidget!.Widgets.All(w => w.IsEditing));
        var wobbling = Measure();

        Assert.Equal(0, atRest);
        Assert.Equal(0, wobbling);
    }

    [Fact]
    public void While_the_deck_is_edited_its_cards_wobble_but_their_copies_bars_stay_level_under_them()
    {
        GiveSpareCards();
        host.Step(10);
        // Tiles without a visible bar are left out, and the check for an empty list keeps the loop
        // below from passing with nothing to compare.
        var tiles = Page.deckCollectionWidget!.Widgets.Where(w => w.exp!.gameObject.activeSelf).ToArray();
        Assert.NotEmpty(tiles);
        // Taken before the edit starts; these corners are the level position every later frame is
        // held against.
        var bars = tiles.Select(w => Corners(w.exp!.transform.parent!)).ToArray();
        StartEquipping(Lobber);
        var turned = false;
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            for (int i = 0; i < tiles.Length; i++)
            {
                var now = Corners(tiles[i].exp!.transform.parent!);
                Assert.True(now.Zip(bars[i]).All(p => Vector3.Distance(p.First, p.Second) < 0.5f), $"frame {frame}: the bar of {tiles[i].CardId} moved from {bars[i][0]} to {now[0]}");
            }
            // Corners 0 and 3 are the two lower ones, at equal height on a level card. A swinging
            // card passes through level, so one frame proves little; the |= remembers a tilt of
            // more than one unit seen in any of the forty frames.
            var face = Corners(tiles[0].cardview!.transform);
            turned |= MathF.Abs(face[0].Y - face[3].Y) > 1f;
        }
        Assert.True(turned, "the cards wobble");
    }

    /// <summary>
    /// The order is lower left, upper left, upper right, lower right. Each call fills a new array,
    /// so corners taken earlier stay as they were.
    /// </summary>
    private static Vector3[] Corners(Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        return corners;
    }

    private long Measure()
    {
        // The library saves a changed player within a second of its clock (the host's): the warm-up outlasts that, so
        // the save of the change just made falls before the frames measured, and any later one is steady work.
        host.StepSeconds(1.5f);
        // The counter belongs to the current thread, so it covers what the steps allocate on the
        // thread of the test and not work done on others. It only grows, which makes the
        // difference the bytes of these 60 steps.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Collection: 709 (owned, tutorial league), 710 (owned, Cog Hollow), 711 to 720 locked. Comparers in button order.
    [Theory]
    [InlineData(0, 3, new ulong[] { 709, 710, 711, 712, 713, 714, 715, 716, 717, 718, 719, 720 })]    // rarity, split
    [InlineData(1, 0, new ulong[] { 709, 710, 712, 716, 720, 711, 713, 714, 718, 717, 719, 715 })]    // energy
    [InlineData(2, 8, new ulong[] { 709, 710, 713, 711, 712, 714, 716, 715, 717, 718, 719, 720 })]    // league, split
    [InlineData(3, 0, new ulong[] { 709, 710, 711, 712, 713, 714, 715, 716, 717, 718, 719, 720 })]    // level: all equal
    [InlineData(4, 5, new ulong[] { 709, 714, 715, 719, 710, 717, 711, 712, 716, 718, 720, 713 })]    // type, split
    [InlineData(5, 0, new ulong[] { 709, 710, 711, 712, 713, 714, 715, 716, 717, 718, 719, 720 })]    // static id
    public void Each_sort_order_lays_the_collection_out_with_its_headers_on_new_rows(int comparer, int headers, ulong[] order)
    {
        GiveSpareCards();
        var drop = Engine.Animation.Animator.StringToHash("Drop");
        // The page opens with order 0 and each tap moves on by one, so case 2 taps twice, while
        // case 0 checks the opening order without a tap.
        for (int i = 0; i < comparer; i++)
        {
            // Seeing a tile play Drop proves that the tap was taken before the next one is sent.
            driver.Do("next sort order", () => Tap(Page.sortingTypeBtn!))
                .Until("the collection drops in", () => Page.cardCollectionWidget!.Widgets.Any(w => TileAnimation(w, 1) == drop), 10)
                .Wait(3);
        }
        host.Step(5);
        var grid = Page.cardCollectionWidget!;

        Assert.Equal(comparer, Page.ComparerIndex);
        Assert.Equal(order, grid.Widgets.Select(w => w.CardId));
        Assert.Equal(headers, grid.Categories.Count);
        var firstColumn = ((RectTransform)grid.Widgets[0].transform).anchoredPosition.X;
        var comparerUsed = Page.comparers[comparer];
        for (int i = 1; i < grid.Widgets.Count; i++)
        {
            // The comparer tells more than the order: a result beyond 1 either way also means a
            // new group. For 0 or 1 the next tile may follow in the same row, but for 2 it has to
            // start a row, at the x of the very first tile.
            if (Math.Abs(comparerUsed.Comparer(grid.Widgets[i - 1], grid.Widgets[i])) > 1)
            {
                Assert.Equal(firstColumn, ((RectTransform)grid.Widgets[i].transform).anchoredPosition.X);
            }
        }
    }

    /// <summary>
    /// Slot 4 is an owned card and uint.MaxValue one that is not owned. The price appears in one of
    /// the five cases: not owned, not locked and with a price set. An owned or a locked card hides
    /// the price it has, and an unlocked card without one has nothing to show.
    /// </summary>
    [Theory]
    [InlineData(4u, true, false, true, "New", false)]
    [InlineData(4u, false, false, true, "Possesed", false)]
    [InlineData(uint.MaxValue, false, false, true, "Unlocked", true)]
    [InlineData(uint.MaxValue, false, true, true, "Locked", false)]
    [InlineData(uint.MaxValue, false, false, false, "Unlocked", false)]
    public void A_tile_shows_its_state_and_its_price_only_while_unlocked(uint slot, bool isNew, bool locked, bool priced, string state, bool priceShown)
    {
        // Built by itself under the page, so its card can be set to any state without changing the
        // player.
        var tile = BattleDeckLayout.Tile(Page.transform, "Probe", true);
        tile.gameObject.SetActive(true);
        host.Step();
        tile.Card = new Halvern.Meta.MetaCardsData.Card
        {
            staticId = 709,
            slot = slot,
            isNew = isNew,
            locked = locked,
            price = priced ? new Halvern.Windows.UIConfiguration.ShopPrice(800, Halvern.Windows.UIConfiguration.Currency.Gold) : null,
        };

        // No frame has been stepped since the card was set, so the setter itself must choose the
        // state and start its animation.
        Assert.Equal(state, tile.State.ToString());
        Assert.Equal(Engine.Animation.Animator.StringToHash(state), TileAnimation(tile, 0));
        Assert.Equal(priceShown, tile.priceGroup!.activeSelf);
        // A locked card sits smaller (its animator's pose); back from a pool the tile still shows its state.
        Assert.Equal(locked ? 0.94f : 1f, tile.content!.localScale.X, 3);
        tile.gameObject.SetActive(false);
        host.Step();
        tile.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(Engine.Animation.Animator.StringToHash(state), TileAnimation(tile, 0));
        Assert.Equal(slot != uint.MaxValue, tile.exp!.gameObject.activeSelf);
        if (priceShown)
        {
            Assert.StartsWith("800", tile.price!.text, StringComparison.Ordinal);
        }
    }

    /// <summary>Where a control lies in the scroll area's own space: its lowest and highest y, and the area's.</summary>
    private (float Bottom, float Top, float AreaBottom, float AreaTop) InScrollArea(Transform control)
    {
        // World corners are brought into the area's local space, where they compare directly with
        // its rect whatever the scale of the canvas. Corners 0 and 1 are the bottom and top of the
        // control's left edge.
        var area = (RectTransform)Page.ScrollArea!.transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)control).GetWorldCorners(corners);
        return (area.InverseTransformPoint(corners[0]).Y, area.InverseTransformPoint(corners[1]).Y, area.rect.yMin, area.rect.yMax);
    }

    [Fact]
    public void Scrolling_onto_a_card_leaves_the_margin_below_or_above_it_and_a_card_in_view_does_not_scroll()
    {
        GiveSpareCards();
        // Counting the completions, rather than setting a flag, lets each wait name the scroll it
        // expects and shows up one that completes twice.
        var scrolled = 0;
        Page.onScrollCompleted = () => scrolled++;
        var content = Page.ScrollArea!.content!;
        var last = Page.cardCollectionWidget!.Widgets[^1];

        // Far below the view: it comes up until its bottom is the margin above the area's bottom.
        Assert.True(Page.ScrollOnCard(last.CardId));
        driver.Until("scrolled down", () => scrolled == 1, 240);
        var below = InScrollArea(last.transform);
        Assert.Equal(below.AreaBottom + BattleDeck.ScrollMargin, below.Bottom, 1f);

        // Now the collection's first card is above the view: it comes down until its top is the margin under the area's top.
        var first = Page.cardCollectionWidget.Widgets[0];
        Assert.True(Page.ScrollOnCard(first.CardId));
        driver.Until("scrolled up", () => scrolled == 2, 240);
        var above = InScrollArea(first.transform);
        Assert.Equal(above.AreaTop - BattleDeck.ScrollMargin, above.Top, 1f);

        // The deck's first card has less than the margin above it: the scroll stops at the content's top, and completes.
        var deckCard = Page.deckCollectionWidget!.Widgets[0];
        Assert.True(Page.ScrollOnCard(deckCard.CardId));
        driver.Until("scrolled to the top", () => scrolled == 3, 240);
        Assert.Equal(0f, content.anchoredPosition.Y, 0.5f);

        var at = content.anchoredPosition;
        // The card is in view by now, so the call completes before it returns: the count reaches 4
        // without a step. The frames after it show that no scroll starts late.
        Assert.True(Page.ScrollOnCard(deckCard.CardId));
        Assert.Equal(4, scrolled);
        host.Step(5);
        Assert.Equal(at, content.anchoredPosition);
        Assert.False(Page.ScrollOnCard(123456), "a card the page does not show");
    }

    [Fact]
    public void Scrolled_to_its_end_the_page_still_shows_the_collection_s_last_card()
    {
        GiveSpareCards();
        var last = Page.cardCollectionWidget!.Widgets[^1];
        // Zero is the end of the content, where the last card should stand.
        Page.ScrollArea!.verticalNormalizedPosition = 0f;
        host.Step(3);

        var p = InScrollArea(last.transform);
        Assert.True(p.Bottom > p.AreaBottom && p.Top < p.AreaTop, $"the last card spans {p.Bottom}..{p.Top}, the area {p.AreaBottom}..{p.AreaTop}");
        // Standing inside the area is not enough, since a culled tile keeps its position; a depth
        // below zero would mean the image is not being drawn.
        Assert.True(last.GetComponentInChildren<Image>()!.depth >= 0, "the last card is drawn");
    }

    [Fact]
    public void Selecting_a_card_plays_its_sound_and_brings_the_popover_into_view()
    {
        GiveSpareCards();
        var device = (Engine.Audio.NullAudioDevice)Engine.Audio.AudioSystem.For(host).Device;
        // The sound arrives separately from the page, so a tap made before it is loaded would have
        // nothing to play.
        driver.Until("the page's sounds are loaded", () => Page.cardSelectedSound is not null, 120);
        // A collection card shown whole just under the area's top: the popover over it reaches past the top.
        var content = Page.ScrollArea!.content!;
        var tile = Page.cardCollectionWidget!.Widgets[0];
        // Moves the content in steps of 10 until the tile's top lies more than 10 below the area's
        // top but less than half the scroll margin. There the tile is whole, yet too near the edge
        // for a popover above it to fit.
        for (float y = 0f; y < 2000f; y += 10f)
        {
            content.anchoredPosition = new Vector2(0f, y);
            host.Step(1);
            var p = InScrollArea(tile.transform);
            if (p.Top < p.AreaTop - 10f && p.Top > p.AreaTop - (BattleDeck.ScrollMargin / 2f))
            {
                break;
            }
        }
        var startY = content.anchoredPosition.Y;
        host.Step(2);
        // Plays up to here are skipped, so an earlier sound cannot stand in for the one this tap
        // must make.
        var before = device.Plays.Count;

        driver.Do("tap the card", () => Tap(tile))
            .Until("the popover over it", () => Page.cardEdit!.IsVisible && Page.SelectedCardId == tile.CardId, 30);
        Assert.Contains(device.Plays.Skip(before), p => p.Clip.name == BattleDeck.CardSelectedSoundName + ".wav");

        driver.Until("the popover is in view", () =>
        {
            var p = InScrollArea(Page.cardEdit!.transform);
            return p.Top <= p.AreaTop - BattleDeck.ScrollMargin + 1f;
        }, 240);
        // The content's y grows as the view moves down the page, so a smaller value than before
        // means it went back up.
        Assert.True(content.anchoredPosition.Y < startY, "the view scrolled back to the popover");
    }

    [Fact]
    public void Collected_copies_count_up_to_the_new_amount_on_the_tile()
    {
        var tile = BattleDeckLayout.Tile(Page.transform, "Probe", true);
        tile.gameObject.SetActive(true);
        host.Step();
        // Setting a card shows its amount at once, without counting; the climb belongs to Collect.
        tile.Card = new Halvern.Meta.MetaCardsData.Card { staticId = 709, slot = 4, amount = 2, upgradeCardAmount = 4 };
        Assert.Equal(2f, tile.exp!.GetValue());

        // The target becomes 2 + 1 = 3 immediately, while the shown value climbs to it over the
        // following frames, which is why the two are checked apart.
        tile.Collect(1);
        Assert.Equal(3f, tile.exp.GetTargetValue());
        Assert.True(tile.exp.IsAnimating);
        driver.Until("counted up", () => !tile.exp.IsAnimating, 120);
        Assert.Equal(3f, tile.exp.GetValue());
        Assert.Equal(tile.exp.FormatValue(3f), tile.exp.amountTxt!.text);
    }
}
