using System.Numerics;
using Engine.Core;

namespace Engine.UI.Demo;

/// <summary>Building blocks the demo screens share.</summary>
internal static class DemoLayout
{
    /// <summary>A new UI object named <paramref name="name"/> under <paramref name="parent"/>, with a <typeparamref name="T"/>.</summary>
    public static T Child<T>(Transform parent, string name) where T : Component, new()
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// A scroll content under <paramref name="viewport"/>: pinned to its top, as wide as it, and as tall as its rows,
    /// which a vertical layout stacks <paramref name="spacing"/> apart.
    /// </summary>
    public static VerticalLayoutGroup Column(Transform viewport, float spacing)
    {
        var content = new GameObject("Content", rectTransform: true);
        content.transform.SetParent(viewport, false);
        var contentRect = (RectTransform)content.transform;
        contentRect.anchorMin = new Vector2(0, 1);
        contentRect.anchorMax = new Vector2(1, 1);
        contentRect.pivot = new Vector2(0.5f, 1);
        contentRect.sizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.spacing = spacing;
        column.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return column;
    }
}
