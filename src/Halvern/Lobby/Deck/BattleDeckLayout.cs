/*
 * Assembles the deck page's object tree in code and stores references to its parts in the fields
 * of the page component. Build works from the fixed area at the top down to the scroll content,
 * then adds the popover and the floating card. Tile, Header, Popover and Floating each return a
 * component whose object is left inactive, to serve as a template or to be shown later. Order
 * matters in two ways: the tile template must exist before the two grids that refer to it, and
 * siblings created later are drawn over earlier ones. Positions are mostly fractions of the
 * parent, while the scroll content is stacked in units measured down from its top.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Halvern.Windows;
using Kestrune.UI;
using Kestrune.UI.Culling;
using Kestrune.UI.View;
using static Halvern.UI.Lobby.LobbyParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby.Deck;

/// <summary>
/// Builds <see cref="BattleDeck"/>: the hero, the deck tabs, energy, count and sorting above one scroll area that holds
/// the eight deck slots and the collection below them; the popover and the floating card being equipped.
/// </summary>
public static class BattleDeckLayout
{
    public const int DeckTabs = 5;
    public const int DeckSlots = 8;
    /// <summary>
    /// Shared by the deck slots and the collection grid, so both line up in the same number of
    /// columns.
    /// </summary>
    public const int Columns = 4;
    public const float TileWidth = 220f;
    public const float TileHeight = 350f;
    /// <summary>
    /// Two rows of tiles with 40 units to spare for each: 2 * (350 + 40) = 780. The title and the
    /// collection are placed from this value, so they move down when it grows.
    /// </summary>
    public const float DeckHeight = 2f * (TileHeight + 40f);

    public static readonly Color SlotFill = new(0.08f, 0.1f, 0.16f, 0.8f);
    public static readonly Color TabFill = new(0.2f, 0.26f, 0.38f, 1f);
    public static readonly Color TabOn = new(0.95f, 0.62f, 0.16f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var view = WindowRoot.Create<BattleDeck>(DeckAnimations.PageController());
        var root = view.transform;
        view.gameObject.AddComponent<Kestrune.Audio.AudioController>().useLocalSource = false;
        PageBackdrop(root);

        // Hero, tabs and the deck's numbers.
        view.heroBtn = Button(root, "Hero", string.Empty, BarFill, 0.03f, 0.78f, 0.25f, 0.905f);
        view.heroBtn.gameObject.tag = Halvern.UI.Presenter.LobbyFtuePresenter.DeckState.HeroSelectionTag; // the lobby tutorial points here
        // The four anchors meet in one point, so this group is only a mount at the button's centre
        // for the hero picture that is loaded later.
        view.imageParent = Group(view.heroBtn.transform, "HeroImage", 0.5f, 0.5f, 0.5f, 0.5f);
        view.heroName = Halvern.Windows.PopupParts.LocalLabel(view.heroBtn.transform, "HeroName", 30, Color.white, 0f, 0f, 1f, 0.22f);
        var badge = NotificationBadge(view.heroBtn.transform, "NewHeroCount", out var badgeText, 0.78f, 0.78f, 1f, 1f);
        view.newHeroCount = badge.AddComponent<NotificationBadge>();
        view.newHeroCount.numberText = badgeText;
        var tabs = Group(root, "DeckSelector", 0.27f, 0.855f, 0.97f, 0.905f);
        view.deckSelector = tabs;
        for (int i = 0; i < DeckTabs; i++)
        {
            // Left edge of the tab as a fraction of the row. With five tabs, i = 2 gives x = 0.4
            // and the tab spans 0.41 to 0.59, which leaves a gap of 0.02 between neighbours.
            var x = i / (float)DeckTabs;
            var tab = UiSkin.Apply(Panel(tabs, "Deck" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), TabFill, x + 0.01f, 0f, x + (1f / DeckTabs) - 0.01f, 1f), UiSkin.Tab);
            var on = UiSkin.Apply(Panel(tab.transform, "On", TabOn, 0f, 0f, 1f, 1f), UiSkin.Tab);
            // The highlight covers the whole tab, so it must let pointer events through to the tab
            // beneath it.
            on.raycastTarget = false;
            Outline(Display(Label(tab.transform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Color.white, 0f, 0f, 1f, 1f)));
            var toggle = tab.gameObject.AddComponent<Toggle>();
            // The toggle shows and hides its graphic with its on state, so the highlight needs no
            // code of its own.
            toggle.graphic = on;
            // Sets the starting state without raising the change event, so building the page does
            // not count as choosing a deck.
            toggle.SetIsOnWithoutNotify(false);
        }
        var energy = UiSkin.Apply(Panel(root, "Energy", BarFill, 0.27f, 0.78f, 0.5f, 0.845f), UiSkin.Plate);
        Label(energy.transform, "EnergyCaption", Gui("deck_energy"), 26, Color.white, 0f, 0.6f, 1f, 1f);
        view.averageEnergyCost = Label(energy.transform, "AverageEnergy", "-", 40, Xp, 0f, 0f, 1f, 0.65f);
        var count = UiSkin.Apply(Panel(root, "Count", BarFill, 0.51f, 0.78f, 0.72f, 0.845f), UiSkin.Plate);
        Label(count.transform, "CountCaption", Gui("deck_cards"), 26, Color.white, 0f, 0.6f, 1f, 1f);
        view.collectionSize = Label(count.transform, "CollectionSize", "0/0", 40, Gold, 0f, 0f, 1f, 0.65f);
        view.sortingTypeBtn = Button(root, "Sorting", string.Empty, new Color(0.3f, 0.45f, 0.7f, 1f), 0.73f, 0.78f, 0.97f, 0.845f);
        // The button's own label doubles as the name of the current sort order, so this relies on
        // the Button helper having made a Text child.
        view.filterName = view.sortingTypeBtn.GetComponentInChildren<Text>();
        view.filterName!.fontSize = 32;
        // Starts with zero alpha, so an image without a sprite does not show as a white box.
        view.filterPicture = Panel(view.sortingTypeBtn.transform, "FilterPicture", new Color(1f, 1f, 1f, 0f), 0.02f, 0.1f, 0.2f, 0.9f);
        view.filterPicture.raycastTarget = false;
        view.trainingBtn = Button(root, "Training", Gui("deck_training"), Xp, 0.03f, 0.725f, 0.25f, 0.77f);
        view.trainingBtn.GetComponentInChildren<Text>()!.fontSize = 32;
        // Hidden at first; the presenter sets the page's ShowTraining from whether the tutorial is
        // complete.
        view.trainingBtn.gameObject.SetActive(false);

        // The scroll area: deck slots on top, the collection below.
        var viewport = Panel(root, "Scroll", new Color(0f, 0f, 0f, 0.2f), 0.02f, 0.1f, 0.98f, 0.715f);
        // Clips the tiles to the scroll area, since the content is far taller than the viewport.
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = WindowRoot.Child(viewport.transform, "Content");
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        // With the anchors and the pivot at the top edge, a change of height extends the content
        // downwards and leaves the deck where it is.
        content.pivot = new Vector2(0.5f, 1f);
        // The anchors stretch across the viewport, so a width of 0 means exactly its width; the
        // height is a plain 3000 units.
        content.sizeDelta = new Vector2(0f, 3000f);
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport.rectTransform;
        scroll.content = content;
        scroll.horizontal = false;
        // Clamped stops the content at its edges instead of letting it spring past them.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        view.backgroundCatcher = viewport.gameObject.AddComponent<EventCatcher>();
        view.rectCuller = viewport.gameObject.AddComponent<ScrollRectCuller>();

        // One inactive tile serves as the template for both the deck and the collection, so a
        // change to it reaches both grids.
        var tileTemplate = Tile(root, "CardTemplate", true);
        // The band starts 20 units down and is 780 high, so it ends at 800, just above the
        // collection title at 810.
        var deck = TopBand(content, "Deck", 20f, DeckHeight);
        // Shown by the page's editing state: a frame round the deck, behind its slots, and a hint over the scroll area.
        var frame = Panel(deck, "EditFrame", TabOn, -0.01f, -0.02f, 1.01f, 1.02f);
        frame.raycastTarget = false;
        frame.gameObject.SetActive(false);
        var hint = Halvern.Windows.PopupParts.LocalLabel(root, "EditHint", 32, TabOn, 0.27f, 0.72f, 0.97f, 0.775f);
        hint.SetId("gui", "deck_edit_hint");
        // The hint lies over the upper edge of the scroll area and must not take drags or clicks
        // meant for it.
        hint.GetComponent<Text>()!.raycastTarget = false;
        hint.gameObject.SetActive(false);
        var deckGrid = deck.gameObject.AddComponent<DeckCollection>();
        deckGrid.cardTemplate = tileTemplate.gameObject;
        for (int i = 0; i < DeckSlots; i++)
        {
            // Column as a fraction of the width. Slot i = 5 is in column 1, so x = 0.25 and the
            // slot spans 0.26 to 0.49.
            var x = (i % Columns) / (float)Columns;
            // The first division is between integers and gives the row, 0 or 1; the second turns
            // it into a fraction from the top. For i = 5 the row is 1 and y = 0.5, so the slot
            // spans 0.01 to 0.49 in height. A third row would fall below the band.
            var y = 1f - ((i / Columns) / 2f);
            var slot = UiSkin.Apply(Panel(deck, "Slot" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), SlotFill, x + 0.01f, y - 0.49f, x + (1f / Columns) - 0.01f, y - 0.01f), UiSkin.Plate);
            slot.gameObject.AddComponent<DeckSlot>();
        }
        view.deckCollectionWidget = deckGrid;

        var collectionTitle = Label(content, "CollectionTitle", Gui("deck_collection"), 40, Color.white, 0f, 1f, 1f, 1f);
        var titleRect = collectionTitle.rectTransform;
        titleRect.anchorMin = new Vector2(0f, 1f);
        titleRect.anchorMax = new Vector2(1f, 1f);
        titleRect.pivot = new Vector2(0.5f, 1f);
        // 780 + 30 puts the title 810 units down; with its height of 60 it ends at 870, ten units
        // above the collection group.
        titleRect.anchoredPosition = new Vector2(0f, -(DeckHeight + 30f));
        titleRect.sizeDelta = new Vector2(0f, 60f);
        // Only the group's top edge matters here: the grid hangs from it and reaches past its
        // height of 10, which nothing on the group clips.
        var collectionGroup = TopBand(content, "CollectionGroup", DeckHeight + 100f, 10f);
        var grid = WindowRoot.Child<CardCollection>(collectionGroup, "Collection");
        var gridRect = (RectTransform)grid.transform;
        gridRect.anchorMin = new Vector2(0f, 1f);
        gridRect.anchorMax = new Vector2(1f, 1f);
        gridRect.pivot = new Vector2(0.5f, 1f);
        gridRect.sizeDelta = new Vector2(0f, 100f);
        grid.cardTemplate = tileTemplate.gameObject;
        grid.headerTemplate = Header(root).gameObject;
        grid.column = Columns;
        grid.extraSpacing = 10f;
        // Half a tile height plus a margin of 20, so -195 vertically. The half height suits tiles
        // placed by their centre, whose top would otherwise stand above the grid's edge.
        grid.layoutOffset = new Vector2(0f, -(TileHeight / 2f) - 20f);
        view.cardCollectionWidget = grid;

        // Child of the scroll content, so it moves with the cards, and created after both grids so
        // that it is drawn over their tiles.
        view.cardEdit = Popover(content, tileTemplate);
        // Child of the page root rather than of the scroll content, so the scroll mask does not
        // cut it off and scrolling does not move it.
        view.selectCardWidget = Floating(root);
        view.comparers =
        [
            new RarityComparer(true),
            new EnergyComparer(),
            new ArenaComparer(),
            new LevelComparer(),
            new TypeComparer(true),
            new IndexComparer(),
        ];
    }

    /// <summary>A card tile: the card picture, the copies towards the next upgrade and the offer price.</summary>
    public static CardWidget Tile(Transform parent, string name, bool withButton)
    {
        var image = WindowRoot.Child<Image>(parent, name);
        // Fully transparent: the root image is there to receive pointer events and give the tile
        // its size, while the visible parts sit under Content.
        image.color = new Color(1f, 1f, 1f, 0f);
        image.rectTransform.sizeDelta = new Vector2(TileWidth, TileHeight);
        image.gameObject.AddComponent<CanvasGroup>();
        var widget = image.gameObject.AddComponent<CardWidget>();
        // The tile's states and its drop-in are its animator's; a tile back from its pool keeps the state it shows.
        var animator = image.gameObject.AddComponent<Engine.Animation.Animator>();
        animator.runtimeAnimatorController = DeckAnimations.TileController();
        animator.keepAnimatorStateOnDisable = true;
        image.gameObject.AddComponent<StateAnimator>();
        // With a button the tile handles its own clicks. Without one, as for the floating card,
        // the image must still be a raycast target so that a drag can start on it.
        if (withButton)
        {
            widget.button = image.gameObject.AddComponent<Button>();
        }
        else
        {
            image.raycastTarget = true;
        }
        // The visible parts hang under one child that fills the tile, so they can be moved or
        // scaled together without changing the root's place in a grid.
        var content = WindowRoot.Child(image.transform, "Content");
        WindowRoot.Place(content, 0f, 0f, 1f, 1f);
        widget.content = content;
        var picture = WindowRoot.Child<Image>(content, "CardView");
        picture.color = Color.white;
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        picture.rectTransform.anchorMin = new Vector2(0.5f, 0.55f);
        picture.rectTransform.anchorMax = new Vector2(0.5f, 0.55f);
        // The width ratio is used on both axes, so the card shrinks or grows to the tile's width
        // without being distorted.
        picture.rectTransform.localScale = new Vector3(TileWidth / CardRenderer.CARD_WIDTH, TileWidth / CardRenderer.CARD_WIDTH, 1f);
        widget.cardview = picture.gameObject.AddComponent<CardView>();
        widget.exp = Bar(content, "Copies", Xp, 26, 0.04f, 0f, 0.96f, 0.09f);
        widget.exp.clamp = false;
        // Overlaps the copies bar at the foot of the tile and is created after it, so a shown
        // price covers the bar. It starts hidden.
        var priceGroup = Panel(content, "Price", new Color(0f, 0f, 0f, 0.7f), 0.08f, 0f, 0.92f, 0.12f);
        priceGroup.raycastTarget = false;
        widget.price = Label(priceGroup.transform, "Amount", string.Empty, 30, Gold, 0f, 0f, 1f, 1f);
        widget.priceGroup = priceGroup.gameObject;
        priceGroup.gameObject.SetActive(false);
        // Returned inactive, as fits a template; a caller that wants to show this very tile has to
        // activate it, as Floating does.
        image.gameObject.SetActive(false);
        return widget;
    }

    /// <summary>
    /// Builds the inactive template for the headings between groups of cards in the collection: a
    /// plate with an icon and a name, both filled in later.
    /// </summary>
    private static DeckCategory Header(Transform parent)
    {
        var band = UiSkin.Apply(WindowRoot.Child<Image>(parent, "CategoryTemplate"), UiSkin.Plate);
        band.color = new Color(0f, 0f, 0f, 0.35f);
        band.raycastTarget = false;
        band.rectTransform.sizeDelta = new Vector2(980f, 80f);
        band.gameObject.AddComponent<CanvasGroup>();
        var header = band.gameObject.AddComponent<DeckCategory>();
        header.image = Panel(band.transform, "Icon", Color.white, 0.02f, 0.1f, 0.08f, 0.9f);
        header.image.raycastTarget = false;
        header.categoryName = Outline(Display(Label(band.transform, "Name", string.Empty, 40, Color.white, 0.1f, 0f, 0.9f, 1f)));
        band.gameObject.SetActive(false);
        return header;
    }

    /// <summary>
    /// Builds the hidden row of actions for a selected card. The tile template is not needed for it
    /// and is discarded.
    /// </summary>
    private static CardEdit Popover(Transform content, CardWidget tileTemplate)
    {
        _ = tileTemplate;
        var panel = UiSkin.Apply(Panel(content, "CardEdit", BarFill, 0.5f, 1f, 0.5f, 1f), UiSkin.Plate);
        // The anchors meet in one point at the top centre of the content, so the size comes from
        // here alone.
        panel.rectTransform.sizeDelta = new Vector2(520f, 110f);
        var edit = panel.gameObject.AddComponent<CardEdit>();
        Halvern.Windows.Audit.AuditException.Mark(panel, Halvern.Windows.Audit.AuditRule.OverlappingText, "the card's popover stands over the next row of cards, its buttons hiding the texts they cover");
        edit.btnInfo = Button(panel.transform, "Info", Gui("deck_card_info"), new Color(0.3f, 0.45f, 0.7f, 1f), 0.02f, 0.1f, 0.32f, 0.9f);
        // Takes the same place as the info button and is created later, so it would cover that
        // button if both were active. The other two buttons have places of their own.
        edit.btnUpgrade = Button(panel.transform, "Upgrade", Gui("deck_card_upgrade"), Accept, 0.02f, 0.1f, 0.32f, 0.9f);
        edit.btnSelect = Button(panel.transform, "Select", Gui("deck_card_use"), TabOn, 0.35f, 0.1f, 0.65f, 0.9f);
        edit.btnPurchase = Button(panel.transform, "Purchase", Gui("deck_card_buy"), Gold, 0.68f, 0.1f, 0.98f, 0.9f);
        foreach (var button in new[] { edit.btnInfo, edit.btnUpgrade, edit.btnSelect, edit.btnPurchase })
        {
            button.GetComponentInChildren<Text>()!.fontSize = 34;
        }
        panel.gameObject.SetActive(false);
        return edit;
    }

    /// <summary>
    /// Builds the card that follows the pointer while a card is being equipped: a draggable area of
    /// tile size around a tile without a button.
    /// </summary>
    private static SelectedCardWidget Floating(Transform root)
    {
        var area = Group(root, "SelectedCard", 0.5f, 0.2f, 0.5f, 0.2f);
        area.sizeDelta = new Vector2(TileWidth, TileHeight);
        area.gameObject.AddComponent<CanvasGroup>();
        area.gameObject.AddComponent<Draggable>();
        var floating = area.gameObject.AddComponent<SelectedCardWidget>();
        var copy = Tile(area, "Card", false);
        // Tile returns its object inactive. The copy is switched on here so that activating the
        // area alone shows the card.
        copy.gameObject.SetActive(true);
        floating.instanceCard = copy;
        floating.to = Vector3.Zero;
        area.gameObject.SetActive(false);
        return floating;
    }

    /// <summary>A band across the scroll content, <paramref name="top"/> units below its top.</summary>
    private static RectTransform TopBand(Transform content, string name, float top, float height)
    {
        var band = WindowRoot.Child(content, name);
        band.anchorMin = new Vector2(0f, 1f);
        band.anchorMax = new Vector2(1f, 1f);
        band.pivot = new Vector2(0.5f, 1f);
        // Offsets count upwards in this layout, so a distance below the top becomes negative: top
        // = 20 gives y = -20.
        band.anchoredPosition = new Vector2(0f, -top);
        band.sizeDelta = new Vector2(0f, height);
        return band;
    }
}
