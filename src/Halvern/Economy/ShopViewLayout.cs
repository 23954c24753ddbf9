/*
 * Creates the shop page's object tree in code and hands the finished widgets to the view's fields.
 * Build sets up the scrolling column first and then adds the sections, whose order of creation is
 * their order on the page. Section makes a title row and a grid, and Fixed gives each row of the
 * column its height. The tile methods build one template per kind, which Build stores in the
 * section's widgetTemplate.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;
using Kestrune.UI.Culling;
using Kestrune.UI.View;
using static Halvern.UI.Lobby.LobbyParts;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;
using Color = Engine.Mathematics.Color;

namespace Halvern.Economy;

/// <summary>
/// Builds <see cref="ShopView"/>: the page's title over one scrolling column of sections (free chest, special offers,
/// daily cards with their countdown, chests, gems, gold), each a grid of pooled tiles built from its template.
/// </summary>
public static class ShopViewLayout
{
    /// <summary>
    /// The width used to work out how many columns fit; it sizes nothing by itself.
    /// </summary>
    public const float Width = 980f;
    /// <summary>
    /// Used both for the grids' cells and rows and for the tile templates, which keeps them in
    /// step.
    /// </summary>
    public const float TileHeight = 380f;
    public const float TitleHeight = 70f;

    public static void Build(Scene scene)
    {
        _ = scene;
        var view = WindowRoot.Create<ShopView>();
        var root = view.transform;
        PageBackdrop(root);
        PageTitle(root, Gui("shop_title"));

        var viewport = Panel(root, "Viewport", new Color(0f, 0f, 0f, 0.12f), 0.02f, 0.11f, 0.98f, 0.80f);
        // Cuts off whatever part of the column lies outside the viewport.
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = WindowRoot.Child<VerticalLayoutGroup>(viewport.transform, "Content");
        var rect = content.rectTransform;
        // Anchored and pivoted at the top, so the column grows downwards as sections are added.
        // With the anchors stretched sideways, a size delta of zero makes it as wide as the
        // viewport.
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = Vector2.Zero;
        content.spacing = 16f;
        content.childControlWidth = true;
        // The group sets each child's height from its LayoutElement, and with expansion off below,
        // spare height is not shared out among the sections.
        content.childControlHeight = true;
        content.childForceExpandWidth = true;
        content.childForceExpandHeight = false;
        content.childAlignment = TextAnchor.UpperCenter;
        // Makes the content as tall as its sections together; the scroll range, and with it
        // ShopView.CenterToWorldPoint, depends on that height.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The scroll sits on the viewport object itself, so the mask, the scroll and the culler
        // share one object.
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport.rectTransform;
        scroll.content = rect;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        view.shopScroll = scroll;
        // Tiles scrolled out of the viewport stop drawing.
        viewport.gameObject.AddComponent<ScrollRectCuller>();

        view.freechest = FreeChest(rect);

        view.specialOfferShop = Section<SpecialOfferShop>(rect, "SpecialOffers", Gui("shop_special_offers"), 1, 420f, new Vector2(900f, 400f), out var offersTitle);
        // The title is a row of its own beside the grid, so the view needs both objects to hide
        // the section when there are no offers.
        view.specialOfferTitle = offersTitle.gameObject;

        var cards = Section<CardShop>(rect, "Cards", Gui("shop_daily_cards"), 2, TileHeight, new Vector2(300f, TileHeight), out var cardsTitle);
        // Placed in the title row, from 0.6 of its width onwards, which is where the caption's
        // area ends.
        var countdown = Label(cardsTitle, "Renewal", string.Empty, 36, Gold, 0.6f, 0f, 0.98f, 1f);
        countdown.alignment = TextAnchor.MiddleRight;
        cards.timer = countdown.gameObject.AddComponent<Countdown>();
        cards.timer.uiText = countdown;
        // Templates are built under the page's root, not in the column, so they take up no cell
        // and no height there.
        cards.widgetTemplate = CardTile(root).gameObject;
        view.cardShop = cards;

        // The cell size repeats the size given to the template in ChestTile; change the two
        // together.
        view.chestShop = Section<ChestShop>(rect, "Chests", Gui("shop_chests"), 1, TileHeight, new Vector2(440f, TileHeight));
        view.chestShop.widgetTemplate = ChestTile(root).gameObject;
        view.diamondShop = Section<DiamondShop>(rect, "Gems", Gui("shop_gems"), 1, TileHeight, new Vector2(300f, TileHeight));
        view.diamondShop.widgetTemplate = PackTile<DiamondShopWidget>(root, "GemTile", Gem).gameObject;
        view.goldShop = Section<GoldShop>(rect, "Gold", Gui("shop_gold"), 1, TileHeight, new Vector2(300f, TileHeight));
        view.goldShop.widgetTemplate = PackTile<GoldShopWidget>(root, "GoldTile", Gold).gameObject;
        // Called once the sections and templates are in place, so it gets the complete view.
        ShopParts.UseResourceIcons(view);
    }

    // Reward slot 4 as a chest slot of its own: the chest picture on the left, its name and state beside it.
    private static RewardChestWidget FreeChest(RectTransform content)
    {
        var free = UiSkin.Apply(Fixed<Image>(content, "FreeChest", 200f), UiSkin.Plate);
        free.color = new Color(0.30f, 0.36f, 0.50f, 1f);
        var slot = free.gameObject.AddComponent<RewardChestWidget>();
        // The same slot as the presenter's FreeChestSlot: the widget shows this slot and the tap
        // opens that one.
        slot.slotIndex = 4;
        // The button is on the plate itself, so the whole row can be tapped and not just the
        // chest.
        slot.button = free.gameObject.AddComponent<Button>();
        var chest = WindowRoot.Child(free.transform, "Chest");
        WindowRoot.Place(chest, 0.16f, 0.45f, 0.16f, 0.45f);
        chest.localScale = new Vector3(0.7f, 0.7f, 1f);
        slot.chestParent = chest;
        var title = Label(free.transform, "Title", Gui("shop_free_chest"), 44, Color.white, 0.34f, 0.55f, 0.98f, 0.95f);
        title.alignment = TextAnchor.MiddleLeft;
        // This label and the timer below start empty, as their text depends on the slot's reward.
        slot.label = Label(free.transform, "Chest", string.Empty, 30, Color.white, 0.34f, 0.3f, 0.98f, 0.55f);
        slot.label.alignment = TextAnchor.MiddleLeft;
        slot.timer = Label(free.transform, "Timer", string.Empty, 34, Gold, 0.34f, 0.05f, 0.98f, 0.3f);
        slot.timer.alignment = TextAnchor.MiddleLeft;
        return slot;
    }

    // A titled grid of rows × rowHeight; the title row's own children (a countdown) sit beside the title.
    private static T Section<T>(RectTransform content, string name, TableText title, int rows, float rowHeight, Vector2 cell)
        where T : Behaviour, new() => Section<T>(content, name, title, rows, rowHeight, cell, out _);

    private static T Section<T>(RectTransform content, string name, TableText title, int rows, float rowHeight, Vector2 cell, out Transform head)
        where T : Behaviour, new()
    {
        // An invisible image that only carries the row's height and its children; with raycasts
        // off it catches no taps.
        var titleRow = Fixed<Image>(content, name + "Title", TitleHeight);
        titleRow.color = new Color(0f, 0f, 0f, 0f);
        titleRow.raycastTarget = false;
        head = titleRow.transform;
        var caption = Label(head, "Caption", title, 44, Gold, 0.02f, 0f, 0.6f, 1f);
        caption.alignment = TextAnchor.MiddleLeft;
        // The height comes from the number of rows, not from the number of tiles: two card rows
        // give 2 × 380 + 16 = 776.
        var grid = Fixed<GridLayoutGroup>(content, name, (rows * rowHeight) + ((rows - 1) * 16f));
        grid.cellSize = cell;
        grid.spacing = new Vector2(16f, 16f);
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // One gap is added to the width because the last column has none after it. Cells of 300
        // give 996 / 316, so 3 columns; 440 gives 2 and 900 gives 1. A cell wider than the page
        // still gets one column.
        grid.constraintCount = Math.Max(1, (int)((Width + 16f) / (cell.X + 16f)));
        return grid.gameObject.AddComponent<T>();
    }

    /// <summary>
    /// Minimum and preferred height are the same, so the column can neither squeeze the row nor
    /// give it a different height; the width is left to the column.
    /// </summary>
    private static T Fixed<T>(RectTransform parent, string name, float height)
        where T : Behaviour, new()
    {
        var item = WindowRoot.Child<T>(parent, name);
        var element = item.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = height;
        element.minHeight = height;
        return item;
    }

    private static T Tile<T>(Transform root, string name, Vector2 size, Color fill)
        where T : ShopWidget, new()
    {
        var tile = Template<T>(root, name, size.X, size.Y, fill);
        tile.button = tile.gameObject.AddComponent<Button>();
        // The counterpart of the ScrollRectCuller on the viewport: tiles built here are the ones
        // it can stop drawing.
        tile.cullable = tile.gameObject.AddComponent<ScrollRectCullable>();
        return tile;
    }

    /// <summary>
    /// Serves gold and gem packs alike, since the gem widget is also a GoldShopWidget; only the
    /// label at the end is for gems alone.
    /// </summary>
    private static T PackTile<T>(Transform root, string name, Color fill)
        where T : GoldShopWidget, new()
    {
        var tile = Tile<T>(root, name, new Vector2(300f, TileHeight), new Color(0.22f, 0.27f, 0.38f, 1f));
        var t = tile.transform;
        tile.itemName = LocalLabel(t, "Name", 32, Color.white, 0.04f, 0.84f, 0.96f, 0.98f);
        tile.picture = Panel(t, "Picture", fill, 0.25f, 0.48f, 0.75f, 0.82f);
        // Raycasts are off here and on the price panel, so a tap on either goes to the tile, which
        // carries the button.
        tile.picture.raycastTarget = false;
        tile.amount = Label(t, "Amount", string.Empty, 38, Color.white, 0.04f, 0.34f, 0.96f, 0.47f);
        var discount = Area(t, "Discount", 0.04f, 0.2f, 0.96f, 0.33f);
        tile.discountGroup = discount.gameObject;
        tile.baseValue = Label(discount, "Base", string.Empty, 28, new Color(0.8f, 0.8f, 0.8f, 1f), 0f, 0f, 0.5f, 1f);
        tile.bonusValue = Label(discount, "Bonus", string.Empty, 30, Gem, 0.5f, 0f, 1f, 1f);
        // Hidden in the template, so a tile shows no base and bonus until its widget switches the
        // group on.
        tile.discountGroup.SetActive(false);
        var price = UiSkin.Apply(Panel(t, "PriceButton", Accept, 0.08f, 0.03f, 0.92f, 0.18f), UiSkin.Button);
        price.raycastTarget = false;
        tile.price = Outline(Display(Label(price.transform, "Price", string.Empty, 36, Color.white, 0.04f, 0.06f, 0.96f, 1f)));
        if (tile is DiamondShopWidget gems)
        {
            var labels = Area(t, "Label", 0f, 0.84f, 1f, 1f);
            // The children best_deal and most_popular carry the names of the ELabels values that
            // ShopPresenter.DiamondOffers assigns; rename them together. Both start hidden, which
            // leaves the empty "none" showing.
            gems.labelValue = labels.gameObject.AddComponent<StateSelector>();
            Area(labels, "none", 0f, 0f, 1f, 1f);
            Label(labels, "best_deal", Gui("shop_best_deal"), 30, Color.white, 0f, 0f, 1f, 1f).gameObject.SetActive(false);
            Label(labels, "most_popular", Gui("shop_most_popular"), 30, Color.white, 0f, 0f, 1f, 1f).gameObject.SetActive(false);
        }
        return tile;
    }

    private static ChestShopWidget ChestTile(Transform root)
    {
        var tile = Tile<ChestShopWidget>(root, "ChestTile", new Vector2(440f, TileHeight), new Color(0.22f, 0.27f, 0.38f, 1f));
        var t = tile.transform;
        tile.itemName = LocalLabel(t, "Name", 34, Color.white, 0.04f, 0.86f, 0.96f, 0.98f);
        tile.league = LocalLabel(t, "League", 28, Gold, 0.04f, 0.77f, 0.96f, 0.86f);
        // Both corners are the same point, so this is an anchor for the chest's picture and not an
        // area with a size of its own.
        tile.chestPicture = Area(t, "ChestPicture", 0.5f, 0.45f, 0.5f, 0.45f);
        var price = UiSkin.Apply(Panel(t, "PriceButton", Accept, 0.1f, 0.03f, 0.9f, 0.18f), UiSkin.Button);
        price.raycastTarget = false;
        tile.price = Outline(Display(Label(price.transform, "Price", string.Empty, 36, Color.white, 0.04f, 0.06f, 0.96f, 1f)));
        return tile;
    }

    private static CardShopWidget CardTile(Transform root)
    {
        var tile = Tile<CardShopWidget>(root, "CardTile", new Vector2(300f, TileHeight), new Color(0.22f, 0.27f, 0.38f, 1f));
        var t = tile.transform;
        tile.cardView = ShopParts.CardPicture(t, "Card", 0.18f, 0.4f, 0.82f, 0.97f, 0.44f);
        tile.newHint = NotificationBadge(t, "New", out var newText, 0.7f, 0.86f, 0.98f, 0.98f);
        // The badge hands out its text so that it can be tied to the localised word.
        Localise(newText, Gui("shop_new"));
        tile.amount = Label(t, "Amount", string.Empty, 34, Color.white, 0.04f, 0.3f, 0.96f, 0.4f);
        tile.collector = Bar(t, "Owned", Gem, 26, 0.1f, 0.2f, 0.9f, 0.29f);
        var price = UiSkin.Apply(Panel(t, "PriceButton", Accept, 0.08f, 0.03f, 0.92f, 0.18f), UiSkin.Button);
        price.raycastTarget = false;
        // The price and the purchased text take the same strip at the bottom of the tile, so only
        // one of the two groups should be active; the template starts with the price.
        tile.priceGroup = price.gameObject;
        tile.price = Outline(Display(Label(price.transform, "Price", string.Empty, 34, Color.white, 0.04f, 0.06f, 0.96f, 1f)));
        tile.purchasedGroup = Label(t, "Purchased", Gui("shop_purchased"), 34, Gold, 0.04f, 0.03f, 0.96f, 0.18f).gameObject;
        tile.purchasedGroup.SetActive(false);
        return tile;
    }
}
