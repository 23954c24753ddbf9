using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic fills its mesh in local rect space (<see cref="OnPopulateMesh"/>),
/// mesh effects on the same object rewrite it, and the canvas keeps the result until the graphic is marked dirty.
/// The screen-space copy is kept too and recomputed only when the graphic moved, its tint or alpha changed, or the
/// canvas projection changed, so a steady frame copies cached vertices and allocates nothing.
/// </summary>
public abstract class Graphic : Behaviour
{
    private static readonly List<IMeshModifier> modifierScratch = new();
    private static readonly VertexHelper sharedHelper = new();

    private Color colorValue = Color.white;
    private Material? materialValue;
    private Canvas? canvasCache;
    private bool canvasCacheValid;

    // Local mesh after modifiers.
    private UIVertex[] localVertices = Array.Empty<UIVertex>();
    private int[] localIndices = Array.Empty<int>();
    private int localVertexCount;
    private int localIndexCount;
    private int secondaryIndexStart = -1;
    private bool verticesDirty = true;
    private bool materialDirty = true;

    // Screen copy.
    private Vertex[] screenVertices = Array.Empty<Vertex>();
    private bool screenValid;
    private Matrix4 screenMatrix;
    private CanvasProjection screenProjection;
    private Color32 screenTint;
    private Rect screenBounds;

    private CanvasRenderer? rendererValue;

    /// <summary>Tint baked into the vertices.</summary>
    public virtual Color color
    {
        get => colorValue;
        set
        {
            if (colorValue != value)
            {
                colorValue = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>
    /// What graphics without a material of their own draw with; null draws them with the default UI shader. A game sets
    /// it once at start, to change the shader of the whole interface at once.
    /// </summary>
    public static Material? defaultGraphicMaterial
    {
        get => defaultMaterialValue;
        set
        {
            defaultMaterialValue = value;
            UISystem.TreesChanged();
        }
    }

    private static Material? defaultMaterialValue;

    /// <summary>The material drawn with; null for the default UI material.</summary>
    public virtual Material? material
    {
        get => materialValue;
        set
        {
            if (materialValue != value)
            {
                materialValue = value;
                SetMaterialDirty();
            }
        }
    }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>When set, the graphic is not drawn and not hit (the canvas renderer's cull flag).</summary>
    public bool cull
    {
        get => canvasRenderer.cull;
        set => canvasRenderer.cull = value;
    }

    /// <summary>The drawing state beside this graphic; added when missing.</summary>
    public CanvasRenderer canvasRenderer
    {
        get
        {
            if (rendererValue is null || rendererValue.IsDestroyed)
            {
                rendererValue = GetComponent<CanvasRenderer>() ?? gameObject.AddComponent<CanvasRenderer>();
            }
            return rendererValue;
        }
    }

    /// <summary>The texture drawn; null draws plain colour.</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>Index of this graphic in its canvas's draw order in the last built frame, or -1 when it was not drawn.</summary>
    public int depth { get; internal set; } = -1;

    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"graphic '{name}' needs a rect transform: create its object with new GameObject(name, rectTransform: true)");

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            if (!canvasCacheValid || (canvasCache is not null && canvasCache.IsDestroyed))
            {
                canvasCache = FindCanvas(transform);
                canvasCacheValid = true;
            }
            return canvasCache;
        }
    }

    /// <summary>Whether the mesh waits to be rebuilt.</summary>
    public bool IsVerticesDirty => verticesDirty;

    /// <summary>Whether the material changed since the last draw.</summary>
    public bool IsMaterialDirty => materialDirty;

    /// <summary>Number of times the mesh was rebuilt, for tests and profiling.</summary>
    public int RebuildCount { get; private set; }

    /// <summary>Marks the mesh for rebuilding before the next draw.</summary>
    public virtual void SetVerticesDirty()
    {
        verticesDirty = true;
        screenValid = false;
        MarkCanvasChanged();
    }

    public virtual void SetMaterialDirty()
    {
        materialDirty = true;
        MarkCanvasChanged();
    }

    private void MarkCanvasChanged() => UISystem.Changed(this);

    /// <summary>Marks the layout that this graphic is part of for rebuilding.</summary>
    public virtual void SetLayoutDirty()
    {
        if (transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>
    /// Fades the tint applied on top of the vertex colours (the selectable states use it) to <paramref name="target"/>
    /// over <paramref name="duration"/> seconds; at once when the duration is 0 or the graphic is inactive.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(target, duration, ignoreTimeScale, useAlpha, true);

    /// <summary>Fades the tint's colour, its alpha or both.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGBA)
    {
        var cr = canvasRenderer;
        var from = cr.GetColor();
        var to = new Color(useRGBA ? target.r : from.r, useRGBA ? target.g : from.g, useRGBA ? target.b : from.b, useAlpha ? target.a : from.a);
        if (duration <= 0 || !isActiveAndEnabled || EngineHost.Current is not { } host)
        {
            cr.SetColor(to);
            return;
        }
        cr.StartFade(to, duration, ignoreTimeScale);
        UISystem.For(host).AddFade(cr);
    }

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, true, false);

    /// <summary>The tint set through the canvas renderer.</summary>
    public Color canvasRendererColor => canvasRenderer.GetColor();

    /// <summary>Sizes the rect to the natural size of what the graphic shows.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>
    /// Whether a point on the screen hits this graphic once the raycast filters above are asked: canvas groups that
    /// block no raycasts, masks, and any <see cref="ICanvasRaycastFilter"/> on this object and its parents.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isActiveAndEnabled)
        {
            return false;
        }
        bool ignoreGroups = false;
        for (var t = transform; t is not null; t = t.parent)
        {
            bool stop = false;
            foreach (var comp in t.gameObject.ComponentList)
            {
                if (comp is Canvas { isActiveAndEnabled: true, overrideSorting: true } && t != transform)
                {
                    stop = true;
                }
                if (comp is CanvasGroup group && group.isActiveAndEnabled)
                {
                    if (!ignoreGroups && !group.blocksRaycasts)
                    {
                        return false;
                    }
                    if (group.ignoreParentGroups)
                    {
                        ignoreGroups = true;
                    }
                    continue;
                }
                if (comp is ICanvasRaycastFilter filter && comp is not Behaviour { isActiveAndEnabled: false })
                {
                    if (!filter.IsRaycastLocationValid(screenPoint, eventCamera))
                    {
                        return false;
                    }
                }
            }
            if (stop)
            {
                break;
            }
        }
        return true;
    }

    /// <summary>Fills the mesh in local rect space; the default is one quad over the rect in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        vh.AddQuad(rectTransform.rect, new Rect(0, 0, 1, 1), color);
    }

    /// <summary>
    /// For graphics that draw from two textures (text with inline sprites): how many quads at the end of the stream
    /// are drawn with <see cref="secondaryTexture"/>. Effects that add vertices must keep those quads last.
    /// </summary>
    protected virtual int secondaryQuadCount => 0;

    protected virtual Texture? secondaryTexture => null;

    protected override void OnEnable()
    {
        canvasCacheValid = false;
        if (EngineHost.Current is { } host)
        {
            UISystem.For(host).GraphicsChanged();
        }
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        depth = -1;
        UISystem.TreesChanged();
        SetLayoutDirty();
    }

    protected override void OnTransformParentChanged()
    {
        canvasCacheValid = false;
        SetAllDirty();
    }

    protected override void OnRectTransformDimensionsChange() => SetVerticesDirty();

    /// <summary>A copy builds its own meshes: the buffers are fresh, nothing is cached yet.</summary>
    protected override void OnCloned(Component source)
    {
        localVertices = Array.Empty<UIVertex>();
        localIndices = Array.Empty<int>();
        screenVertices = Array.Empty<Vertex>();
        localVertexCount = localIndexCount = 0;
        verticesDirty = true;
        materialDirty = true;
        screenValid = false;
        canvasCacheValid = false;
        depth = -1;
        RebuildCount = 0;
    }

    protected override void OnDestroy() => depth = -1;

    /// <summary>Called before each draw walk; a graphic whose look depends on something outside (a font atlas) checks it here.</summary>
    internal virtual void BeforeDraw() { }

    /// <summary>Whether <see cref="BeforeDraw"/> has anything to check, so a canvas that skips its walk still asks.</summary>
    internal virtual bool LooksOutside => false;

    internal void RebuildIfDirty()
    {
        if (!verticesDirty)
        {
            return;
        }
        verticesDirty = false;
        screenValid = false;
        RebuildCount++;
        var vh = sharedHelper;
        vh.Clear();
        try
        {
            OnPopulateMesh(vh);
            modifierScratch.Clear();
            gameObject.GetComponents(modifierScratch);
            foreach (var m in modifierScratch)
            {
                if (m is Behaviour { enabled: false })
                {
                    continue;
                }
                m.ModifyMesh(vh);
            }
        }
        catch (Exception e)
        {
            // A failing graphic or effect draws nothing until it is marked dirty again; the rest of the canvas draws.
            Log.Exception(e, $"mesh of '{name}' ({GetType().Name}) could not be built");
            vh.Clear();
        }
        finally
        {
            modifierScratch.Clear();
        }
        localVertexCount = vh.currentVertCount;
        localIndexCount = vh.currentIndexCount;
        if (localVertices.Length < localVertexCount)
        {
            localVertices = new UIVertex[Math.Max(localVertexCount, localVertices.Length * 2)];
        }
        if (localIndices.Length < localIndexCount)
        {
            localIndices = new int[Math.Max(localIndexCount, localIndices.Length * 2)];
        }
        vh.Vertices.CopyTo(localVertices);
        vh.Indices.CopyTo(localIndices);
        int secondary = secondaryQuadCount * 6;
        secondaryIndexStart = secondary > 0 && secondary <= localIndexCount ? localIndexCount - secondary : -1;
    }

    /// <summary>Local mesh vertices after the last rebuild (for tests and effects inspection).</summary>
    public ReadOnlySpan<UIVertex> MeshVertices => localVertices.AsSpan(0, localVertexCount);

    public ReadOnlySpan<int> MeshIndices => localIndices.AsSpan(0, localIndexCount);

    /// <summary>Brings the screen copy up to date and returns its bounds.</summary>
    internal Rect UpdateScreen(in CanvasProjection projection, float alpha)
    {
        var m = transform.localToWorldMatrix;
        var tint = canvasRenderer.GetColor();
        Color32 tint32 = new Color(tint.r, tint.g, tint.b, tint.a * alpha);
        if (screenValid && m == screenMatrix && tint32 == screenTint && projection.Equals(screenProjection))
        {
            return screenBounds;
        }
        screenMatrix = m;
        screenTint = tint32;
        screenProjection = projection;
        screenValid = true;
        if (screenVertices.Length < localVertexCount)
        {
            screenVertices = new Vertex[Math.Max(localVertexCount, screenVertices.Length * 2)];
        }
        bool white = tint32 == Color32.white;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < localVertexCount; i++)
        {
            ref readonly var lv = ref localVertices[i];
            var p = projection.ToScreen(m.MultiplyPoint3x4(lv.position));
            var c = white ? lv.color : Multiply(lv.color, tint32);
            screenVertices[i] = new Vertex(p, lv.uv0, c) { uv1 = lv.uv1 };
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        // A graphic without vertices (an invisible hit area) is as big as its rect, so masks cull it by that.
        screenBounds = localVertexCount == 0 ? UISystem.ScreenBounds(rectTransform, projection) : Rect.MinMaxRect(minX, minY, maxX, maxY);
        return screenBounds;
    }

    /// <summary>Copies the screen mesh into the render list.</summary>
    internal void EmitTo(RenderList list)
    {
        materialDirty = false;
        if (localIndexCount == 0)
        {
            return;
        }
        int primaryIndices = secondaryIndexStart >= 0 ? secondaryIndexStart : localIndexCount;
        var drawn = material ?? defaultGraphicMaterial;
        list.Add(mainTexture, drawn, localVertexCount, primaryIndices, out var vs, out var ids, out int baseVertex);
        screenVertices.AsSpan(0, localVertexCount).CopyTo(vs);
        for (int i = 0; i < primaryIndices; i++)
        {
            ids[i] = baseVertex + localIndices[i];
        }
        if (secondaryIndexStart >= 0)
        {
            int count = localIndexCount - secondaryIndexStart;
            list.Add(secondaryTexture, drawn, 0, count, out _, out var ids2, out _);
            for (int i = 0; i < count; i++)
            {
                ids2[i] = baseVertex + localIndices[secondaryIndexStart + i];
            }
        }
    }

    private static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)((a.r * b.r) / 255), (byte)((a.g * b.g) / 255), (byte)((a.b * b.b) / 255), (byte)((a.a * b.a) / 255));

    private static Canvas? FindCanvas(Transform? t)
    {
        for (; t is not null; t = t.parent)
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

    internal void InvalidateCanvas() => canvasCacheValid = false;
}
