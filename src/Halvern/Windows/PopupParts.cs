using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>The pieces the popups' layouts add to <see cref="WindowParts"/>: localised labels, lists, row templates.</summary>
public static class PopupParts
{
    public static readonly Color Row = new(0.88f, 0.85f, 0.76f, 1f);
    public static readonly Color RowAlternate = new(0.82f, 0.78f, 0.68f, 1f);
    public static readonly Color ActionFill = new(0.26f, 0.46f, 0.78f, 1f);
    public static readonly Color Picture = new(0.36f, 0.40f, 0.48f, 1f);

    /// <summary>A shade over the whole window and a parchment popup in a brass rim over <paramref name="area"/>.</summary>
    public static Image ShadedPanel(Transform root, Rect area)
    {
        Panel(root, "Shade", Shade, 0f, 0f, 1f, 1f);
        return UiSkin.Apply(Panel(root, "Panel", PanelFill, area), UiSkin.Panel);
    }

    /// <summary>
    /// Sets a popup's title in the display face, white with an outline, on a ribbon that spans the title's box (drawn
    /// behind it, taking no taps); without the skin the title keeps its colour.
    /// </summary>
    public static Text OnRibbon(Text title)
    {
        ArgumentNullException.ThrowIfNull(title);
        Display(title);
        if (UiSkin.Get(UiSkin.Ribbon) is null)
        {
            return title;
        }
        var box = title.rectTransform;
        var ribbon = UiSkin.ApplyOwnColours(WindowRoot.Child<Image>(box.parent!, title.name + "Ribbon"), UiSkin.Ribbon);
        ribbon.raycastTarget = false;
        var rt = ribbon.rectTransform;
        rt.anchorMin = box.anchorMin;
        rt.anchorMax = box.anchorMax;
        rt.offsetMin = box.offsetMin;
        rt.offsetMax = box.offsetMax;
        ribbon.transform.SetSiblingIndex(title.transform.GetSiblingIndex());
        title.color = Color.white;
        // The words stay on the band, clear of the folded tails.
        float tail = (box.anchorMax.X - box.anchorMin.X) * 0.12f;
        WindowRoot.Place(box, box.anchorMin.X + tail, box.anchorMin.Y, box.anchorMax.X - tail, box.anchorMax.Y);
        Outline(title);
        return title;
    }

    /// <summary>A label bound to a localisation table and id (bind it later with <see cref="LocalizeText.SetId"/>).</summary>
    public static LocalizeText LocalLabel(Transform parent, string name, int size, Color color, float xMin, float yMin, float xMax, float yMax)
    {
        var label = Label(parent, name, string.Empty, size, color, xMin, yMin, xMax, yMax);
        label.gameObject.AddComponent<TextField>();
        return label.gameObject.AddComponent<LocalizeText>();
    }

    /// <summary>An empty holder over the area.</summary>
    public static RectTransform Area(Transform parent, string name, float xMin, float yMin, float xMax, float yMax)
    {
        var rect = WindowRoot.Child(parent, name);
        WindowRoot.Place(rect, xMin, yMin, xMax, yMax);
        return rect;
    }

    /// <summary>A holder over the area that stacks its children downwards from its top, each at its preferred height.</summary>
    public static VerticalLayoutGroup VerticalList(Transform parent, string name, float spacing, float xMin, float yMin, float xMax, float yMax)
    {
        var list = WindowRoot.Child<VerticalLayoutGroup>(parent, name);
        WindowRoot.Place(list.rectTransform, xMin, yMin, xMax, yMax);
        list.spacing = spacing;
        list.childAlignment = TextAnchor.UpperCenter;
        list.childControlWidth = true;
        list.childControlHeight = true;
        list.childForceExpandWidth = true;
        list.childForceExpandHeight = false;
        return list;
    }

    /// <summary>A holder over the area that lines its children up from the left, each at its preferred size.</summary>
    public static HorizontalLayoutGroup HorizontalList(Transform parent, string name, float spacing, float xMin, float yMin, float xMax, float yMax)
    {
        var list = WindowRoot.Child<HorizontalLayoutGroup>(parent, name);
        WindowRoot.Place(list.rectTransform, xMin, yMin, xMax, yMax);
        list.spacing = spacing;
        list.childAlignment = TextAnchor.MiddleLeft;
        list.childControlWidth = true;
        list.childControlHeight = true;
        list.childForceExpandWidth = false;
        list.childForceExpandHeight = false;
        return list;
    }

    /// <summary>An inactive row template of <paramref name="height"/> reference pixels, with a background, under <paramref name="parent"/>.</summary>
    public static T Template<T>(Transform parent, string name, float width, float height, Color background)
        where T : Behaviour, new()
    {
        var image = UiSkin.Apply(WindowRoot.Child<Image>(parent, name), UiSkin.Plate);
        image.color = background;
        image.rectTransform.sizeDelta = new System.Numerics.Vector2(width, height);
        var element = image.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = height;
        element.preferredWidth = width;
        element.minHeight = height;
        element.minWidth = width;
        var component = image.gameObject.AddComponent<T>();
        image.gameObject.SetActive(false);
        return component;
    }
}
