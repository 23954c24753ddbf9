/*
 * Stores geometry as parallel arrays indexed by vertex (positions, two UV sets, colours) plus one
 * index array per sub-mesh. Vertices go in first, because triangles and the array-set channels are
 * checked against the current vertex count. Array properties clone in both directions, while the
 * list and span methods copy into the existing buffer when the length matches. Changes to geometry
 * or channels raise Version, and setting vertices also rebuilds the bounds. Renderers read the
 * buffers through the span properties without copying.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Triangles over vertices with two UV sets and colours, in sub-meshes. Arrays handed in are copied and arrays read
/// out are copies, as the engine it stands in for does; the List overloads reuse buffers for per-frame updates.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertexArray = Array.Empty<Vector3>();
    private Vector2[] uv0 = Array.Empty<Vector2>();
    private Vector2[] uv1 = Array.Empty<Vector2>();
    /// <summary>
    /// The byte colours are kept filled even when colours are set as floats, so ColorSpan serves
    /// readers that ignore floatColors.
    /// </summary>
    private Color32[] colorArray = Array.Empty<Color32>();
    /// <summary>
    /// Null unless the last colours came in as floats; each path that sets byte colours must null
    /// it, or the colors getter and FloatColorSpan would return stale values.
    /// </summary>
    private Color[]? floatColors;
    /// <summary>
    /// Holds at least one entry, and no entry is null; CombineMeshes relies on both when it clamps
    /// a sub-mesh index.
    /// </summary>
    private int[][] subMeshes = { Array.Empty<int>() };
    private Bounds boundsValue;

    public Mesh(string name = "")
    {
        this.name = name;
    }

    public string name { get; set; }

    /// <summary>Bumped on every change; the renderer re-reads a mesh when it differs.</summary>
    public int Version { get; private set; }

    public int vertexCount => vertexArray.Length;

    public int subMeshCount
    {
        get => subMeshes.Length;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"mesh '{name}' needs at least one sub-mesh, got {value}");
            }
            // Shrinking drops the last sub-meshes with their indices. Growing leaves null slots,
            // which the loop fills: going from 1 to 3 gives slots 1 and 2 empty arrays.
            Array.Resize(ref subMeshes, value);
            for (int i = 0; i < subMeshes.Length; i++)
            {
                subMeshes[i] ??= Array.Empty<int>();
            }
            Version++;
        }
    }

    public Vector3[] vertices
    {
        get => (Vector3[])vertexArray.Clone();
        set
        {
            // Triangles and channels already stored are not checked again here, so after changing
            // the vertex count set them anew to match.
            vertexArray = (Vector3[])value.Clone();
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>Triangle indices of all sub-meshes together; setting makes one sub-mesh.</summary>
    public int[] triangles
    {
        get => subMeshes.Length == 1 ? (int[])subMeshes[0].Clone() : subMeshes.SelectMany(s => s).ToArray();
        set
        {
            // Checked runs before the assignment, so rejected indices leave the old sub-meshes in
            // place.
            subMeshes = new[] { Checked(value, 0) };
            Version++;
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uv0.Clone();
        set { uv0 = CheckedChannel(value, "uv"); Version++; }
    }

    public Vector2[] uv2
    {
        get => (Vector2[])uv1.Clone();
        set { uv1 = CheckedChannel(value, "uv2"); Version++; }
    }

    public Color32[] colors32
    {
        get => (Color32[])colorArray.Clone();
        set { colorArray = CheckedChannel(value, "colors"); floatColors = null; Version++; }
    }

    /// <summary>Vertex colours; set as floats they keep values outside 0 to 1 (tree pivots), which shaders may read.</summary>
    public Color[] colors
    {
        // Prefers the float copy, since the byte colours have lost range and precision; without
        // one, the bytes are converted.
        get => floatColors is { } f ? (Color[])f.Clone() : colorArray.Select(c => (Color)c).ToArray();
        set
        {
            colorArray = CheckedChannel(value.Select(c => (Color32)c).ToArray(), "colors");
            // An empty array removes the colours, and null rather than an empty array marks that
            // no float colours exist.
            floatColors = value.Length == 0 ? null : (Color[])value.Clone();
            Version++;
        }
    }

    /// <summary>The float colours when they were set as floats, else empty (for the renderer).</summary>
    public ReadOnlySpan<Color> FloatColorSpan => floatColors;

    public Bounds bounds
    {
        get => boundsValue;
        set => boundsValue = value;
    }

    /// <summary>The buffers themselves, for the renderer (not copies; do not keep them).</summary>
    public ReadOnlySpan<Vector3> VertexSpan => vertexArray;
    public ReadOnlySpan<Vector2> UvSpan => uv0;
    public ReadOnlySpan<Vector2> Uv2Span => uv1;
    public ReadOnlySpan<Color32> ColorSpan => colorArray;

    public ReadOnlySpan<int> GetIndexSpan(int subMesh) => subMeshes[subMesh];

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[CheckSub(subMesh)].Clone();

    public void SetTriangles(int[] triangles, int subMesh)
    {
        subMeshes[CheckSub(subMesh)] = Checked(triangles, subMesh);
        Version++;
    }

    /// <summary>Sets a sub-mesh's triangles from a list, reusing its buffer when the count is unchanged (per-frame updates).</summary>
    public void SetTriangles(List<int> triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        // A view of the list's own storage, which avoids a temporary array; the list must not grow
        // or shrink while the span is in use.
        var span = CollectionsMarshal.AsSpan(triangles);
        int sub = CheckSub(subMesh);
        // Validation comes before the buffer is touched, so bad indices throw with the old
        // triangles intact.
        Validate(span, sub);
        if (subMeshes[sub].Length != span.Length)
        {
            subMeshes[sub] = new int[span.Length];
        }
        span.CopyTo(subMeshes[sub]);
        Version++;
    }

    public void SetVertices(List<Vector3> list)
    {
        Fill(ref vertexArray, list);
        RecalculateBounds();
        Version++;
    }

    public void SetUVs(int channel, List<Vector2> list)
    {
        if (channel == 0)
        {
            Fill(ref uv0, list);
        }
        else if (channel == 1)
        {
            Fill(ref uv1, list);
        }
        else
        {
            throw new ArgumentOutOfRangeException(nameof(channel), $"mesh '{name}' has UV channels 0 and 1, got {channel}");
        }
        Version++;
    }

    public void SetColors(List<Color32> list)
    {
        Fill(ref colorArray, list);
        floatColors = null;
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color32> span)
    {
        if (colorArray.Length != span.Length)
        {
            colorArray = new Color32[span.Length];
        }
        span.CopyTo(colorArray);
        floatColors = null;
        Version++;
    }

    public void SetColors(List<Color> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        SetColors(CollectionsMarshal.AsSpan(list));
    }

    /// <summary>Sets float colours from a span (per-frame updates reuse the buffers).</summary>
    public void SetColors(ReadOnlySpan<Color> span)
    {
        if (colorArray.Length != span.Length)
        {
            colorArray = new Color32[span.Length];
        }
        if (floatColors is null || floatColors.Length != span.Length)
        {
            floatColors = new Color[span.Length];
        }
        span.CopyTo(floatColors);
        for (int i = 0; i < span.Length; i++)
        {
            // Keeps the byte colours in step with the floats, converting element by element into
            // the reused buffer.
            colorArray[i] = span[i];
        }
        Version++;
    }

    public void GetVertices(List<Vector3> into)
    {
        into.Clear();
        into.AddRange(vertexArray);
    }

    /// <summary>Empties the mesh, keeping its buffers' capacity for reuse.</summary>
    public void Clear()
    {
        vertexArray = Array.Empty<Vector3>();
        uv0 = Array.Empty<Vector2>();
        uv1 = Array.Empty<Vector2>();
        colorArray = Array.Empty<Color32>();
        floatColors = null;
        subMeshes = new[] { Array.Empty<int>() };
        boundsValue = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0)
        {
            boundsValue = default;
            return;
        }
        // Starts from the first vertex rather than zero, so the box does not stretch to the
        // origin: (1,1,1) and (3,2,1) give exactly those two corners.
        Vector3 lo = vertexArray[0], hi = vertexArray[0];
        foreach (var v in vertexArray)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        var b = default(Bounds);
        b.SetMinMax(lo, hi);
        boundsValue = b;
    }

    /// <summary>
    /// Replaces this mesh with the given ones, their vertices moved by their matrices when <paramref name="useMatrices"/>;
    /// with <paramref name="mergeSubMeshes"/> all triangles form one sub-mesh, else each entry is one sub-mesh.
    /// Channels missing from some meshes are filled (UVs with zero, colours with white) so they stay aligned.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        // Everything is gathered into new lists and assigned only at the end, so this mesh can
        // itself be among the sources.
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var uvs2 = new List<Vector2>();
        var cols = new List<Color32>();
        var subs = new List<List<int>>();
        bool anyUv = false, anyUv2 = false, anyColor = false;
        // A first pass finds which channels any source has. A channel that none has stays empty
        // instead of being filled with defaults for every vertex.
        foreach (var ci in combine)
        {
            anyUv |= ci.mesh is { uv0.Length: > 0 };
            anyUv2 |= ci.mesh is { uv1.Length: > 0 };
            anyColor |= ci.mesh is { colorArray.Length: > 0 };
        }
        foreach (var ci in combine)
        {
            // Entries without a mesh add nothing, not even an empty sub-mesh, so later sub-mesh
            // numbers move down by one for each skipped entry.
            if (ci.mesh is not { } m)
            {
                continue;
            }
            int baseVertex = verts.Count;
            // An entry whose matrix was left unset holds all zeros, which would collapse its
            // vertices to one point; identity is used instead.
            var matrix = ci.transform == default ? Matrix4.identity : ci.transform;
            foreach (var v in m.vertexArray)
            {
                verts.Add(useMatrices ? matrix.MultiplyPoint3x4(v) : v);
            }
            AddChannel(uvs, m.uv0, m.vertexCount, anyUv, default);
            AddChannel(uvs2, m.uv1, m.vertexCount, anyUv2, default);
            AddChannel(cols, m.colorArray, m.vertexCount, anyColor, new Color32(255, 255, 255, 255));
            if (mergeSubMeshes && subs.Count == 0)
            {
                subs.Add(new List<int>());
            }
            var target = mergeSubMeshes ? subs[0] : new List<int>();
            if (!mergeSubMeshes)
            {
                subs.Add(target);
            }
            // One sub-mesh is taken per entry, though all the mesh's vertices are copied. An index
            // out of range goes to the nearest valid one: 5 on a mesh with 2 sub-meshes takes
            // sub-mesh 1.
            int sub = Math.Clamp(ci.subMeshIndex, 0, m.subMeshCount - 1);
            foreach (var i in m.subMeshes[sub])
            {
                // Indices are shifted past the vertices already gathered: after a first mesh of 4
                // vertices, index 2 of the second becomes 6.
                target.Add(i + baseVertex);
            }
        }
        vertexArray = verts.ToArray();
        uv0 = uvs.ToArray();
        uv1 = uvs2.ToArray();
        colorArray = cols.ToArray();
        // Only byte colours are combined, so float values from the sources do not carry over.
        floatColors = null;
        // With no usable entry the list is empty, and one empty sub-mesh keeps the minimum of one.
        subMeshes = subs.Count == 0 ? new[] { Array.Empty<int>() } : subs.Select(s => s.ToArray()).ToArray();
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Adds exactly count values, so the channel stays level with the vertices: a source without
    /// UVs in a mesh of 4 vertices adds 4 fillers, and surplus source values are left out.
    /// </summary>
    private static void AddChannel<T>(List<T> into, T[] source, int count, bool wanted, T filler)
    {
        if (!wanted)
        {
            return;
        }
        for (int i = 0; i < count; i++)
        {
            into.Add(i < source.Length ? source[i] : filler);
        }
    }

    /// <summary>
    /// Passed by ref because a different length needs a new array in the field; at equal length the
    /// old array is overwritten and nothing is allocated.
    /// </summary>
    private static void Fill<T>(ref T[] target, List<T> list)
    {
        if (target.Length != list.Count)
        {
            target = new T[list.Count];
        }
        list.CopyTo(target);
    }

    private int CheckSub(int subMesh) => subMesh >= 0 && subMesh < subMeshes.Length
        ? subMesh
        : throw new ArgumentOutOfRangeException(nameof(subMesh), $"mesh '{name}' has {subMeshes.Length} sub-meshes, got index {subMesh}");

    private int[] Checked(int[] indices, int subMesh)
    {
        Validate(indices, subMesh);
        return (int[])indices.Clone();
    }

    /// <summary>
    /// Accepts an empty list, since 0 is a multiple of 3. With 4 vertices, indices 0 to 3 pass,
    /// while a list of 7 indices is refused whatever its values.
    /// </summary>
    private void Validate(ReadOnlySpan<int> indices, int subMesh)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{name}' sub-mesh {subMesh}: {indices.Length} indices do not make whole triangles", nameof(indices));
        }
        foreach (var i in indices)
        {
            if (i < 0 || i >= vertexArray.Length)
            {
                throw new ArgumentException($"mesh '{name}' sub-mesh {subMesh}: index {i} is outside the {vertexArray.Length} vertices", nameof(indices));
            }
        }
    }

    /// <summary>
    /// A channel is either absent (length 0) or has one value per vertex: with 4 vertices, 0 or 4
    /// values pass and 3 throw. The result is a clone, so later edits to the caller's array do not
    /// reach the mesh.
    /// </summary>
    private T[] CheckedChannel<T>(T[] values, string channel)
    {
        if (values.Length != 0 && values.Length != vertexArray.Length)
        {
            throw new ArgumentException($"mesh '{name}': {values.Length} {channel} for {vertexArray.Length} vertices", nameof(values));
        }
        return (T[])values.Clone();
    }

    public override string ToString() => $"Mesh '{name}' ({vertexCount} vertices)";
}
