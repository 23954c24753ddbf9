using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI;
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

    /// <summary>How far a label may shrink below its size to fit its box before it breaks between words.</summary>
    public const float ShrinkShare = 0.6f;

    /// <summary>A centred line of text over the area, shrinking to fit it; it never catches pointer input.</summary>
    public static Text Label(Transform parent, string name, string text, int size, Color color, float xMin, float yMin, float xMax, float yMax)
    {
        var label = WindowRoot.Child<Text>(parent, name);
        label.font = Text.defaultFont;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = color;
        label.raycastTarget = false;
        label.shrinkToFit = ShrinkShare;
        label.text = text;
        WindowRoot.Place(label.rectTransform, xMin, yMin, xMax, yMax);
        return label;
    }

    /// <summary>A raised button of the colour with a white caption in the display face over the area.</summary>
    public static Button Button(Transform parent, string name, string caption, Color color, float xMin, float yMin, float xMax, float yMax)
    {
        var image = Panel(parent, name, color, xMin, yMin, xMax, yMax);
        // The caption sits on the face, above the lip the skin draws along the bottom.
        var label = Outline(Display(Label(image.transform, "Caption", caption, 48, Color.white, 0.06f, 0.06f, 0.94f, 1f)), 1.5f);
        return UiSkin.Dress(image.gameObject.AddComponent<Button>(), image, label);
    }

    /// <summary>
    /// The display face for titles, numbers and buttons: rounded and bold, read once; DejaVu stays the face of body
    /// text. Null when the content fonts lack it, and texts keep the body face.
    /// </summary>
    public static TextFontSource? DisplayFont
    {
        get
        {
            if (!displayFontRead)
            {
                displayFontRead = true;
                try
                {
                    displayFont = Engine.Text.FontLibrary.Shared.Get(Engine.Text.FontLibrary.DisplayFontName);
                }
                catch (Exception e) when (e is IOException or InvalidDataException)
                {
                    Engine.Diagnostics.Log.Warning($"titles and numbers use the body face: {e.Message}");
                }
            }
            return displayFont;
        }
    }

    private static TextFontSource? displayFont;
    private static bool displayFontRead;

    /// <summary>Sets <paramref name="label"/> in the display face.</summary>
    public static Text Display(Text label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (DisplayFont is { } face)
        {
            label.font = face;
        }
        return label;
    }

    /// <summary>A dark outline round <paramref name="label"/>'s glyphs, for text over pictures and colours.</summary>
    public static Text Outline(Text label, float distance = 2f)
    {
        ArgumentNullException.ThrowIfNull(label);
        var outline = label.GetComponent<TextOutline>() ?? label.gameObject.AddComponent<TextOutline>();
        outline.effectDistance = distance;
        return label;
    }

    /// <summary>The id of a text in the interface table.</summary>
    public static TableText Gui(string id) => new("gui", id);

    /// <summary>As <see cref="Label(Transform, string, string, int, Color, float, float, float, float)"/>, showing a table text in the current language.</summary>
    public static Text Label(Transform parent, string name, TableText text, int size, Color color, float xMin, float yMin, float xMax, float yMax)
    {
        var label = Label(parent, name, string.Empty, size, color, xMin, yMin, xMax, yMax);
        Localise(label, text);
        return label;
    }

    /// <summary>As <see cref="Button(Transform, string, string, Color, float, float, float, float)"/>, its caption a table text in the current language.</summary>
    public static Button Button(Transform parent, string name, TableText caption, Color color, float xMin, float yMin, float xMax, float yMax)
    {
        var button = Button(parent, name, string.Empty, color, xMin, yMin, xMax, yMax);
        Localise(button.transform.Find("Caption")!.GetComponent<Text>()!, caption);
        return button;
    }

    /// <summary>As <see cref="Button(Transform, string, string, Color, Rect)"/>, its caption a table text in the current language.</summary>
    public static Button Button(Transform parent, string name, TableText caption, Color color, Rect area) =>
        Button(parent, name, caption, color, area.xMin, area.yMin, area.xMax, area.yMax);

    /// <summary>Binds <paramref name="label"/> to a table text, so it follows every change of language.</summary>
    public static LocalizeText Localise(Text label, TableText text)
    {
        if (label.GetComponent<TextField>() is null)
        {
            label.gameObject.AddComponent<TextField>();
        }
        var localised = label.GetComponent<LocalizeText>() ?? label.gameObject.AddComponent<LocalizeText>();
        localised.SetId(text.Table, text.Id);
        return localised;
    }
}
