using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Kestrune.UI.View;

/// <summary>Building blocks of window layouts: the root every window shares, and placed children below it.</summary>
public static class WindowRoot
{
    /// <summary>The layer named "UI", which the UI camera sees.</summary>
    public const int UILayer = 5;

    /// <summary>
    /// The root of window <typeparamref name="T"/> on the "UI" layer: an object named after the type holding a canvas
    /// (scaled from a 1080 × 1920 reference), a raycaster, a canvas group, an animator when
    /// <paramref name="controller"/> is given, and the window component itself. The canvas is drawn by the camera the
    /// view manager hands every window (so the UI camera's picture holds it, as a blurred background needs), and over
    /// everything as long as it has none.
    /// </summary>
    public static T Create<T>(AnimatorController? controller = null)
        where T : View, new() => (T)Create(typeof(T), controller);

    /// <summary>As <see cref="Create{T}"/> for a window type named at run time (a <see cref="View"/> kind).</summary>
    public static View Create(Type viewType, AnimatorController? controller = null)
    {
        ArgumentNullException.ThrowIfNull(viewType);
        if (!typeof(View).IsAssignableFrom(viewType))
        {
            throw new ArgumentException($"{viewType.FullName} is not a window type (it does not derive from View)", nameof(viewType));
        }
        var root = new GameObject(viewType.Name, rectTransform: true);
        root.layer = UILayer;
        root.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceCamera;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        root.AddComponent<CanvasGroup>();
        if (controller is not null)
        {
            root.AddComponent<Animator>().runtimeAnimatorController = controller;
        }
        return (View)root.AddComponent(viewType);
    }

    /// <summary>A new UI object named <paramref name="name"/> under <paramref name="parent"/> holding a <typeparamref name="C"/>.</summary>
    public static C Child<C>(Transform parent, string name)
        where C : Component, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name, rectTransform: true);
        go.layer = parent.gameObject.layer;
        go.transform.SetParent(parent, false);
        return go.AddComponent<C>();
    }

    /// <summary>A new empty UI object under <paramref name="parent"/>.</summary>
    public static RectTransform Child(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name, rectTransform: true);
        go.layer = parent.gameObject.layer;
        go.transform.SetParent(parent, false);
        return (RectTransform)go.transform;
    }

    /// <summary>Spans the element over the part of its parent between the anchors, without offsets.</summary>
    public static RectTransform Place(RectTransform element, Vector2 anchorMin, Vector2 anchorMax)
    {
        ArgumentNullException.ThrowIfNull(element);
        element.anchorMin = anchorMin;
        element.anchorMax = anchorMax;
        element.anchoredPosition = Vector2.Zero;
        element.sizeDelta = Vector2.Zero;
        return element;
    }

    /// <summary>Spans the element over the part of its parent between (xMin, yMin) and (xMax, yMax), as fractions.</summary>
    public static RectTransform Place(RectTransform element, float xMin, float yMin, float xMax, float yMax) =>
        Place(element, new Vector2(xMin, yMin), new Vector2(xMax, yMax));
}
