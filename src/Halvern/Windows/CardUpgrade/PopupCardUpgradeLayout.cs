/*
 * Builds the upgrade celebration window and hands its widgets to the fields that PopupCardUpgrade
 * drives while its states run. SetCard fills the picture, name, level and counter, the drain
 * empties the bar, and AddStat puts rows into the list. Build assigns no collector, so the drain
 * skips its pulse unless one is set elsewhere.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Halvern.Economy;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>
/// Builds <see cref="PopupCardUpgrade"/>: the card's picture and name with its new level, the counter of the cards the
/// upgrade consumes, and the list of the stats that grow.
/// </summary>
public static class PopupCardUpgradeLayout
{
    public static readonly Rect PanelArea = new(0.06f, 0.12f, 0.88f, 0.76f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupCardUpgrade>();
        var root = window.transform;
        var panel = ShadedPanel(root, PanelArea).transform;

        window.cardName = LocalLabel(panel, "CardName", 64, Ink, 0.05f, 0.9f, 0.95f, 0.97f);
        window.level = Label(panel, "Level", string.Empty, 48, Accept, 0.05f, 0.84f, 0.95f, 0.9f);
        var frame = Panel(panel, "Picture", Picture, 0.3f, 0.52f, 0.7f, 0.83f);
        window.cardPicture = Panel(frame.transform, "CardPicture", Color.white, 0.04f, 0.04f, 0.96f, 0.96f);
        window.cardPicture.preserveAspect = true;

        var bar = UiSkin.ApplyOwnColours(Panel(panel, "Quantity", new Color(0.3f, 0.3f, 0.34f, 1f), 0.2f, 0.45f, 0.8f, 0.5f), UiSkin.Track);
        window.cardFiller = UiSkin.ApplyFill(Panel(bar.transform, "Fill", ActionFill, 0f, 0f, 1f, 1f));
        // The drain lowers fillAmount from 1 to 0, which only shows on an image of the filled
        // type.
        window.cardFiller.type = Image.Type.Filled;
        window.cardFiller.fillMethod = Image.FillMethod.Horizontal;
        window.cardQuantity = Outline(Display(Label(bar.transform, "Amount", string.Empty, 40, Color.white, 0f, 0f, 1f, 1f)));

        window.statList = VerticalList(panel, "StatList", 8f, 0.05f, 0.08f, 0.95f, 0.42f).transform;
        Label(panel, "Hint", Gui("tap_to_continue"), 32, new Color(0.4f, 0.4f, 0.45f, 1f), 0.05f, 0.01f, 0.95f, 0.06f);

        // Awake creates the row pool only when this template is set, and hands it the stat list as
        // well. Without a pool AddStat returns null and no stats appear, so both must be assigned
        // before Awake runs.
        window.statTemplate = PopupCardInfoLayout.StatRow<CardStatValueWidget>(root, "StatRow", PopupCardInfoLayout.RowWidth).gameObject;
    }
}
