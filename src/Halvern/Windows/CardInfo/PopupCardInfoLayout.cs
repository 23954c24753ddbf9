using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Halvern.Economy;
using Kestrune.UI;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>
/// Builds <see cref="PopupCardInfo"/>: a panel with the name and picture at the top, the card's facts beside the
/// picture, the stat list in the middle and the action buttons along the bottom.
/// </summary>
public static class PopupCardInfoLayout
{
    public static readonly Rect PanelArea = new(0.04f, 0.08f, 0.92f, 0.84f);
    public static readonly Rect UpgradeArea = new(0.03f, 0.03f, 0.3f, 0.08f);
    public static readonly Rect SelectArea = new(0.35f, 0.03f, 0.3f, 0.08f);
    public static readonly Rect BuyArea = new(0.67f, 0.03f, 0.3f, 0.08f);
    public static readonly Rect TryArea = new(0.67f, 0.12f, 0.3f, 0.06f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupCardInfo>();
        var root = window.transform;
        var panel = ShadedPanel(root, PanelArea);
        window.overviewBackground = panel;
        var p = panel.transform;

        window.cardname = LocalLabel(p, "CardName", 64, Ink, 0.05f, 0.91f, 0.85f, 0.98f);
        window.skinname = LocalLabel(p, "SkinName", 36, Ink, 0.05f, 0.87f, 0.85f, 0.91f);
        var close = Button(p, "CloseButton", "X", WindowParts.Close, 0.88f, 0.92f, 0.97f, 0.98f);
        close.onClick.AddListener(window.Close);
        window.btnInfo = Button(p, "InfoButton", "i", ActionFill, 0.88f, 0.85f, 0.97f, 0.91f);

        var picture = Panel(p, "Picture", Picture, 0.05f, 0.56f, 0.45f, 0.85f);
        window.imageParent = Area(picture.transform, "ImageParent", 0f, 0f, 1f, 1f);
        window.loading = Label(picture.transform, "Loading", "...", 48, Color.white, 0f, 0f, 1f, 1f).gameObject;

        window.cardLevel = Label(p, "Level", string.Empty, 44, Ink, 0.5f, 0.79f, 0.95f, 0.85f);
        window.rarityGroup = Area(p, "RarityGroup", 0.5f, 0.73f, 0.95f, 0.79f).gameObject;
        window.rarity = LocalLabel(window.rarityGroup.transform, "Rarity", 40, Ink, 0f, 0f, 1f, 1f);
        window.classGroup = Area(p, "ClassGroup", 0.5f, 0.73f, 0.95f, 0.79f).gameObject;
        window.className = LocalLabel(window.classGroup.transform, "ClassName", 40, Ink, 0.25f, 0f, 1f, 1f);
        window.classImage = Panel(window.classGroup.transform, "ClassImage", Color.white, 0f, 0f, 0.2f, 1f);
        window.energyGroup = Panel(p, "EnergyGroup", new Color(0.62f, 0.36f, 0.78f, 1f), 0.5f, 0.67f, 0.7f, 0.72f).gameObject;
        window.energyCost = Label(window.energyGroup.transform, "EnergyCost", string.Empty, 44, Color.white, 0f, 0f, 1f, 1f);
        window.placementType = LocalLabel(p, "PlacementType", 36, Ink, 0.5f, 0.62f, 0.95f, 0.67f);

        var amountBack = Panel(p, "CardAmount", new Color(0.3f, 0.3f, 0.34f, 1f), 0.5f, 0.56f, 0.95f, 0.61f);
        var fill = Panel(amountBack.transform, "Fill", Accept, 0f, 0f, 1f, 1f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        var amountText = Label(amountBack.transform, "Amount", string.Empty, 40, Color.white, 0f, 0f, 1f, 1f);
        var collector = amountBack.gameObject.AddComponent<LimitedCollector>();
        collector.amountTxt = amountText;
        collector.filler = fill;
        collector.displayLimit = true;
        window.cardAmount = collector;

        var stats = VerticalList(p, "StatList", 8f, 0.05f, 0.24f, 0.95f, 0.54f);
        window.statList = stats.transform;
        window.notenoughcard = Label(p, "NotEnoughCard", string.Empty, 36, WindowParts.Close, 0.05f, 0.19f, 0.95f, 0.23f);

        window.upgradeBtn = Button(p, "UpgradeButton", "Upgrade", Accept, UpgradeArea);
        window.upgradePrice = Label(window.upgradeBtn.transform, "Price", string.Empty, 32, Color.white, 0f, 0f, 1f, 0.4f);
        window.xpInfo = Area(p, "XpInfo", 0.03f, 0.12f, 0.33f, 0.17f).gameObject;
        window.xpReward = Label(window.xpInfo.transform, "XpReward", string.Empty, 34, Ink, 0f, 0f, 1f, 1f);
        window.selectBtn = Button(p, "SelectButton", "Select", ActionFill, SelectArea);
        window.buyBtn = Button(p, "BuyButton", "Buy", new Color(0.85f, 0.62f, 0.15f, 1f), BuyArea);
        window.buyPrice = Label(window.buyBtn.transform, "Price", string.Empty, 32, Color.white, 0f, 0f, 1f, 0.4f);
        window.tryBtn = Button(p, "TryButton", "Try", new Color(0.45f, 0.45f, 0.5f, 1f), TryArea);

        window.valueStatTemplate = StatRow<CardStatWidget>(root, "ValueStat", false).gameObject;
        window.labelStatTemplate = StatRow<CardStatWidget>(root, "LabelStat", false).gameObject;
        window.minMaxStatTemplate = StatRow<CardStatWidget>(root, "MinMaxStat", false).gameObject;
        var info = StatRow<CardStatInfoWidget>(root, "InfoStat", true);
        window.infoStatTemplate = info.gameObject;
    }


    /// <summary>A stat row template: name on the left, value, then the next level's increase; an info button when asked.</summary>
    public static T StatRow<T>(Transform parent, string name, bool withInfo)
        where T : CardStatWidget, new()
    {
        var row = Template<T>(parent, name, 900f, 70f, Row);
        var t = row.transform;
        row.statName = Label(t, "Name", string.Empty, 36, Ink, 0.03f, 0f, 0.5f, 1f);
        row.statName.alignment = TextAnchor.MiddleLeft;
        row.value = Label(t, "Value", string.Empty, 36, Ink, 0.5f, 0f, 0.75f, 1f);
        row.nextValue = Label(t, "Next", string.Empty, 36, Accept, 0.75f, 0f, withInfo ? 0.88f : 0.98f, 1f);
        if (row is CardStatInfoWidget info)
        {
            info.infoButton = Button(t, "Info", "i", ActionFill, 0.89f, 0.1f, 0.98f, 0.9f);
        }
        return row;
    }
}
