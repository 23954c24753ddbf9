/*
 * Builds the star road window in code and stores its parts in the fields of StarRoadView. The
 * quest tiles alone set the height of the scrolled content, while the track and the step column
 * lie over it and stretch to match. Build also makes the step, tile and reward templates through
 * Tile, Reward and Currency. StarRoadView.Awake creates its pools from these templates and
 * parents, so the fields must be set before it runs.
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
/// Builds <see cref="StarRoadView"/>: the star counter over a scrolling road with its fill, step markers along the
/// middle and the quest tiles on both sides, and the tile and reward templates.
/// </summary>
public static class StarRoadViewLayout
{
    /// <summary>
    /// Shared by tiles and step markers so that each marker stays level with its tile; changing it
    /// for one alone would ask for rows of different heights.
    /// </summary>
    public const float RowHeight = 300f;

    public static void Build(Scene scene)
    {
        _ = scene;
        var view = WindowRoot.Create<StarRoadView>();
        var root = view.transform;
        var panel = ShadedPanel(root, new Engine.Mathematics.Rect(0.04f, 0.06f, 0.92f, 0.88f)).transform;
        OnRibbon(Label(panel, "Title", Gui("starroad_title"), 60, Ink, 0.05f, 0.93f, 0.6f, 0.99f));
        view.starCounter = Label(panel, "Stars", string.Empty, 48, Ink, 0.55f, 0.93f, 0.84f, 0.99f);
        view.closeButton = Button(panel, "CloseButton", "X", Close, 0.86f, 0.935f, 0.97f, 0.99f);

        var viewport = Panel(panel, "Viewport", new Color(0.85f, 0.82f, 0.72f, 1f), 0.03f, 0.02f, 0.97f, 0.92f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = WindowRoot.Child(viewport.transform, "Content");
        // The content hangs from the viewport's top edge at full width and grows downwards, so
        // tile heights in it are negative. StarRoadView.CentreOn relies on this pivot: with
        // content 3000 high, a viewport of 1000 and a tile at -1500, it gives (3000 - 1500 - 500)
        // / 2000 = 0.5.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport.rectTransform;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        view.scrollRect = scroll;

        // The road: its track, its fill from the bottom, the steps along it, the tiles beside it; all grow with the quests.
        var road = content.gameObject.AddComponent<VerticalLayoutGroup>();
        road.childControlWidth = true;
        road.childControlHeight = true;
        road.childForceExpandWidth = true;
        road.childForceExpandHeight = false;
        // Takes the content's height from its layout group, so adding quests lengthens the road;
        // StarRoadView.Update watches this height to measure the fill again.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var quests = WindowRoot.Child<VerticalLayoutGroup>(content, "Quests");
        quests.childControlWidth = true;
        quests.childControlHeight = true;
        quests.childForceExpandWidth = true;
        quests.childForceExpandHeight = false;
        view.questWidgetParent = quests.transform;

        var track = Panel(content, "Track", new Color(0.3f, 0.3f, 0.35f, 1f), 0.47f, 0f, 0.53f, 1f);
        // Without ignoreLayout the group would stack the track as one more row instead of letting
        // its anchors span the whole content.
        track.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        track.raycastTarget = false;
        var fill = Panel(track.transform, "Fill", Gold, 0f, 0f, 1f, 1f);
        fill.raycastTarget = false;
        // A bottom pivot keeps the fill's foot in place while UpdateProgress shortens it from the
        // top. With a track 3000 high, 4 of 10 quests done and the next half done, the offset is
        // -12 - 0.55 * 3000 = -1662, leaving a fill of 1338.
        fill.rectTransform.pivot = new Vector2(0.5f, 0f);
        view.progressBar = fill.rectTransform;

        var steps = WindowRoot.Child<VerticalLayoutGroup>(content, "Steps");
        steps.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        WindowRoot.Place(steps.rectTransform, 0.44f, 0f, 0.56f, 1f);
        steps.childControlWidth = true;
        steps.childControlHeight = true;
        // Splits the column's height evenly among the markers, which matches the tiles because the
        // view adds one of each per quest.
        steps.childForceExpandHeight = true;
        view.stepParent = steps.transform;

        // Templates hang from the root, outside the laid-out content; under the quest parent they
        // would add height and shift the child indexes CenterView uses.
        var step = Template<StarRoadStep>(root, "Step", 120f, RowHeight, new Color(0f, 0f, 0f, 0f));
        step.starAmount = Label(step.transform, "Stars", string.Empty, 40, Ink, 0f, 0.4f, 1f, 0.6f);
        view.stepTemplate = step.gameObject;
        view.questTemplateLeft = Tile(root, "QuestLeft", 0.02f).gameObject;
        // The cards span 0.02 to 0.42 and 0.58 to 0.98 of the row, leaving the middle free for the
        // steps at 0.44 to 0.56.
        view.questTemplateRight = Tile(root, "QuestRight", 0.58f).gameObject;

        // An amount of gold or gems shows the currency's picture above it.
        view.goldRewardTemplate = Currency(Reward<QuestReward>(root, "GoldReward", Gold), UIConfiguration.GoldId).gameObject;
        view.gemsRewardTemplate = Currency(Reward<QuestReward>(root, "GemsReward", Gem), UIConfiguration.GemsId).gameObject;
        var card = Reward<CardReward>(root, "CardReward", Color.white);
        card.cardImage = card.GetComponent<Image>();
        card.collector = Bar(card.transform, "Owned", Gem, 22, 0.05f, 0.02f, 0.95f, 0.2f);
        view.cardRewardTemplate = card.gameObject;
        var chest = Reward<ChestReward>(root, "ChestReward", new Color(0f, 0f, 0f, 0f));
        // Equal corners make an area of no size, a point at the centre from which the chest is
        // placed.
        chest.chestParent = Area(chest.transform, "ChestParent", 0.5f, 0.5f, 0.5f, 0.5f);
        view.chestRewardTemplate = chest.gameObject;
        Halvern.UI.Lobby.Shop.ShopParts.UseResourceIcons(view);
    }

    /// <summary>
    /// The row takes the full width and only its card is shifted by xMin, so one vertical list can
    /// show tiles on alternating sides.
    /// </summary>
    private static StarRoadQuestWidget Tile(Transform root, string name, float xMin)
    {
        var row = Template<StarRoadQuestWidget>(root, name, 900f, RowHeight, new Color(0f, 0f, 0f, 0f));
        row.GetComponent<Image>()!.raycastTarget = false;
        var card = Panel(row.transform, "Card", Halvern.Windows.PopupParts.Row, xMin, 0.08f, xMin + 0.4f, 0.92f);
        card.raycastTarget = false;
        row.background = card;
        row.stateText = Label(card.transform, "State", string.Empty, 32, Ink, 0.05f, 0.02f, 0.95f, 0.22f);
        // A point rather than a box: SetReward puts the reward at local zero, so this anchor
        // decides where it sits on the card.
        row.rewardParent = Area(card.transform, "Reward", 0.5f, 0.6f, 0.5f, 0.6f);
        return row;
    }

    private static QuestReward Currency(QuestReward reward, ulong item)
    {
        Halvern.UI.Lobby.LobbyParts.ResourceIcon(reward.transform, item, 0.2f, 0.5f, 0.8f, 0.92f);
        return reward;
    }

    /// <summary>
    /// The amount label spans 0.2 to 0.45 of the height, clear of the currency picture that starts
    /// at 0.5 and of the card's bar that ends at 0.2.
    /// </summary>
    private static T Reward<T>(Transform root, string name, Color fill)
        where T : QuestReward, new()
    {
        var reward = Template<T>(root, name, 150f, 200f, fill);
        reward.button = reward.gameObject.AddComponent<Button>();
        reward.amount = Label(reward.transform, "Amount", string.Empty, 34, Ink, 0f, 0.2f, 1f, 0.45f);
        return reward;
    }
}
