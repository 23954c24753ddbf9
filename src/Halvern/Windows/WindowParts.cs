using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>The pieces the game's window layouts share: panels, labels and buttons placed by fractions of their parent.</summary>
public static class WindowParts
{
    public static readonly Color Backdrop = new(0.07f, 0.09f, 0.13f, 1f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color PanelFill = new(0.95f, 0.93f, 0.86f, 1f);
    public static readonly Color Ink = new(0.12f, 0.12f, 0.16f, 1f);
    public static readonly Color Accept = new(0.24f, 0.62f, 0.32f, 1f);
    public static readonly Color Close = new(0.80f, 0.26f, 0.24f, 1f);

    /// <summary>An image filling the area (xMin, yMin, xMax, yMax) of <paramref name="parent"/>.</summary>
    public static Image Panel(Transform parent, string name, Color color, float xMin, float yMin, float xMax, float yMax)
    {
        var image = WindowRoot.Child<Image>(parent, name);
        image.color = color;
        WindowRoot.Place(image.rectTransform, xMin, yMin, xMax, yMax);
        return image;
    }

    /// <summary>An image filling <paramref name="area"/> (fractions of the parent, y up).</summary>
    public static Image Panel(Transform parent, string name, Color color, Rect area) =>
        Panel(parent, name, color, area.xMin, area.yMin, area.xMax, area.yMax);

    /// <summary>A coloured button with a white caption over <paramref name="area"/>.</summary>
    public static Button Button(Transform parent, string name, string caption, Color color, Rect area) =>
        Button(parent, name, caption, color, area.xMin, area.yMin, area.xMax, area.yMax);

    /// <summary>A centred line of text over the area; it never catches pointer input.</summary>
    public static Text Label(Transform parent, string name, string text, int size, Color color, float xMin, float yMin, float xMax, float yMax)
    {
        var label = WindowRoot.Child<Text>(parent, name);
        label.font = Text.defaultFont;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = color;
        label.raycastTarget = false;
        label.text = text;
        WindowRoot.Place(label.rectTransform, xMin, yMin, xMax, yMax);
        return label;
    }

    /// <summary>A coloured button with a white caption over the area.</summary>
    public static Button Button(Transform parent, string name, string caption, Color color, float xMin, float yMin, float xMax, float yMax)
    {
        var image = Panel(parent, name, color, xMin, yMin, xMax, yMax);
        var button = image.gameObject.AddComponent<Button>();
        Label(image.transform, "Caption", caption, 48, Color.white, 0f, 0f, 1f, 1f);
        return button;
    }
}
