/*
 * Builds three tooltip windows: a localised text, a row of deck buttons and a list of stats. Each
 * builder creates its window, has Body add the tap catcher, padded body and arrow that they share,
 * then fills the body. The Awake methods of the tooltip classes look up the layout group and
 * buttons and read the template fields, so the tree and fields must be complete before Awake runs.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI;
using Halvern.Economy;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds the tooltips: a dark body with padding around its content, and an arrow on its edge.</summary>
public static class PopupTooltipLayouts
{
    public static readonly Color BodyFill = new(0.12f, 0.13f, 0.18f, 0.95f);
    public const int DeckSlots = 3;

    public static void BuildText(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupTooltipText>();
        var body = Body(window, out var layout);
        var label = WindowRoot.Child<Text>(body, "Tip");
        label.font = Text.defaultFont;
        label.fontSize = 36;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        label.gameObject.AddComponent<TextField>();
        // Has to sit on the same object as the Text: PopupTooltipText measures the Text it finds
        // beside tip to size the body.
        window.tip = label.gameObject.AddComponent<LocalizeText>();
        window.element = label.gameObject.AddComponent<LayoutElement>();
        _ = layout;
    }

    public static void BuildDeck(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupTooltipDeck>();
        var body = Body(window, out var layout);
        // Keeps the buttons at their preferred width: three of 110, two gaps of 16 and 48 of
        // padding come to 410.
        layout.childForceExpandWidth = false;
        for (int i = 0; i < DeckSlots; i++)
        {
            // The labels read 1 to 3, but PopupTooltipDeck reports a button's place in child
            // order, 0 to 2, so the buttons must be created in slot order.
            var slot = Button(body, "Deck" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Accept, 0f, 0f, 1f, 1f);
            var element = slot.gameObject.AddComponent<LayoutElement>();
            element.preferredWidth = 110;
            element.preferredHeight = 110;
        }
    }

    /// <summary>The width of a stat row in the stats tooltip, in reference pixels.</summary>
    public const float StatRowWidth = 640f;

    public static void BuildStats(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupTooltipStats>();
        var body = Body(window, out var layout, vertical: true);
        layout.spacing = 6;
        layout.childAlignment = TextAnchor.UpperCenter;
        var name = WindowRoot.Child<Text>(body, "UnitName");
        name.font = Text.defaultFont;
        name.fontSize = 38;
        name.color = Color.white;
        name.alignment = TextAnchor.MiddleCenter;
        name.raycastTarget = false;
        window.unitName = name;
        // The rows follow the name in the body itself, so the body's layout sizes the tooltip to them.
        window.statList = body;
        // The templates hang from the window, not the body, so the body's layout does not measure
        // them. PopupTooltipStats switches them off in Awake and makes a row pool from each.
        window.statValueTemplate = PopupCardInfoLayout.StatRow<CardStatValueWidget>(window.transform, "ValueStat", StatRowWidth).gameObject;
        window.statLabelTemplate = PopupCardInfoLayout.StatRow<CardStatLabelWidget>(window.transform, "LabelStat", StatRowWidth).gameObject;
        window.statMinMaxTemplate = PopupCardInfoLayout.StatRow<CardStatMinMaxValueWidget>(window.transform, "MinMaxStat", StatRowWidth).gameObject;
    }

    private static Transform Body<T>(T window, out HorizontalOrVerticalLayoutGroup layout, bool vertical = false)
        where T : PopupTooltip
    {
        // A full-screen catcher closes the tooltip on a tap beside it.
        var catcher = Panel(window.transform, "Catcher", new Color(0f, 0f, 0f, 0.01f), 0f, 0f, 1f, 1f);
        catcher.gameObject.AddComponent<Button>().onClick.AddListener(window.Close);
        // Comes after the catcher, to lie over it, and before any other layout group, because
        // PopupTooltip takes the first one among its children. Its anchors meet in one point, so
        // sizeDelta is its full size until RefreshLayout sets the measured one.
        var body = Panel(window.transform, "Content", BodyFill, 0.5f, 0.5f, 0.5f, 0.5f);
        body.rectTransform.sizeDelta = new Vector2(300, 100);
        HorizontalOrVerticalLayoutGroup group = vertical ? body.gameObject.AddComponent<VerticalLayoutGroup>() : body.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset(24, 24, 20, 20);
        group.spacing = 16;
        group.childAlignment = TextAnchor.MiddleCenter;
        window.content = body.rectTransform;
        var arrow = WindowRoot.Child(body.transform, "Arrow");
        // Starts on the top edge, as for a body below the spot; PopupTooltip moves it to the
        // bottom edge and turns it half round when the body goes above.
        WindowRoot.Place(arrow, 0.5f, 1f, 0.5f, 1f);
        arrow.sizeDelta = new Vector2(36, 36);
        // Without this the layout would count the arrow as content, widening the body and
        // overriding the position PlaceTooltip gives it.
        arrow.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        // The point is a square turned on its corner; the arrow itself turns to the side it points from.
        var point = Panel(arrow, "Point", BodyFill, 0f, 0f, 1f, 1f);
        // A square of side 36 turned by 45 degrees has corners about 25.5 from its centre instead
        // of its edges' 18, which makes the tip.
        point.rectTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        point.raycastTarget = false;
        Halvern.Windows.Audit.AuditException.Mark(point, Halvern.Windows.Audit.AuditRule.OutsideParent, "the point is a square turned on its corner: its corners pass its stem");
        window.arrow = arrow;
        layout = group;
        return body.transform;
    }
}
