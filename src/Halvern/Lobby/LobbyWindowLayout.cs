/*
 * Creates the lobby's object tree in code and stores the parts in the fields of LobbyWindow,
 * TopBar and BottomBar. Build makes the backdrop, the arena picture and the pager first, then
 * hands the pager to the bottom bar so that both work on the same pages. The four trailing numbers
 * of most calls are fractions of the parent: left, bottom, right, top. The page order is shared by
 * the two caption arrays, the starting page, the highlight and the child indices used for the
 * badges, so these must change together.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Halvern.Windows;
using Kestrune.UI;
using Kestrune.UI.View;
using static Halvern.UI.Lobby.LobbyParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby;

/// <summary>
/// Builds <see cref="LobbyWindow"/>: the background picture, the pager over the full window (the pages arrive from
/// their presenters), the top bar with name, level, experience, gold and gems, and the bottom bar of five page buttons.
/// </summary>
public static class LobbyWindowLayout
{
    /// <summary>
    /// The position in this array is the page index; the entries also serve as the names of the
    /// button objects, while the visible text comes from PageCaptionIds.
    /// </summary>
    public static readonly string[] PageCaptions = ["Shop", "Deck", "Battle", "Social", "Ranks"];

    /// <summary>
    /// Runs parallel to PageCaptions: the button loop indexes it with that array's counter, so a
    /// shorter array would throw and another order would mislabel the buttons.
    /// </summary>
    private static readonly string[] PageCaptionIds = ["lobby_page_shop", "lobby_page_deck", "lobby_page_battle", "lobby_page_social", "lobby_page_ranks"];

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<LobbyWindow>();
        var root = window.transform;
        // Full-window pictures must not take pointer input, or they could catch touches meant for
        // the controls; the arena below is set the same way.
        Panel(root, "Backdrop", Backdrop, 0f, 0f, 1f, 1f).raycastTarget = false;
        var arena = WindowRoot.Child<RawImage>(root, "Arena");
        WindowRoot.Place(arena.rectTransform, 0f, 0f, 1f, 1f);
        arena.raycastTarget = false;
        arena.color = new Color(1f, 1f, 1f, 1f);
        window.arenaImage = arena;

        // The pager: a transparent catcher under the pages takes drags that start between their controls.
        var pagesCatcher = Panel(root, "Pages", new Color(0f, 0f, 0f, 0f), 0f, 0f, 1f, 1f);
        var container = WindowRoot.Child(pagesCatcher.transform, "Container");
        // Both horizontal anchors lie on the left edge, so the width is sizeDelta's 1080, while
        // the vertical anchors span the parent and a delta of 0 keeps its full height. With the
        // pivot on the left, a wider container grows to the right.
        container.anchorMin = new Vector2(0f, 0f);
        container.anchorMax = new Vector2(0f, 1f);
        container.pivot = new Vector2(0f, 0.5f);
        container.sizeDelta = new Vector2(1080f, 0f);
        var scroll = pagesCatcher.gameObject.AddComponent<ScrollRect>();
        scroll.content = container;
        scroll.horizontal = true;
        scroll.vertical = false;
        // Without inertia the content does not coast on after a drag, which would work against the
        // page snapping on the same object.
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        var pager = pagesCatcher.gameObject.AddComponent<HorizontalScrollSnap>();
        // Index 2 is "Battle" in PageCaptions.
        pager.startingPageIndex = 2;
        // The window reads the scroll position for its tint from this component and switches it
        // together with the pager in SetScrollingEnable.
        window.scroll = scroll;
        window.scrollpages = pager;

        BuildTopBar(root);
        BuildBottomBar(root, pager);
    }

    private static void BuildTopBar(Transform root)
    {
        var barImage = UiSkin.ApplyOwnColours(Panel(root, "TopBar", BarFill, 0f, 0.915f, 1f, 1f), UiSkin.TopBar);
        // Has to come before the GetComponent call below, which looks for a Canvas on this same
        // object.
        OwnCanvas(barImage.gameObject);
        var bar = barImage.gameObject.AddComponent<TopBar>();
        var t = barImage.transform;
        bar.canvas = barImage.GetComponent<Canvas>();
        var levelBadge = UiSkin.Apply(Panel(t, "LevelBadge", Xp, 0.02f, 0.12f, 0.12f, 0.88f), UiSkin.Badge);
        bar.level = Outline(Display(Label(levelBadge.transform, "Level", "1", 52, Color.white, 0f, 0f, 1f, 1f)));
        bar.playerName = Halvern.Windows.Audit.AuditException.PlayerName(Label(t, "Name", string.Empty, 38, Color.white, 0.13f, 0.55f, 0.47f, 0.95f));
        bar.playerName.alignment = TextAnchor.MiddleLeft;
        bar.profileBtn = Button(t, "Profile", "i", new Color(0.3f, 0.35f, 0.5f, 1f), 0.40f, 0.58f, 0.46f, 0.92f);
        bar.exp = Bar(t, "Experience", Xp, 30, 0.13f, 0.12f, 0.47f, 0.48f);
        // The button goes on the parent of the object Bar returns, so a tap counts on the
        // surrounding bar and not just on the inner part; this relies on Bar having given it a
        // parent.
        bar.expBtn = bar.exp.transform.parent!.gameObject.AddComponent<Button>();
        var goldPanel = UiSkin.Apply(Panel(t, "GoldPanel", new Color(0f, 0f, 0f, 0.35f), 0.50f, 0.2f, 0.70f, 0.8f), UiSkin.Plate);
        var goldIcon = ResourceIcon(goldPanel.transform, Halvern.Windows.UIConfiguration.GoldId, 0.03f, 0.15f, 0.23f, 0.85f);
        bar.gold = Counter<Collector>(goldPanel.transform, "Gold", 40, Gold, 0.25f, 0f, 0.8f, 1f);
        bar.moreGoldBtn = Button(goldPanel.transform, "MoreGold", "+", Accept, 0.80f, 0.1f, 1f, 0.9f);
        // Gains fly into the coin, beside the number: landing on the panel's centre they hid the counter they fill.
        bar.goldTarget = goldIcon.transform;
        var gemPanel = UiSkin.Apply(Panel(t, "GemPanel", new Color(0f, 0f, 0f, 0.35f), 0.72f, 0.2f, 0.90f, 0.8f), UiSkin.Plate);
        var gemIcon = ResourceIcon(gemPanel.transform, Halvern.Windows.UIConfiguration.GemsId, 0.03f, 0.15f, 0.25f, 0.85f);
        bar.diamond = Counter<Collector>(gemPanel.transform, "Gems", 40, Gem, 0.27f, 0f, 0.78f, 1f);
        bar.moreGemsBtn = Button(gemPanel.transform, "MoreGems", "+", Accept, 0.78f, 0.1f, 1f, 0.9f);
        bar.diamondTarget = gemIcon.transform;
        // Experience has no icon of its own, so its gains head for the level badge.
        bar.expTarget = levelBadge.transform;
        bar.goldEmitter = CounterEmitter(t, "GoldBurst", Gold);
        bar.diamondEmitter = CounterEmitter(t, "GemBurst", Gem);
        bar.expEmitter = CounterEmitter(t, "ExperienceBurst", Xp);
        bar.optionsBtn = Button(t, "Options", "=", new Color(0.3f, 0.35f, 0.5f, 1f), 0.915f, 0.2f, 0.985f, 0.8f);
    }

    private static void BuildBottomBar(Transform root, HorizontalScrollSnap pager)
    {
        var barImage = UiSkin.ApplyOwnColours(Panel(root, "BottomBar", BarFill, 0f, 0f, 1f, 0.075f), UiSkin.BottomBar);
        OwnCanvas(barImage.gameObject);
        var bar = barImage.gameObject.AddComponent<BottomBar>();
        var t = barImage.transform;
        bar.scroll = pager;
        // Spans 0.4 to 0.6, the third of five equal columns, which matches the starting page. It
        // is created before the button group and so lies beneath the buttons.
        var highlight = UiSkin.Apply(Panel(t, "Highlight", new Color(0.95f, 0.8f, 0.3f, 0.35f), 0.4f, 0.05f, 0.6f, 0.95f), UiSkin.Plate);
        highlight.raycastTarget = false;
        bar.highlight = highlight.rectTransform;
        var group = Group(t, "Buttons", 0f, 0f, 1f, 1f);
        bar.buttonGrp = group.gameObject;
        for (var i = 0; i < PageCaptions.Length; i++)
        {
            // The cast avoids integer division, which would give 0 for each button. For i = 2 of
            // 5, x is 0.4 and the button spans 0.41 to 0.59; the 0.19 below fits columns of 0.2,
            // so another number of pages needs another width.
            var x = i / (float)PageCaptions.Length;
            var button = Button(group, PageCaptions[i], Gui(PageCaptionIds[i]), new Color(0.22f, 0.27f, 0.38f, 0.9f), x + 0.01f, 0.1f, x + 0.19f, 0.9f);
            button.GetComponentInChildren<Text>()!.fontSize = 36;
        }
        // Children are found by the order in which the loop added them: 0 shop, 1 deck, 2 battle.
        // The badges therefore have to be attached after the loop.
        var deck = group.GetChild(1);
        bar.battleDeckNotif = NotificationBadge(deck, "NewCards", out var deckText, 0.72f, 0.6f, 0.98f, 1f);
        bar.battleDeckNotifText = deckText;
        var shop = group.GetChild(0);
        bar.shopNotif = NotificationBadge(shop, "ShopNews", out var shopText, 0.72f, 0.6f, 0.98f, 1f);
        bar.shopNotifText = shopText;
        // Sits in the top left corner, opposite the shop news badge, so both can show at once; its
        // text is fixed here, so the label is not kept.
        bar.specialOffer = NotificationBadge(shop, "SpecialOffer", out _, 0.02f, 0.6f, 0.28f, 1f);
        var battle = group.GetChild(2);
        bar.freechestNotif = NotificationBadge(battle, "FreeChest", out _, 0.72f, 0.6f, 0.98f, 1f);
    }
}
