using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// The vertex stream a graphic fills and mesh effects rewrite: vertices in the graphic's local space and triangle
/// indices into them. Buffers grow once and are reused, so rebuilding a mesh allocates nothing in steady use.
/// </summary>
public sealed class VertexHelper
{
    private UIVertex[] vertices = new UIVertex[16];
    private int[] indices = new int[24];

    public int currentVertCount { get; private set; }
    public int currentIndexCount { get; private set; }

    /// <summary>The vertices written so far; effects may rewrite them in place.</summary>
    public Span<UIVertex> Vertices => vertices.AsSpan(0, currentVertCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, currentIndexCount);

    public void Clear()
    {
        currentVertCount = 0;
        currentIndexCount = 0;
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = vertices[i];

    public void SetUIVertex(UIVertex vertex, int i) => vertices[i] = vertex;

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex v)
    {
        if (currentVertCount == vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }
        vertices[currentVertCount++] = v;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (currentIndexCount + 3 > indices.Length)
        {
            Array.Resize(ref indices, indices.Length * 2);
        }
        indices[currentIndexCount++] = a;
        indices[currentIndexCount++] = b;
        indices[currentIndexCount++] = c;
    }

    /// <summary>Adds a quad from four vertices in order bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddUIVertexQuad(UIVertex bl, UIVertex tl, UIVertex tr, UIVertex br)
    {
        int s = currentVertCount;
        AddVert(bl);
        AddVert(tl);
        AddVert(tr);
        AddVert(br);
        AddTriangle(s, s + 1, s + 2);
        AddTriangle(s + 2, s + 3, s);
    }

    /// <summary>The mesh as a triangle list: three vertices a triangle, in index order (effects that rewrite whole triangles use it).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (int i = 0; i < currentIndexCount; i++)
        {
            stream.Add(vertices[indices[i]]);
        }
    }

    /// <summary>Replaces the mesh by a triangle list, three vertices a triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        if (stream.Count % 3 != 0)
        {
            throw new ArgumentException($"a triangle stream needs a multiple of 3 vertices, got {stream.Count}", nameof(stream));
        }
        Clear();
        foreach (var v in stream)
        {
            AddVert(v);
        }
        for (int i = 0; i < stream.Count; i += 3)
        {
            AddTriangle(i, i + 1, i + 2);
        }
    }

    /// <summary>Adds an axis-aligned quad with the UV rectangle mapped onto it.</summary>
    public void AddQuad(Rect position, Rect uv, Color32 color)
    {
        int s = currentVertCount;
        AddVert(new Vector3(position.xMin, position.yMin, 0), color, new Vector2(uv.xMin, uv.yMin));
        AddVert(new Vector3(position.xMin, position.yMax, 0), color, new Vector2(uv.xMin, uv.yMax));
        AddVert(new Vector3(position.xMax, position.yMax, 0), color, new Vector2(uv.xMax, uv.yMax));
        AddVert(new Vector3(position.xMax, position.yMin, 0), color, new Vector2(uv.xMax, uv.yMin));
        AddTriangle(s, s + 1, s + 2);
        AddTriangle(s + 2, s + 3, s);
    }
}
