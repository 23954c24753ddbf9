/*
 * Builds the sample window's object tree in code: Build creates the SampleWindow, adds the
 * background, two texts and a button under its root, and stores the parts in the view's fields.
 * SampleWindows lists Build in its layout table, and a presenter later fills the texts through
 * SetTitle and SetLine. Label and Place are the shared helpers that style a text and turn an area
 * into anchors.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Core;
using Engine.UI;
using Kestrune.UI.View;
using static Kestrune.UI.View.WindowRoot;

namespace Halvern.Desktop.Windows;

/// <summary>Builds <see cref="SampleWindow"/>: a dark full-screen background with a title, a line and a button.</summary>
public static class SampleWindowLayout
{
    public static readonly Color Background = new(0.16f, 0.30f, 0.42f, 1f);
    public static readonly Color ButtonFill = new(0.93f, 0.75f, 0.28f, 1f);

    /// <summary>Anchors of the title: (xMin, yMin, xMax, yMax).</summary>
    public static readonly Rect TitleArea = new(0.05f, 0.78f, 0.9f, 0.14f);

    /// <summary>
    /// The last two numbers are a width and a height: this area runs from 0.05 to 0.95 across and
    /// from 0.6 to 0.74 up, just under the title's lower edge at 0.78.
    /// </summary>
    public static readonly Rect LineArea = new(0.05f, 0.6f, 0.9f, 0.14f);

    public static readonly Rect ButtonArea = new(0.2f, 0.12f, 0.6f, 0.1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = Create<SampleWindow>();
        Halvern.Windows.Audit.AuditException.Mark(window, Halvern.Windows.Audit.AuditRule.English, "a developer's sample of the toolkit, not a player's screen");
        var root = window.transform;

        var background = Child<Image>(root, "Background");
        background.rectTransform.Stretch();
        background.color = Background;

        // SetTitle and SetLine skip a null field silently, so a text left unassigned here would
        // simply never change.
        window.title = Label(root, "Title", TitleArea, 84, "Sample window");
        window.line = Label(root, "Line", LineArea, 48, "");

        var button = Child<Image>(root, "PopupButton");
        button.color = ButtonFill;
        Place(button.rectTransform, ButtonArea);
        window.popupButton = button.gameObject.AddComponent<Button>();
        var label = Label(button.transform, "Label", new Rect(0, 0, 1, 1), 56, "Open popup");
        // Replaces the white that Label gives every text, for contrast with the yellow button.
        label.color = new Color(0.12f, 0.12f, 0.16f, 1f);
        label.raycastTarget = false;
    }

    internal static Text Label(Transform parent, string name, Rect area, int size, string text)
    {
        var label = Child<Text>(parent, name);
        label.font = Text.defaultFont;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.raycastTarget = false;
        label.shrinkToFit = Halvern.Windows.WindowParts.ShrinkShare;
        label.text = text;
        Place(label.rectTransform, area);
        return label;
    }

    internal static void Place(RectTransform element, Rect area) =>
        WindowRoot.Place(element, area.xMin, area.yMin, area.xMax, area.yMax);
}
