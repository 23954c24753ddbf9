/*
 * Builds the quest popup's object tree in code and stores the parts on the PopupQuests window.
 * Build makes the visible frame first: title, close button, list and countdown row. It then makes
 * the tile and reward templates under the window root, outside the list, and hands them over as
 * game objects. Tile and Reward create what the variants share, and Build adds the star road
 * button, currency pictures, card bar and chest anchor. QuestWidget and QuestReward later work
 * through the fields assigned here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Halvern.Windows;
using Kestrune.UI.View;
using static Halvern.UI.Lobby.LobbyParts;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;
using Color = Engine.Mathematics.Color;

namespace Halvern.UI.Quest;

/// <summary>
/// Builds <see cref="PopupQuests"/>: a titled list of quest tiles with the next quest's countdown, the tile templates
/// (quest and star road) and the reward tile templates (gold, gems, card, chest).
/// </summary>
public static class PopupQuestsLayout
{
    /// <summary>
    /// Height of a quest tile in layout units; Tile passes it to Template with a width of 900.
    /// </summary>
    public const float TileHeight = 260f;

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupQuests>();
        var root = window.transform;
        var panel = ShadedPanel(root, new Engine.Mathematics.Rect(0.04f, 0.1f, 0.92f, 0.8f)).transform;
        OnRibbon(Label(panel, "Title", Gui("quests_title"), 60, Ink, 0.05f, 0.92f, 0.8f, 0.99f));
        window.closeButton = Button(panel, "CloseButton", "X", Close, 0.86f, 0.925f, 0.97f, 0.99f);
        window.questList = VerticalList(panel, "QuestList", 14f, 0.03f, 0.02f, 0.97f, 0.91f).transform;

        var next = Template<LayoutElement>(window.questList, "NextQuest", 900f, 90f, new Color(0f, 0f, 0f, 0.1f));
        // Unlike the tiles below, this row is shown itself rather than serving as a pattern for
        // copies, so it is switched on here.
        next.gameObject.SetActive(true);
        Label(next.transform, "Caption", Gui("quests_next"), 36, Ink, 0.03f, 0f, 0.55f, 1f).alignment = TextAnchor.MiddleLeft;
        var countdown = Label(next.transform, "Countdown", string.Empty, 36, Ink, 0.55f, 0f, 0.97f, 1f);
        window.timer = countdown.gameObject.AddComponent<Countdown>();
        window.timer.uiText = countdown;
        window.nextQuestGo = next.gameObject;

        window.questTemplate = Tile<QuestWidget>(root, "QuestTile", PopupParts.Row).gameObject;
        var star = Tile<StarQuestWidget>(root, "StarQuestTile", new Color(0.95f, 0.85f, 0.55f, 1f));
        star.btnStarRoad = Button(star.transform, "StarRoad", Gui("quests_star_road"), ActionFill, 0.58f, 0.06f, 0.78f, 0.3f);
        // Passing true includes inactive children in the search. Button has to create a Text
        // child, or this line fails on null.
        star.btnStarRoad.GetComponentInChildren<Text>(true)!.fontSize = 30;
        window.starQuestTemplate = star.gameObject;

        // An amount of gold or gems shows the currency's picture above it.
        window.goldRewardTemplate = Currency(Reward<QuestReward>(root, "GoldReward", Gold), UIConfiguration.GoldId).gameObject;
        window.gemsRewardTemplate = Currency(Reward<QuestReward>(root, "GemsReward", Gem), UIConfiguration.GemsId).gameObject;
        var card = Reward<CardReward>(root, "CardReward", Color.white);
        // The picture goes on the tile's own background image; the white fill leaves its colours
        // untinted.
        card.cardImage = card.GetComponent<Image>();
        card.collector = Bar(card.transform, "Owned", Gem, 22, 0.05f, 0.02f, 0.95f, 0.2f);
        window.cardRewardTemplate = card.gameObject;
        var chest = Reward<ChestReward>(root, "ChestReward", new Color(0f, 0f, 0f, 0f));
        // All four anchors at 0.5 give a point in the middle of the tile, not an area.
        chest.chestParent = Area(chest.transform, "ChestParent", 0.5f, 0.5f, 0.5f, 0.5f);
        // Reward has already made an amount label. Dropping the reference means SetAmount would
        // only store the quantity and AmountText stays empty for chests.
        chest.amount = null;
        window.chestRewardTemplate = chest.gameObject;
        Halvern.UI.Lobby.Shop.ShopParts.UseResourceIcons(window);
    }

    /// <summary>
    /// Lays out the columns both tile kinds share: picture and timer on the left, texts and
    /// progress in the middle, reward on the right. On a 900 by 260 tile the reward area is 0.18 *
    /// 900 = 162 wide and 0.8 * 260 = 208 high, so a 150 by 200 reward tile fits.
    /// </summary>
    private static T Tile<T>(Transform root, string name, Color fill)
        where T : QuestWidget, new()
    {
        var tile = Template<T>(root, name, 900f, TileHeight, fill);
        var t = tile.transform;
        // QuestWidget switches this group's interactable flag on each state change to block or
        // allow taps.
        tile.group = tile.gameObject.AddComponent<CanvasGroup>();
        tile.icon = Panel(t, "Icon", Picture, 0.02f, 0.3f, 0.16f, 0.92f);
        tile.icon.raycastTarget = false;
        tile.headline = Label(t, "Headline", string.Empty, 40, Ink, 0.18f, 0.7f, 0.78f, 0.95f);
        tile.headline.alignment = TextAnchor.MiddleLeft;
        tile.description = Label(t, "Description", string.Empty, 32, Ink, 0.18f, 0.42f, 0.78f, 0.68f);
        tile.description.alignment = TextAnchor.MiddleLeft;
        tile.progressBar = Bar(t, "Progress", Accept, 28, 0.18f, 0.1f, 0.56f, 0.32f);
        tile.progressBar.clamp = true;
        // The timer sits in its own group so that QuestWidget.SetData can hide it whole for a
        // quest without an end time.
        tile.timeGroup = Area(t, "Time", 0.02f, 0.05f, 0.16f, 0.28f).gameObject;
        var time = Label(tile.timeGroup.transform, "Timer", string.Empty, 26, Ink, 0f, 0f, 1f, 1f);
        tile.timer = time.gameObject.AddComponent<Countdown>();
        tile.timer.uiText = time;
        tile.rewardParent = Area(t, "Reward", 0.8f, 0.1f, 0.98f, 0.9f);
        tile.collectRewardBtn = Button(t, "Collect", Gui("quests_collect"), Accept, 0.58f, 0.36f, 0.78f, 0.62f);
        // Hidden until QuestWidget enters its complete state, which shows the button.
        tile.collectRewardBtn.gameObject.SetActive(false);
        return tile;
    }

    /// <summary>
    /// Adds the picture in the upper half, clear of the amount label that ends at 0.45, and returns
    /// the same tile so calls can be nested.
    /// </summary>
    private static QuestReward Currency(QuestReward reward, ulong item)
    {
        Halvern.UI.Lobby.LobbyParts.ResourceIcon(reward.transform, item, 0.2f, 0.5f, 0.8f, 0.92f);
        return reward;
    }

    private static T Reward<T>(Transform root, string name, Color fill)
        where T : QuestReward, new()
    {
        var reward = Template<T>(root, name, 150f, 200f, fill);
        ((RectTransform)reward.transform).sizeDelta = new Vector2(150f, 200f);
        // The button sits on the tile itself, so the whole tile takes the tap that
        // QuestReward.Awake turns into onShowReward.
        reward.button = reward.gameObject.AddComponent<Button>();
        reward.amount = Label(reward.transform, "Amount", string.Empty, 34, Ink, 0f, 0.2f, 1f, 0.45f);
        return reward;
    }
}
