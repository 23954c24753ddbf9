using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>The settings windows' pieces: labelled toggles and rows of service buttons.</summary>
public static class OptionsParts
{
    public static readonly Color On = new(0.24f, 0.62f, 0.32f, 1f);
    public static readonly Color Off = new(0.55f, 0.55f, 0.6f, 1f);

    /// <summary>A row with a caption on the left and a toggle box on the right; its check mark shows the state.</summary>
    public static Toggle LabelledToggle(Transform parent, string name, string caption, float yMin, float yMax) =>
        LabelledToggle(parent, name, yMin, yMax, row => Label(row, "Caption", caption, 40, Ink, 0f, 0f, 0.7f, 1f));

    /// <summary>As <see cref="LabelledToggle(Transform, string, string, float, float)"/>, its caption a table text.</summary>
    public static Toggle LabelledToggle(Transform parent, string name, TableText caption, float yMin, float yMax) =>
        LabelledToggle(parent, name, yMin, yMax, row => Label(row, "Caption", caption, 40, Ink, 0f, 0f, 0.7f, 1f));

    private static Toggle LabelledToggle(Transform parent, string name, float yMin, float yMax, Func<Transform, Text> caption)
    {
        var row = PopupParts.Area(parent, name, 0.05f, yMin, 0.95f, yMax);
        var label = caption(row);
        label.alignment = TextAnchor.MiddleLeft;
        var box = Panel(row, "Box", Off, 0.78f, 0.1f, 1f, 0.9f);
        var check = Panel(box.transform, "Check", On, 0.08f, 0.12f, 0.92f, 0.88f);
        if (UiSkin.Get(UiSkin.ToggleOff) is not null)
        {
            // A switch: the track with its knob at the left, and over it, shown when on, the green track with the
            // knob at the right. Both pictures carry their own colours.
            UiSkin.ApplyOwnColours(box, UiSkin.ToggleOff);
            UiSkin.ApplyOwnColours(check, UiSkin.ToggleOn);
            WindowRoot.Place(check.rectTransform, 0f, 0f, 1f, 1f);
        }
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.targetGraphic = box;
        return toggle;
    }

    /// <summary>A full-width button row.</summary>
    public static Button Row(Transform parent, string name, string caption, Color color, float yMin, float yMax) =>
        Button(parent, name, caption, color, 0.08f, yMin, 0.92f, yMax);

    /// <summary>A full-width button row, its caption a table text.</summary>
    public static Button Row(Transform parent, string name, TableText caption, Color color, float yMin, float yMax) =>
        Button(parent, name, caption, color, 0.08f, yMin, 0.92f, yMax);

    /// <summary>A close button in the panel's top-right corner.</summary>
    public static Button CloseCorner(Transform panel, View window)
    {
        var close = Button(panel, "CloseButton", "X", Close, 0.86f, 0.93f, 0.97f, 0.99f);
        close.onClick.AddListener(window.Close);
        return close;
    }
}
