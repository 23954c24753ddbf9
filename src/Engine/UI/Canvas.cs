using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a tree of graphics drawn together. Root canvases (and nested ones with <see cref="overrideSorting"/>)
/// draw on their own, ordered by sorting layer, then sorting order, then the order they were enabled; a nested canvas
/// without override sorting is drawn as part of its parent's tree. Screen-overlay canvases are drawn over every camera;
/// camera and world canvases are drawn in their camera's pass by a renderer added beside the canvas.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int sortingOrderValue;
    private int sortingLayerIdValue;
    private CanvasCameraRenderer? cameraRenderer;
    private bool overrideSortingValue;

    internal readonly List<CanvasDrawEntry> drawList = new();
    internal int enableSequence;

    // What the last emit drew, appended again as one block while nothing under the canvas changes.
    internal RenderList? finished;
    internal bool finishedValid;
    internal CanvasProjection finishedProjection;

    // Raised by what changes a graphic, a tint or a transform under the canvas; the next frame walks the tree again.
    internal bool changed = true;
    internal int walkedStamp = -1;
    internal CanvasProjection walkedProjection;

    // Moves above the canvas (a parent object, a bar's unit) reach no node its walk claimed: their stamp is compared.
    internal long walkedPlace = -1;

    // Drawn graphics whose look hangs on something outside the tree (a font atlas), asked every frame the walk is skipped.
    internal readonly List<Graphic> outsideWatchers = new();

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a screen-camera canvas, or the event camera of a world canvas.</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>Distance of a screen-camera canvas's plane from its camera, in world units.</summary>
    public float planeDistance { get; set; } = 100f;

    /// <summary>Canvas units per screen pixel are 1 / scaleFactor; the canvas scaler sets it.</summary>
    public float scaleFactor { get; set; } = 1f;

    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Draws in its own slot instead of as part of the parent canvas (nested canvases only).</summary>
    public bool overrideSorting
    {
        get => overrideSortingValue;
        set
        {
            if (overrideSortingValue != value)
            {
                overrideSortingValue = value;
                UISystem.TreesChanged();
            }
        }
    }

    public int sortingOrder
    {
        get => sortingOrderValue;
        set
        {
            sortingOrderValue = value;
            if (cameraRenderer is not null)
            {
                cameraRenderer.sortingOrder = value;
            }
        }
    }

    public int sortingLayerID
    {
        get => sortingLayerIdValue;
        set
        {
            sortingLayerIdValue = value;
            if (cameraRenderer is not null)
            {
                cameraRenderer.sortingLayerID = value;
            }
        }
    }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayerID);
        set => sortingLayerID = SortingLayer.NameToID(value);
    }

    /// <summary>No enabled canvas above this one.</summary>
    public bool isRootCanvas => FindParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (c.FindParentCanvas() is { } p)
            {
                c = p;
            }
            return c;
        }
    }

    /// <summary>Whether this canvas draws its own tree (a root canvas, or a nested one with override sorting).</summary>
    public bool drawsItself => overrideSorting || isRootCanvas;

    /// <summary>Position of this canvas among the canvases drawn last frame (overlays after camera canvases), or -1.</summary>
    public int renderOrder { get; internal set; } = -1;

    /// <summary>Sorting order of the canvas this one is drawn with.</summary>
    public int effectiveSortingOrder => DrawingCanvas.sortingOrder;

    internal Canvas DrawingCanvas
    {
        get
        {
            var c = this;
            while (!c.overrideSorting && c.FindParentCanvas() is { } p)
            {
                c = p;
            }
            return c;
        }
    }

    /// <summary>The render mode of the root canvas decides how the tree is drawn.</summary>
    public RenderMode effectiveRenderMode => rootCanvas.renderMode;

    /// <summary>The camera events and conversions use: null for screen-overlay canvases and camera canvases without a camera.</summary>
    public Camera? eventCamera
    {
        get
        {
            var root = rootCanvas;
            return root.renderMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => root.worldCamera,
                _ => root.worldCamera ?? Camera.main,
            };
        }
    }

    /// <summary>The screen area of the canvas in pixels.</summary>
    public Engine.Mathematics.Rect pixelRect => RectTransformUtility.RectToScreenSpace((RectTransform)transform, eventCamera);

    /// <summary>Graphics drawn by this canvas in the last frame, in draw order.</summary>
    public int drawnGraphicCount => drawList.Count;

    /// <summary>Runs layout, rebuilds dirty graphics and builds every canvas's draw order now.</summary>
    public static void ForceUpdateCanvases() => UISystem.For(EngineHost.RequireCurrent()).UpdateCanvases();

    protected override void Awake()
    {
        if (transform is not RectTransform)
        {
            throw new InvalidOperationException($"canvas '{name}' needs a rect transform: create its object with new GameObject(name, rectTransform: true)");
        }
        cameraRenderer = gameObject.AddComponent<CanvasCameraRenderer>();
        cameraRenderer.canvas = this;
        cameraRenderer.sortingOrder = sortingOrderValue;
        cameraRenderer.sortingLayerID = sortingLayerIdValue;
    }

    protected override void OnEnable()
    {
        var system = UISystem.For(EngineHost.RequireCurrent());
        system.AddCanvas(this);
        InvalidateGraphics();
        NotifyHierarchyChanged();
    }

    protected override void OnDisable()
    {
        if (EngineHost.Current is { } host)
        {
            UISystem.For(host).RemoveCanvas(this);
        }
        foreach (var e in drawList)
        {
            e.graphic.depth = -1;
        }
        drawList.Clear();
        outsideWatchers.Clear();
        finishedValid = false;
        changed = true;
        renderOrder = -1;
        InvalidateGraphics();
        NotifyHierarchyChanged();
    }

    internal void MarkChanged() => changed = true;

    private void NotifyHierarchyChanged()
    {
        if (EngineHost.Current is { } host && !IsDestroyed && IsAttached)
        {
            host.Lifecycle.OnCanvasHierarchyChanged(gameObject);
        }
    }

    protected override void OnTransformParentChanged() => InvalidateGraphics();

    protected override void OnCloned(Component source)
    {
        drawList.Clear();
        outsideWatchers.Clear();
        finished = null;
        finishedValid = false;
        changed = true;
        walkedStamp = -1;
        renderOrder = -1;
    }

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            foreach (var comp in t.gameObject.ComponentList)
            {
                if (comp is Canvas c && c.isActiveAndEnabled)
                {
                    return c;
                }
            }
        }
        return null;
    }

    internal CanvasProjection Projection()
    {
        var root = rootCanvas;
        if (root.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            return CanvasProjection.Overlay;
        }
        var cam = root.renderMode == RenderMode.ScreenSpaceCamera ? root.worldCamera : root.worldCamera ?? Camera.main;
        return cam is null ? CanvasProjection.Overlay : CanvasProjection.For(cam);
    }

    /// <summary>Places a root canvas over the screen (overlay) or in front of its camera, scaled by the scale factor.</summary>
    internal void PlaceRoot(int screenWidth, int screenHeight)
    {
        var rt = (RectTransform)transform;
        if (renderMode == RenderMode.WorldSpace)
        {
            return;
        }
        float s = scaleFactor <= 0f ? 1f : scaleFactor;
        var size = new Vector2(screenWidth / s, screenHeight / s);
        if (renderMode == RenderMode.ScreenSpaceCamera && worldCamera is { } cam)
        {
            var rect = cam.pixelRect;
            size = new Vector2(rect.width / s, rect.height / s);
            float viewHeight = cam.orthographic ? 2f * cam.orthographicSize : 2f * planeDistance * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
            float unit = viewHeight / (rect.height <= 0 ? 1f : rect.height) * s;
            var pos = cam.transform.position + (cam.transform.forward * planeDistance);
            SetIfChanged(rt, size, new Vector2(pos.X, pos.Y), pos.Z, cam.transform.rotation, new Vector3(unit, unit, unit));
            return;
        }
        SetIfChanged(rt, size, new Vector2(screenWidth * 0.5f, screenHeight * 0.5f), 0f, Quaternion.Identity, new Vector3(s, s, 1f));
    }

    private static void SetIfChanged(RectTransform rt, Vector2 size, Vector2 position, float z, Quaternion rotation, Vector3 scale)
    {
        if (rt.anchorMin != rt.anchorMax)
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        }
        if (rt.pivot != new Vector2(0.5f, 0.5f))
        {
            rt.pivot = new Vector2(0.5f, 0.5f);
        }
        if (rt.sizeDelta != size)
        {
            rt.sizeDelta = size;
        }
        if (rt.parent is null && (rt.anchoredPosition != position || rt.localPosition.Z != z))
        {
            rt.anchoredPosition3D = new Vector3(position, z);
        }
        if (rt.localRotation != rotation)
        {
            rt.localRotation = rotation;
        }
        if (rt.localScale != scale)
        {
            rt.localScale = scale;
        }
    }

    private void InvalidateGraphics()
    {
        foreach (var g in GetComponentsInChildren<Graphic>(true))
        {
            g.InvalidateCanvas();
        }
        if (EngineHost.Current is { } host)
        {
            UISystem.For(host).GraphicsChanged();
        }
    }
}
