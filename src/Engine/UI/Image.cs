using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws a sprite (or plain colour) as one quad, nine slices, a fill or tiles.
/// <para>
/// Sliced vertex order, the same every time so mesh effects can index into it: 9 quads of 4 vertices (36 in all),
/// quad <c>column * 3 + row</c> with columns from the left and rows from the bottom up, each quad's vertices in the
/// order bottom-left, top-left, top-right, bottom-right (vertex <c>4 * quad + corner</c>), and its two triangles
/// (bl, tl, tr) and (tr, br, bl). As a triangle stream (<see cref="VertexHelper.GetUIVertexStream"/>) that is 54
/// entries, six a quad: bl, tl, tr, tr, br, bl. Without <see cref="fillCenter"/> the centre quad (vertices 16 to 19)
/// keeps its vertices but has no triangles, so the stream has 48 entries. Borders larger than the rect are scaled
/// down so they meet.
/// </para>
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    /// <summary>Tiles stop here so a tiny sprite on a huge rect cannot flood the frame.</summary>
    public const int MaxTiles = 4096;

    private Sprite? spriteValue;
    private Type typeValue;
    private bool preserveAspectValue;
    private bool fillCenterValue = true;
    private FillMethod fillMethodValue = FillMethod.Radial360;
    private float fillAmountValue = 1f;
    private bool fillClockwiseValue = true;
    private int fillOriginValue;
    private float ppuMultiplier = 1f;

    /// <summary>The sprite drawn; none draws the plain colour.</summary>
    public Sprite? sprite
    {
        get => spriteValue;
        set
        {
            if (spriteValue != value)
            {
                spriteValue = value;
                SetAllDirty();
            }
        }
    }

    /// <summary>How the sprite covers the rect: stretched, nine-sliced, tiled or filled.</summary>
    public Type type { get => typeValue; set { typeValue = value; SetVerticesDirty(); SetLayoutDirty(); } }

    /// <summary>Keeps the sprite's aspect inside the rect (simple and filled images), placed by the pivot.</summary>
    public bool preserveAspect { get => preserveAspectValue; set { preserveAspectValue = value; SetVerticesDirty(); } }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool fillCenter { get => fillCenterValue; set { fillCenterValue = value; SetVerticesDirty(); } }

    /// <summary>How a filled image fills: along an axis or round a corner, an edge or the centre.</summary>
    public FillMethod fillMethod { get => fillMethodValue; set { fillMethodValue = value; SetVerticesDirty(); } }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v != fillAmountValue)
            {
                fillAmountValue = v;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The direction of a radial fill.</summary>
    public bool fillClockwise { get => fillClockwiseValue; set { fillClockwiseValue = value; SetVerticesDirty(); } }

    /// <summary>
    /// Where the fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 corners 0 bottom-left,
    /// 1 top-left, 2 top-right, 3 bottom-right; radial 180 and 360 edges 0 bottom, 1 left, 2 top, 3 right.
    /// </summary>
    public int fillOrigin { get => fillOriginValue; set { fillOriginValue = value; SetVerticesDirty(); } }

    /// <summary>Scales how many canvas units one sprite pixel takes in sliced and tiled images.</summary>
    public float pixelsPerUnitMultiplier
    {
        get => ppuMultiplier;
        set { ppuMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); SetLayoutDirty(); }
    }

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            float spritePpu = spriteValue?.pixelsPerUnit ?? 100f;
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / (reference <= 0 ? 100f : reference) * ppuMultiplier;
        }
    }

    public override Texture? mainTexture => spriteValue?.texture;

    /// <summary>Whether the sprite has nine-slice borders.</summary>
    public bool hasBorder => spriteValue is { } s && s.border != Vector4.Zero;

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    /// <summary>The sprite's width in canvas units (the borders for sliced and tiled images).</summary>
    public virtual float preferredWidth
    {
        get
        {
            if (spriteValue is not { } s)
            {
                return 0;
            }
            return (typeValue is Type.Sliced or Type.Tiled ? s.border.X + s.border.Z : s.rect.width) / pixelsPerUnit;
        }
    }

    /// <summary>The sprite's height in canvas units (the borders for sliced and tiled images).</summary>
    public virtual float preferredHeight
    {
        get
        {
            if (spriteValue is not { } s)
            {
                return 0;
            }
            return (typeValue is Type.Sliced or Type.Tiled ? s.border.Y + s.border.W : s.rect.height) / pixelsPerUnit;
        }
    }

    /// <summary>Sizes the rect to the sprite's pixel size in canvas units.</summary>
    public override void SetNativeSize()
    {
        if (spriteValue is not { } s)
        {
            return;
        }
        float ppu = pixelsPerUnit;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rect = rectTransform.rect;
        Color32 c = color;
        if (spriteValue is null)
        {
            if (typeValue == Type.Filled)
            {
                GenerateFilled(vh, rect, new Rect(0, 0, 1, 1), c);
            }
            else
            {
                vh.AddQuad(rect, new Rect(0, 0, 1, 1), c);
            }
            return;
        }
        switch (typeValue)
        {
            case Type.Sliced when hasBorder:
                GenerateSliced(vh, rect, c);
                break;
            case Type.Tiled:
                GenerateTiled(vh, rect, c);
                break;
            case Type.Filled:
                GenerateFilled(vh, Aspect(rect), spriteValue.uvRect, c);
                break;
            default:
                vh.AddQuad(Aspect(rect), spriteValue.uvRect, c);
                break;
        }
    }

    private Rect Aspect(Rect rect)
    {
        if (!preserveAspectValue || spriteValue is not { } s || s.rect.height <= 0 || rect.height <= 0)
        {
            return rect;
        }
        float spriteRatio = s.rect.width / s.rect.height;
        float rectRatio = rect.width / rect.height;
        var pivot = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            float h = rect.width / spriteRatio;
            return new Rect(rect.x, rect.y + ((rect.height - h) * pivot.Y), rect.width, h);
        }
        float w = rect.height * spriteRatio;
        return new Rect(rect.x + ((rect.width - w) * pivot.X), rect.y, w, rect.height);
    }

    private void GenerateSliced(VertexHelper vh, Rect rect, Color32 c)
    {
        var s = spriteValue!;
        var uv = s.uvRect;
        var border = s.border;
        float tw = s.texture.Width, th = s.texture.Height;
        float ppu = pixelsPerUnit;
        // Borders in canvas units, scaled down when they don't fit.
        float left = border.X / ppu, bottom = border.Y / ppu, right = border.Z / ppu, top = border.W / ppu;
        if (left + right > rect.width && left + right > 0)
        {
            float k = rect.width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > rect.height && bottom + top > 0)
        {
            float k = rect.height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = stackalloc float[4] { rect.xMin, rect.xMin + left, rect.xMax - right, rect.xMax };
        Span<float> ys = stackalloc float[4] { rect.yMin, rect.yMin + bottom, rect.yMax - top, rect.yMax };
        Span<float> us = stackalloc float[4] { uv.xMin, uv.xMin + (border.X / tw), uv.xMax - (border.Z / tw), uv.xMax };
        Span<float> vs = stackalloc float[4] { uv.yMin, uv.yMin + (border.Y / th), uv.yMax - (border.W / th), uv.yMax };
        for (int col = 0; col < 3; col++)
        {
            for (int row = 0; row < 3; row++)
            {
                int first = vh.currentVertCount;
                vh.AddVert(new Vector3(xs[col], ys[row], 0), c, new Vector2(us[col], vs[row]));
                vh.AddVert(new Vector3(xs[col], ys[row + 1], 0), c, new Vector2(us[col], vs[row + 1]));
                vh.AddVert(new Vector3(xs[col + 1], ys[row + 1], 0), c, new Vector2(us[col + 1], vs[row + 1]));
                vh.AddVert(new Vector3(xs[col + 1], ys[row], 0), c, new Vector2(us[col + 1], vs[row]));
                if (!fillCenterValue && row == 1 && col == 1)
                {
                    continue;
                }
                vh.AddTriangle(first, first + 1, first + 2);
                vh.AddTriangle(first + 2, first + 3, first);
            }
        }
    }

    private void GenerateTiled(VertexHelper vh, Rect rect, Color32 c)
    {
        var s = spriteValue!;
        var uv = s.uvRect;
        float ppu = pixelsPerUnit;
        float tileW = s.rect.width / ppu, tileH = s.rect.height / ppu;
        if (tileW <= 0 || tileH <= 0 || rect.width <= 0 || rect.height <= 0)
        {
            return;
        }
        int nx = (int)MathF.Ceiling(rect.width / tileW);
        int ny = (int)MathF.Ceiling(rect.height / tileH);
        if ((long)nx * ny > MaxTiles)
        {
            // Too many tiles: stretch one tile instead of flooding the frame.
            vh.AddQuad(rect, uv, c);
            return;
        }
        for (int y = 0; y < ny; y++)
        {
            float y0 = rect.yMin + (y * tileH);
            float y1 = MathF.Min(y0 + tileH, rect.yMax);
            float vFrac = (y1 - y0) / tileH;
            for (int x = 0; x < nx; x++)
            {
                float x0 = rect.xMin + (x * tileW);
                float x1 = MathF.Min(x0 + tileW, rect.xMax);
                float uFrac = (x1 - x0) / tileW;
                vh.AddQuad(Rect.MinMaxRect(x0, y0, x1, y1), new Rect(uv.x, uv.y, uv.width * uFrac, uv.height * vFrac), c);
            }
        }
    }

    private void GenerateFilled(VertexHelper vh, Rect rect, Rect uv, Color32 c)
    {
        float amount = fillAmountValue;
        if (amount <= 0f)
        {
            return;
        }
        if (fillMethodValue == FillMethod.Horizontal)
        {
            float w = rect.width * amount, uw = uv.width * amount;
            var r = fillOriginValue == 1 ? new Rect(rect.xMax - w, rect.y, w, rect.height) : new Rect(rect.x, rect.y, w, rect.height);
            var u = fillOriginValue == 1 ? new Rect(uv.xMax - uw, uv.y, uw, uv.height) : new Rect(uv.x, uv.y, uw, uv.height);
            vh.AddQuad(r, u, c);
            return;
        }
        if (fillMethodValue == FillMethod.Vertical)
        {
            float h = rect.height * amount, uh = uv.height * amount;
            var r = fillOriginValue == 1 ? new Rect(rect.x, rect.yMax - h, rect.width, h) : new Rect(rect.x, rect.y, rect.width, h);
            var u = fillOriginValue == 1 ? new Rect(uv.x, uv.yMax - uh, uv.width, uh) : new Rect(uv.x, uv.y, uv.width, uh);
            vh.AddQuad(r, u, c);
            return;
        }
        RadialFill(vh, rect, uv, c);
    }

    private void RadialFill(VertexHelper vh, Rect rect, Rect uv, Color32 c)
    {
        // The filled part is the rect cut by a wedge from a centre: a fan over the centre, the wedge's first edge,
        // the rect corners inside the wedge and its last edge.
        Vector2 center;
        Vector2 inward;
        float total;
        int origin = ((fillOriginValue % 4) + 4) % 4;
        switch (fillMethodValue)
        {
            case FillMethod.Radial90:
                center = origin switch { 0 => rect.min, 1 => new Vector2(rect.xMin, rect.yMax), 2 => rect.max, _ => new Vector2(rect.xMax, rect.yMin) };
                inward = origin switch { 0 => new Vector2(1, 1), 1 => new Vector2(1, -1), 2 => new Vector2(-1, -1), _ => new Vector2(-1, 1) };
                total = 90f;
                break;
            case FillMethod.Radial180:
                center = origin switch { 0 => new Vector2(rect.center.X, rect.yMin), 1 => new Vector2(rect.xMin, rect.center.Y), 2 => new Vector2(rect.center.X, rect.yMax), _ => new Vector2(rect.xMax, rect.center.Y) };
                inward = origin switch { 0 => new Vector2(0, 1), 1 => new Vector2(1, 0), 2 => new Vector2(0, -1), _ => new Vector2(-1, 0) };
                total = 180f;
                break;
            default:
                center = rect.center;
                inward = origin switch { 0 => new Vector2(0, -1), 1 => new Vector2(-1, 0), 2 => new Vector2(0, 1), _ => new Vector2(1, 0) };
                total = 360f;
                break;
        }
        float dir = fillClockwiseValue ? -1f : 1f;
        float inwardAngle = MathF.Atan2(inward.Y, inward.X) * (180f / MathF.PI);
        // A full wedge is centred on the inward direction, except the full turn, which starts there.
        float start = total >= 360f ? inwardAngle : inwardAngle - (dir * total * 0.5f);
        float sweep = total * fillAmountValue;
        int first = vh.currentVertCount;
        AddFillVert(vh, center, rect, uv, c);
        AddFillVert(vh, Boundary(rect, center, start), rect, uv, c);
        Span<Vector2> corners = stackalloc Vector2[4] { rect.min, new Vector2(rect.xMin, rect.yMax), rect.max, new Vector2(rect.xMax, rect.yMin) };
        Span<float> rel = stackalloc float[4];
        int count = 0;
        Span<int> order = stackalloc int[4];
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            if (d.LengthSquared() < 1e-8f)
            {
                continue;
            }
            float a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float r = Repeat((a - start) * dir, 360f);
            if (r > 1e-3f && r < sweep - 1e-3f)
            {
                rel[count] = r;
                order[count++] = i;
            }
        }
        // Few corners: a small insertion sort keeps them in sweep order.
        for (int i = 1; i < count; i++)
        {
            for (int j = i; j > 0 && rel[j] < rel[j - 1]; j--)
            {
                (rel[j], rel[j - 1]) = (rel[j - 1], rel[j]);
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
            }
        }
        for (int i = 0; i < count; i++)
        {
            AddFillVert(vh, corners[order[i]], rect, uv, c);
        }
        AddFillVert(vh, Boundary(rect, center, start + (dir * sweep)), rect, uv, c);
        int last = vh.currentVertCount - 1;
        for (int v = first + 1; v < last; v++)
        {
            vh.AddTriangle(first, v, v + 1);
        }
    }

    private static float Repeat(float t, float length) => t - (MathF.Floor(t / length) * length);

    private static void AddFillVert(VertexHelper vh, Vector2 p, Rect rect, Rect uv, Color32 c)
    {
        float u = rect.width > 0 ? (p.X - rect.x) / rect.width : 0;
        float v = rect.height > 0 ? (p.Y - rect.y) / rect.height : 0;
        vh.AddVert(new Vector3(p, 0), c, new Vector2(uv.x + (u * uv.width), uv.y + (v * uv.height)));
    }

    private static Vector2 Boundary(Rect rect, Vector2 from, float angleDegrees)
    {
        float a = angleDegrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = float.MaxValue;
        if (d.X > 1e-6f)
        {
            t = MathF.Min(t, (rect.xMax - from.X) / d.X);
        }
        else if (d.X < -1e-6f)
        {
            t = MathF.Min(t, (rect.xMin - from.X) / d.X);
        }
        if (d.Y > 1e-6f)
        {
            t = MathF.Min(t, (rect.yMax - from.Y) / d.Y);
        }
        else if (d.Y < -1e-6f)
        {
            t = MathF.Min(t, (rect.yMin - from.Y) / d.Y);
        }
        if (t == float.MaxValue || t < 0)
        {
            t = 0;
        }
        var p = from + (d * t);
        return new Vector2(Math.Clamp(p.X, rect.xMin, rect.xMax), Math.Clamp(p.Y, rect.yMin, rect.yMax));
    }
}
