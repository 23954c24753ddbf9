using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The canvases of one host. Before each frame is drawn (<see cref="FramePhase.PreRender"/>) it places the root
/// canvases over the screen, runs the layouts marked dirty, rebuilds the dirty graphics it meets while walking each
/// canvas's tree, and records every canvas's draw order; as the host's overlay it then copies the cached screen meshes
/// of the screen-overlay canvases into the render list. Camera and world canvases are copied by their
/// <see cref="CanvasCameraRenderer"/> in the camera pass. Every buffer is reused, so a steady frame allocates nothing.
/// A canvas under which nothing changed is neither walked nor drawn again: its finished draws from the last frame are
/// appended as one block. What changes a graphic, a tint, a group's alpha or a transform under it raises the canvas's
/// flag; what changes which graphics a tree draws (enabling, parenting, order) moves <see cref="TreesChanged"/>.
/// </summary>
internal sealed class UISystem : IFrameSystem, IOverlayRenderer
{
    private static UISystem? current;
    private static int treesStamp;

    private readonly EngineHost host;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> drawing = new();
    private readonly CanvasComparer comparer = new();
    private readonly List<CanvasRenderer> fades = new();
    private int sequence;
    private bool updating;

    private UISystem(EngineHost host)
    {
        this.host = host;
        host.AddSystem(FramePhase.PreRender, this);
        host.Render.AddOverlay(this);
    }

    public int OverlayOrder => 0;

    internal readonly LayoutQueue layout = new();

    internal readonly CanvasElementQueue elements = new();

    internal IReadOnlyList<Canvas> DrawingCanvases => drawing;

    /// <summary>The system of <paramref name="host"/>; one is made the first time a host asks.</summary>
    public static UISystem For(EngineHost host)
    {
        if (current is null || current.host != host)
        {
            current = new UISystem(host);
        }
        return current;
    }

    /// <summary>The system of the running host, if a canvas or layout made one.</summary>
    public static UISystem? Existing => current is not null && current.host == EngineHost.Current ? current : null;

    public void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            c.enableSequence = ++sequence;
            canvases.Add(c);
        }
    }

    public void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        drawing.Remove(c);
    }

    /// <summary>Steps <paramref name="renderer"/>'s fade each frame until it ends.</summary>
    public void AddFade(CanvasRenderer renderer)
    {
        if (!fades.Contains(renderer))
        {
            fades.Add(renderer);
        }
    }

    /// <summary>A graphic or canvas came or went: every canvas walks its tree again.</summary>
    public void GraphicsChanged() => TreesChanged();

    /// <summary>What some tree draws may have changed (a graphic, group or mask enabled, a parent or order changed): every canvas walks again.</summary>
    internal static void TreesChanged() => Interlocked.Increment(ref treesStamp);

    /// <summary>Something drawn at <paramref name="t"/> changed: the canvas that walked it last walks again.</summary>
    internal static void Changed(Transform t) => t.drawingCanvas?.MarkChanged();

    /// <summary>Something <paramref name="c"/> draws with changed: the canvas that walked its object last walks again.</summary>
    internal static void Changed(Component c)
    {
        if (c.IsAttached)
        {
            c.transform.drawingCanvas?.MarkChanged();
        }
    }

    public void Step(FramePhase phase) => UpdateCanvases();

    /// <summary>Places root canvases, runs dirty layouts and rebuilds the draw order of every canvas.</summary>
    public void UpdateCanvases()
    {
        if (updating)
        {
            return;
        }
        updating = true;
        try
        {
            StepFades();
            int w = host.Screen.width;
            int h = host.Screen.height;
            foreach (var c in canvases)
            {
                if (c.isRootCanvas)
                {
                    if (c.GetComponent<CanvasScaler>() is { enabled: true } scaler)
                    {
                        scaler.Apply(c, w, h);
                    }
                    c.PlaceRoot(w, h);
                }
            }
            elements.BeforeLayout();
            layout.RebuildQueued();
            elements.AfterLayout();
            drawing.Clear();
            foreach (var c in canvases)
            {
                if (c.drawsItself)
                {
                    drawing.Add(c);
                }
                else
                {
                    c.renderOrder = -1;
                }
            }
            StableSort.Sort(drawing, comparer);
            int growths = Engine.Text.FontAtlas.Growths;
            for (int i = 0; i < drawing.Count; i++)
            {
                var c = drawing[i];
                c.renderOrder = i;
                var projection = c.Projection();
                if (NeedsWalk(c, projection))
                {
                    BuildDrawList(c, projection);
                }
            }
            if (growths != Engine.Text.FontAtlas.Growths)
            {
                RebuildMovedGlyphs();
            }
            elements.AfterGraphics();
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>
    /// A font atlas grew while the canvases were walked: the texts built before it would draw their glyphs from the
    /// old rectangles this frame, so they are laid out again now (they only read glyphs the atlas already holds).
    /// </summary>
    private void RebuildMovedGlyphs()
    {
        foreach (var c in drawing)
        {
            foreach (var e in c.drawList)
            {
                if (e.graphic is Text)
                {
                    e.graphic.BeforeDraw();
                    e.graphic.RebuildIfDirty();
                }
            }
        }
    }

    private void StepFades()
    {
        float dt = host.Time.deltaTime, udt = host.Time.unscaledDeltaTime;
        for (int i = fades.Count - 1; i >= 0; i--)
        {
            if (!fades[i].StepFade(dt, udt))
            {
                fades[i] = fades[^1];
                fades.RemoveAt(fades.Count - 1);
            }
        }
    }

    public void EmitOverlay(RenderList list)
    {
        foreach (var c in drawing)
        {
            if (IsOverlay(c))
            {
                EmitCanvas(c, list, CanvasProjection.Overlay);
            }
        }
        ImmediateGuiSystem.Existing(host)?.EmitOverlay(list);
    }

    internal static bool IsOverlay(Canvas c)
    {
        var root = c.rootCanvas;
        return root.renderMode == RenderMode.ScreenSpaceOverlay || (root.renderMode == RenderMode.ScreenSpaceCamera && root.worldCamera is null);
    }

    internal static void EmitCanvas(Canvas canvas, RenderList list, in CanvasProjection projection)
    {
        if (!canvas.finishedValid || canvas.changed || canvas.walkedStamp != treesStamp || !projection.Equals(canvas.finishedProjection))
        {
            var block = canvas.finished ??= new RenderList(256, 384, 8);
            block.Clear();
            foreach (var e in canvas.drawList)
            {
                if (e.alpha <= 0f)
                {
                    continue;
                }
                e.graphic.UpdateScreen(projection, e.alpha);
                block.SetClip(e.clip);
                e.graphic.EmitTo(block);
            }
            canvas.finishedValid = true;
            canvas.finishedProjection = projection;
        }
        list.Append(canvas.finished!);
        list.SetClip(default);
    }

    /// <summary>Whether <paramref name="canvas"/> must walk its tree: something under it changed since its last walk.</summary>
    private static bool NeedsWalk(Canvas canvas, in CanvasProjection projection)
    {
        if (canvas.changed || canvas.walkedStamp != treesStamp || canvas.walkedPlace != canvas.transform.NewestStamp() || !projection.Equals(canvas.walkedProjection))
        {
            return true;
        }
        foreach (var g in canvas.outsideWatchers)
        {
            g.BeforeDraw();
        }
        return canvas.changed;
    }

    private static void BuildDrawList(Canvas canvas, in CanvasProjection projection)
    {
        canvas.drawList.Clear();
        canvas.outsideWatchers.Clear();
        canvas.changed = false;
        canvas.walkedStamp = treesStamp;
        canvas.walkedProjection = projection;
        canvas.walkedPlace = canvas.transform.NewestStamp();
        canvas.finishedValid = false;
        Walk(canvas, canvas.transform, projection, 1f, default, false);
    }

    /// <summary>Marks every graphic at and under <paramref name="t"/> not drawn, as a walk that skips them would have.</summary>
    internal static void ForgetDepths(Transform t)
    {
        foreach (var comp in t.gameObject.ComponentList)
        {
            if (comp is Graphic g)
            {
                g.depth = -1;
            }
        }
        foreach (var child in t.ChildList)
        {
            ForgetDepths(child);
        }
    }

    private static void Walk(Canvas canvas, Transform t, in CanvasProjection projection, float alpha, Rect clip, bool clipping)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }
        if (t is RectTransform { subtreeCulled: true })
        {
            // Claimed even though passed over, so that showing it again makes this canvas walk.
            t.drawingCanvas = canvas;
            return;
        }
        Graphic? graphic = null;
        Rect childClip = clip;
        bool childClipping = clipping;
        foreach (var comp in go.ComponentList)
        {
            switch (comp)
            {
                case Canvas nested when nested != canvas && nested.isActiveAndEnabled && nested.overrideSorting:
                    return;
                case CanvasGroup group when group.isActiveAndEnabled:
                    alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
                    break;
                case RectMask2D rectMask when rectMask.isActiveAndEnabled:
                    Intersect(ref childClip, ref childClipping, ScreenBounds((RectTransform)t, projection));
                    break;
                case Mask mask when mask.isActiveAndEnabled && mask.MaskEnabled():
                    // No stencil in the renderer: a stencil mask clips to its rect's screen bounds.
                    Intersect(ref childClip, ref childClipping, ScreenBounds((RectTransform)t, projection));
                    break;
                case Graphic g when g.isActiveAndEnabled && graphic is null:
                    graphic = g;
                    break;
            }
        }
        t.drawingCanvas = canvas;
        if (graphic is not null)
        {
            bool drawn = false;
            if (!graphic.canvasRenderer.cull)
            {
                graphic.BeforeDraw();
                graphic.RebuildIfDirty();
                bool masked = clipping && graphic is not MaskableGraphic { maskable: false };
                var bounds = graphic.UpdateScreen(projection, alpha);
                if (!masked || (clip.width > 0 && clip.height > 0 && bounds.Overlaps(clip)))
                {
                    graphic.depth = canvas.drawList.Count;
                    var hidden = go.GetComponent<Mask>() is { } m && m.isActiveAndEnabled && !m.showMaskGraphic;
                    canvas.drawList.Add(new CanvasDrawEntry { graphic = graphic, clip = masked ? clip : default, alpha = hidden ? 0f : alpha });
                    drawn = true;
                    if (graphic.LooksOutside)
                    {
                        canvas.outsideWatchers.Add(graphic);
                    }
                }
            }
            if (!drawn)
            {
                graphic.depth = -1;
            }
        }
        var children = t.ChildList;
        var (from, to) = t is RectTransform rt ? rt.DrawnChildren : (0, children.Count);
        for (int i = from; i < to && i < children.Count; i++)
        {
            Walk(canvas, children[i], projection, alpha, childClip, childClipping);
        }
    }

    private static void Intersect(ref Rect clip, ref bool clipping, Rect r)
    {
        if (!clipping)
        {
            clip = r;
            clipping = true;
            return;
        }
        float xMin = MathF.Max(clip.xMin, r.xMin);
        float yMin = MathF.Max(clip.yMin, r.yMin);
        float xMax = MathF.Min(clip.xMax, r.xMax);
        float yMax = MathF.Min(clip.yMax, r.yMax);
        // An empty intersection keeps a zero-width rect; the draw walk culls everything under it.
        clip = xMax > xMin && yMax > yMin ? Rect.MinMaxRect(xMin, yMin, xMax, yMax) : new Rect(xMin, yMin, 0, 0);
    }

    internal static Rect ScreenBounds(RectTransform rt, in CanvasProjection projection)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        for (int i = 0; i < 4; i++)
        {
            corners[i] = new Vector3(projection.ToScreen(corners[i]), 0f);
        }
        return PointBounds.RectOf(corners);
    }

    private sealed class CanvasComparer : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            if (a is null || b is null)
            {
                return 0;
            }
            // Camera and world canvases are drawn in the camera passes, before the overlays.
            int c = IsOverlay(a).CompareTo(IsOverlay(b));
            if (c != 0)
            {
                return c;
            }
            c = SortingLayer.GetLayerValueFromID(a.sortingLayerID).CompareTo(SortingLayer.GetLayerValueFromID(b.sortingLayerID));
            if (c != 0)
            {
                return c;
            }
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            return c != 0 ? c : a.enableSequence.CompareTo(b.enableSequence);
        }
    }
}
