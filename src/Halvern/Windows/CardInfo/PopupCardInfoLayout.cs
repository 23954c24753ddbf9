/*
 * Builds the card info window in one pass: Build creates the window object, lays its widgets out
 * on a shaded panel and stores in the window's fields the ones it must reach later. Positions are
 * fractions of the parent, with y counted from the bottom; the loose four-number form gives left,
 * bottom, right and top edges, while a Rect gives left, bottom, width and height. StatRow makes
 * the row templates, and the card upgrade window takes its row from there too, so a change to it
 * shows in both windows.
 */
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
    /// <summary>
    /// Fractions of the window root: the panel runs from 0.04 to 0.96 across and from 0.08 to 0.92
    /// up, which centres it.
    /// </summary>
    public static readonly Rect PanelArea = new(0.04f, 0.08f, 0.92f, 0.84f);
    /// <summary>
    /// The button areas are fractions of the panel. Three widths of 0.3 with gaps of 0.02 fill the
    /// bottom row: 0.03 to 0.33, 0.35 to 0.65 and 0.67 to 0.97.
    /// </summary>
    public static readonly Rect UpgradeArea = new(0.03f, 0.03f, 0.3f, 0.08f);
    public static readonly Rect SelectArea = new(0.35f, 0.03f, 0.3f, 0.08f);
    public static readonly Rect BuyArea = new(0.67f, 0.03f, 0.3f, 0.08f);
    /// <summary>
    /// Sits right above the buy button, which ends at 0.03 + 0.08 = 0.11, and stops at 0.18, below
    /// the shortage message that starts at 0.19.
    /// </summary>
    public static readonly Rect TryArea = new(0.67f, 0.12f, 0.3f, 0.06f);

    /// <summary>
    /// A parent has to exist before its children, so the order of the calls matters within each
    /// group. Labels created with an empty string carry no text until something else sets it.
    /// </summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupCardInfo>();
        var root = window.transform;
        var panel = ShadedPanel(root, PanelArea);
        window.overviewBackground = panel;
        var p = panel.transform;

        window.cardname = LocalLabel(p, "CardName", 64, Ink, 0.05f, 0.91f, 0.85f, 0.98f);
        Display(window.cardname.GetComponent<Text>()!);
        window.skinname = LocalLabel(p, "SkinName", 36, Ink, 0.05f, 0.87f, 0.85f, 0.91f);
        var close = Button(p, "CloseButton", "X", WindowParts.Close, 0.88f, 0.92f, 0.97f, 0.98f);
        // Close is the one button wired here; the others are only handed to the window through its
        // fields.
        close.onClick.AddListener(window.Close);
        window.btnInfo = Button(p, "InfoButton", "i", ActionFill, 0.88f, 0.85f, 0.97f, 0.91f);

        var picture = Panel(p, "Picture", Picture, 0.05f, 0.56f, 0.45f, 0.85f);
        window.imageParent = Area(picture.transform, "ImageParent", 0f, 0f, 1f, 1f);
        window.loading = Label(picture.transform, "Loading", "...", 48, Color.white, 0f, 0f, 1f, 1f).gameObject;

        window.cardLevel = Label(p, "Level", string.Empty, 44, Ink, 0.5f, 0.79f, 0.95f, 0.85f);
        // The rarity and class groups take the same rectangle, so showing both at once would draw
        // one over the other. Each is kept as a game object, so it can be switched with its
        // contents.
        window.rarityGroup = Area(p, "RarityGroup", 0.5f, 0.73f, 0.95f, 0.79f).gameObject;
        window.rarity = LocalLabel(window.rarityGroup.transform, "Rarity", 40, Ink, 0f, 0f, 1f, 1f);
        window.classGroup = Area(p, "ClassGroup", 0.5f, 0.73f, 0.95f, 0.79f).gameObject;
        window.className = LocalLabel(window.classGroup.transform, "ClassName", 40, Ink, 0.25f, 0f, 1f, 1f);
        window.classImage = Panel(window.classGroup.transform, "ClassImage", Color.white, 0f, 0f, 0.2f, 1f);
        // The cost is named: a bare number on a coloured box says nothing.
        window.energyGroup = UiSkin.Apply(Panel(p, "EnergyGroup", new Color(0.62f, 0.36f, 0.78f, 1f), 0.5f, 0.67f, 0.95f, 0.72f), UiSkin.Plate).gameObject;
        Label(window.energyGroup.transform, "Caption", Gui("deck_energy"), 34, Color.white, 0.04f, 0f, 0.7f, 1f);
        window.energyCost = Outline(Display(Label(window.energyGroup.transform, "EnergyCost", string.Empty, 44, Color.white, 0.7f, 0f, 0.96f, 1f)));
        window.placementType = LocalLabel(p, "PlacementType", 36, Ink, 0.5f, 0.62f, 0.95f, 0.67f);

        // The track, its fill and the amount label are built first, because the collector
        // component added to the track needs references to both children.
        var amountBack = UiSkin.ApplyOwnColours(Panel(p, "CardAmount", new Color(0.3f, 0.3f, 0.34f, 1f), 0.5f, 0.56f, 0.95f, 0.61f), UiSkin.Track);
        var fill = UiSkin.ApplyFill(Panel(amountBack.transform, "Fill", Accept, 0f, 0f, 1f, 1f));
        // A filled image is cut to a fraction of its width while its rectangle still spans the
        // whole track, so progress needs no resizing.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        var amountText = Outline(Display(Label(amountBack.transform, "Amount", string.Empty, 40, Color.white, 0f, 0f, 1f, 1f)));
        var collector = amountBack.gameObject.AddComponent<LimitedCollector>();
        collector.amountTxt = amountText;
        collector.filler = fill;
        collector.displayLimit = true;
        window.cardAmount = collector;

        var stats = VerticalList(p, "StatList", 8f, 0.05f, 0.24f, 0.95f, 0.54f);
        window.statList = stats.transform;
        window.notenoughcard = Label(p, "NotEnoughCard", string.Empty, 36, WindowParts.Close, 0.05f, 0.19f, 0.95f, 0.23f);

        window.upgradeBtn = Button(p, "UpgradeButton", Gui("cardinfo_upgrade"), Accept, UpgradeArea);
        // The price is a child of the button, in its lower 40 percent, so it moves and hides with
        // the button.
        window.upgradePrice = Label(window.upgradeBtn.transform, "Price", string.Empty, 32, Color.white, 0f, 0f, 1f, 0.4f);
        // These are edges, not a size: 0.03 to 0.33 matches the width of the upgrade button below,
        // whose top is at 0.11.
        window.xpInfo = Area(p, "XpInfo", 0.03f, 0.12f, 0.33f, 0.17f).gameObject;
        window.xpReward = Label(window.xpInfo.transform, "XpReward", string.Empty, 34, Ink, 0f, 0f, 1f, 1f);
        window.selectBtn = Button(p, "SelectButton", Gui("cardinfo_select"), ActionFill, SelectArea);
        window.buyBtn = Button(p, "BuyButton", Gui("cardinfo_buy"), new Color(0.85f, 0.62f, 0.15f, 1f), BuyArea);
        window.buyPrice = Label(window.buyBtn.transform, "Price", string.Empty, 32, Color.white, 0f, 0f, 1f, 0.4f);
        window.tryBtn = Button(p, "TryButton", Gui("cardinfo_try"), new Color(0.45f, 0.45f, 0.5f, 1f), TryArea);

        // One template per widget type, since each type fills different fields. They hang under
        // the window root and not in the stat list, so they are not entries of the list.
        window.valueStatTemplate = StatRow<CardStatValueWidget>(root, "ValueStat", RowWidth).gameObject;
        window.labelStatTemplate = StatRow<CardStatLabelWidget>(root, "LabelStat", RowWidth).gameObject;
        window.minMaxStatTemplate = StatRow<CardStatMinMaxValueWidget>(root, "MinMaxStat", RowWidth).gameObject;
        window.infoStatTemplate = StatRow<CardStatInfoWidget>(root, "InfoStat", RowWidth).gameObject;
    }

    /// <summary>The width of a stat row in the card info, in reference pixels.</summary>
    public const float RowWidth = 900f;

    /// <summary>
    /// A stat row template of its kind: icon and name on the left, then the value (a range shows low and high, each with
    /// its increase), the next level's increase, and an info button on a row with details. Its background takes the tint.
    /// </summary>
    public static T StatRow<T>(Transform parent, string name, float width)
        where T : CardStatWidget, new()
    {
        var row = Template<T>(parent, name, width, 70f, Row);
        // A card with many stats squeezes its rows (their labels shrink with them) rather than run past the list.
        row.GetComponent<LayoutElement>()!.minHeight = 46f;
        var t = row.transform;
        row.statBackground = row.GetComponent<Image>();
        row.statIcon = Panel(t, "Icon", Color.white, 0.01f, 0.1f, 0.08f, 0.9f);
        // The icon takes no pointer hits, so a press or drag that starts on it reaches what lies
        // behind.
        row.statIcon.raycastTarget = false;
        row.statName = Label(t, "Name", string.Empty, 34, Ink, 0.09f, 0f, 0.5f, 1f);
        row.statName.alignment = TextAnchor.MiddleLeft;
        // A range row returns early: it gets two value columns, 0.5 to 0.74 and 0.74 to 0.98, each
        // with its increase underneath, and its value and nextValue are not set here.
        if (row is CardStatMinMaxValueWidget range)
        {
            range.minValue = Label(t, "Min", string.Empty, 34, Ink, 0.5f, 0.35f, 0.74f, 1f);
            range.diffMinValue = Label(t, "DiffMin", string.Empty, 26, Accept, 0.5f, 0f, 0.74f, 0.4f);
            range.maxValue = Label(t, "Max", string.Empty, 34, Ink, 0.74f, 0.35f, 0.98f, 1f);
            range.diffMaxValue = Label(t, "DiffMax", string.Empty, 26, Accept, 0.74f, 0f, 0.98f, 0.4f);
            return row;
        }
        var info = row as CardStatInfoWidget;
        row.value = Label(t, "Value", string.Empty, 34, Ink, 0.5f, 0f, 0.75f, 1f);
        // The increase ends at 0.88 on a row with details, which leaves room for the button from
        // 0.89; other rows let it run to 0.98.
        row.nextValue = Label(t, "Next", string.Empty, 34, Accept, 0.75f, 0f, info is null ? 0.98f : 0.88f, 1f);
        if (info is not null)
        {
            info.infoButton = Button(t, "Info", "i", ActionFill, 0.89f, 0.1f, 0.98f, 0.9f);
        }
        return row;
    }
}
