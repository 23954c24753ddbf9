using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Everything one frame draws, in draw order: screen-space vertices, indices and the batches that group them.
/// Buffers grow once and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class RenderList
{
    private Vertex[] vertices;
    private int[] indices;
    private DrawBatch[] batches;
    private Rect currentClip;

    public RenderList()
        : this(4096, 6144, 256)
    {
    }

    /// <summary>A list that starts small (a canvas's own finished draws) and grows as the frame needs.</summary>
    internal RenderList(int vertexCapacity, int indexCapacity, int batchCapacity)
    {
        vertices = new Vertex[Math.Max(1, vertexCapacity)];
        indices = new int[Math.Max(1, indexCapacity)];
        batches = new DrawBatch[Math.Max(1, batchCapacity)];
    }

    public Color ClearColor { get; set; } = Color.black;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int BatchCount { get; private set; }

    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);
    public ReadOnlySpan<DrawBatch> Batches => batches.AsSpan(0, BatchCount);

    /// <summary>Screen size in pixels the list was built for.</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Draws replace what is under them instead of blending over it (blits).</summary>
    public bool Replace { get; set; }

    public void Clear()
    {
        Replace = false;
        VertexCount = 0;
        IndexCount = 0;
        BatchCount = 0;
        currentClip = default;
    }

    /// <summary>Clip rectangle (screen pixels) for what is added next; default to stop clipping.</summary>
    public void SetClip(Rect clip) => currentClip = clip;

    /// <summary>Reserves vertices and indices for one draw and returns spans to fill; indices are relative to the first vertex.</summary>
    public void Add(Texture? texture, Material? material, int vertexCount, int indexCount, out Span<Vertex> vertexSpan, out Span<int> indexSpan, out int baseVertex) =>
        Add(texture, material, null, vertexCount, indexCount, out vertexSpan, out indexSpan, out baseVertex);

    /// <summary>Reserves a draw with per-renderer properties; draws with different blocks never share a batch.</summary>
    public void Add(Texture? texture, Material? material, MaterialPropertyBlock? properties, int vertexCount, int indexCount, out Span<Vertex> vertexSpan, out Span<int> indexSpan, out int baseVertex)
    {
        EnsureCapacity(vertexCount, indexCount);
        ref var batch = ref CurrentBatch(texture, material, properties);
        baseVertex = VertexCount;
        vertexSpan = vertices.AsSpan(VertexCount, vertexCount);
        indexSpan = indices.AsSpan(IndexCount, indexCount);
        VertexCount += vertexCount;
        IndexCount += indexCount;
        batch.indexCount += indexCount;
    }

    /// <summary>
    /// Adds every draw of <paramref name="block"/> in its order, as if each had been added here: the vertices are copied
    /// as one run, the indices moved past this list's vertices, and each batch joins this list's last one when they
    /// match. Leaves the clip at the block's last.
    /// </summary>
    public void Append(RenderList block)
    {
        if (block.BatchCount == 0)
        {
            return;
        }
        EnsureCapacity(block.VertexCount, block.IndexCount);
        int baseVertex = VertexCount;
        block.Vertices.CopyTo(vertices.AsSpan(VertexCount));
        Offset(block.Indices, indices.AsSpan(IndexCount, block.IndexCount), baseVertex);
        VertexCount += block.VertexCount;
        foreach (ref readonly var b in block.Batches)
        {
            currentClip = b.clip;
            ref var batch = ref CurrentBatch(b.texture, b.material, b.properties);
            IndexCount += b.indexCount;
            batch.indexCount += b.indexCount;
        }
    }

    private static void Offset(ReadOnlySpan<int> source, Span<int> target, int by)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated && source.Length >= Vector<int>.Count)
        {
            var add = new Vector<int>(by);
            for (; i <= source.Length - Vector<int>.Count; i += Vector<int>.Count)
            {
                (new Vector<int>(source.Slice(i)) + add).CopyTo(target.Slice(i));
            }
        }
        for (; i < source.Length; i++)
        {
            target[i] = source[i] + by;
        }
    }

    /// <summary>Adds a quad from four corners in order bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(Texture? texture, Material? material, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Rect uv, Color32 color) =>
        AddQuad(texture, material, null, bl, tl, tr, br, uv, color);

    public void AddQuad(Texture? texture, Material? material, MaterialPropertyBlock? properties, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Rect uv, Color32 color)
    {
        Add(texture, material, properties, 4, 6, out var v, out var i, out var b);
        v[0] = new Vertex(bl, new Vector2(uv.xMin, uv.yMin), color);
        v[1] = new Vertex(tl, new Vector2(uv.xMin, uv.yMax), color);
        v[2] = new Vertex(tr, new Vector2(uv.xMax, uv.yMax), color);
        v[3] = new Vertex(br, new Vector2(uv.xMax, uv.yMin), color);
        i[0] = b; i[1] = b + 1; i[2] = b + 2;
        i[3] = b + 2; i[4] = b + 3; i[5] = b;
    }

    /// <summary>The last <paramref name="count"/> vertices added, to adjust what a helper wrote.</summary>
    public Span<Vertex> LastVertices(int count) => vertices.AsSpan(VertexCount - count, count);

    /// <summary>Adds an axis-aligned rectangle in screen pixels.</summary>
    public void AddRect(Rect r, Color32 color, Texture? texture = null, Rect? uv = null) =>
        AddQuad(texture, null, new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin), uv ?? new Rect(0, 0, 1, 1), color);

    /// <summary>Adds a line of the given width as a quad.</summary>
    public void AddLine(Vector2 a, Vector2 b, float width, Color32 color)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-6f)
        {
            return;
        }
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        AddQuad(null, null, a - n, a + n, b + n, b - n, new Rect(0, 0, 1, 1), color);
    }

    /// <summary>Adds a filled circle as a fan of <paramref name="segments"/> triangles.</summary>
    public void AddCircle(Vector2 center, float radius, Color32 color, int segments = 24)
    {
        Add(null, null, segments + 1, segments * 3, out var v, out var idx, out var b);
        v[0] = new Vertex(center, new Vector2(0.5f, 0.5f), color);
        for (int s = 0; s < segments; s++)
        {
            float a = s * MathF.Tau / segments;
            v[s + 1] = new Vertex(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, new Vector2(0.5f, 0.5f), color);
            idx[(s * 3) + 0] = b;
            idx[(s * 3) + 1] = b + 1 + s;
            idx[(s * 3) + 2] = b + 1 + ((s + 1) % segments);
        }
    }

    private ref DrawBatch CurrentBatch(Texture? texture, Material? material, MaterialPropertyBlock? properties)
    {
        // A renderer would draw a released texture as its blank default: the placeholder says what happened instead.
        if ((texture ?? material?.mainTexture) is { IsReleased: true } released)
        {
            texture = MissingPicture.Substitute(released);
        }
        if (BatchCount > 0)
        {
            ref var last = ref batches[BatchCount - 1];
            // Renderers whose blocks hold equal values (units of one team) still share a batch.
            if (last.texture == texture && last.material == material && last.clip == currentClip
                && (last.properties == properties || (last.properties is not null && properties is not null && last.properties.Set.SameValues(properties.Set))))
            {
                return ref last;
            }
        }
        if (BatchCount == batches.Length)
        {
            Array.Resize(ref batches, batches.Length * 2);
        }
        batches[BatchCount] = new DrawBatch { texture = texture, material = material, properties = properties, firstIndex = IndexCount, indexCount = 0, clip = currentClip };
        return ref batches[BatchCount++];
    }

    private void EnsureCapacity(int moreVertices, int moreIndices)
    {
        if (VertexCount + moreVertices > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + moreVertices));
        }
        if (IndexCount + moreIndices > indices.Length)
        {
            Array.Resize(ref indices, Math.Max(indices.Length * 2, IndexCount + moreIndices));
        }
    }
}
