/*
 * Builds a flat ribbon mesh from a list of points and hands it to the mesh filter on the same
 * object. CreateMesh drives the work: it has GetLineMesh lay out the ribbon, adds a second,
 * shifted and darkened ribbon when a shadow is wanted, and joins both into one mesh. The public
 * fields are read only while that runs, so a later change to the points, width or colours shows
 * after another CreateMesh call. SetMaterial is separate and touches only the mesh renderer.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Extensions;

namespace Kestrune.Rendering;

/// <summary>
/// Turns a polyline into a flat ribbon mesh of a given width, optionally looped, with bevelled joints, an optional
/// half-bright shadow copy drawn under it, a plain colour or a gradient along its length, and u that stretches over
/// each segment or tiles along the line. Its object carries a mesh filter and a mesh renderer.
/// </summary>
public class SimpleLineRenderer : Behaviour
{
    public Color color = Color.white;
    public Vector3[]? positions;
    public float lineWidth = 1f;
    public bool shadow;
    public Vector3 shadowOffset;
    /// <summary>
    /// Normal of the ribbon's plane: the width runs along the cross product of segment direction
    /// and this vector. Its length does not matter, but a segment parallel to it collapses to zero
    /// width.
    /// </summary>
    public Vector3 up = Vector3.UnitY;
    public bool createOnStart;
    public bool loop = true;
    public bool textureTile;
    public bool corner = true;
    public Gradient Gradient = new();
    public bool useColorGrandient;
    public int renderOrder;
    public Vector2 uvBl = new(0f, 0f);
    public Vector2 uvTl = new(0f, 1f);
    public Vector2 uvTr = new(1f, 1f);
    public Vector2 uvBr = new(1f, 0f);

    private MeshFilter? filter;

    protected override void Awake() => filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();

    protected override void Start()
    {
        if (createOnStart)
        {
            CreateMesh();
        }
    }

    /// <summary>Gives the renderer <paramref name="mat"/> and the sorting order <see cref="renderOrder"/>.</summary>
    public void SetMaterial(Material? mat)
    {
        // Without a mesh renderer nothing happens. The sorting order is copied here alone, so a
        // new value needs another call.
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.sharedMaterial = mat;
            renderer.sortingOrder = renderOrder;
        }
    }

    /// <summary>Builds the ribbon (and its shadow) for <see cref="positions"/> as the object's mesh; without points the mesh stays as it was.</summary>
    public void CreateMesh()
    {
        if (positions is not { Length: > 0 } points)
        {
            Log.Error($"line renderer '{name}' has no points to draw; its mesh stays as it was");
            return;
        }
        // Repeated from Awake so that a call arriving before it still finds or adds a filter.
        filter ??= GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        var line = GetLineMesh(points);
        // With the gradient on, GetLineMesh has already coloured the vertices, and the plain
        // colour then serves only the shadow.
        if (!useColorGrandient)
        {
            line.SetColor(color);
        }
        if (!shadow)
        {
            filter.sharedMesh = line;
            return;
        }
        var shifted = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            shifted[i] = points[i] + shadowOffset;
        }
        var shadowLine = GetLineMesh(shifted);
        shadowLine.SetColor(new Color(color.r * 0.5f, color.g * 0.5f, color.b * 0.5f, color.a));
        // The shadow's vertices come first in the joined arrays, so the line's indices must move
        // up by their count. Its triangles also come first, which puts the line on top.
        int offset = shadowLine.vertexCount;
        var lineTris = line.triangles;
        for (int i = 0; i < lineTris.Length; i++)
        {
            lineTris[i] += offset;
        }
        var combined = new Mesh($"{name} ribbon")
        {
            vertices = CombineArray(shadowLine.vertices, line.vertices),
        };
        combined.uv = CombineArray(shadowLine.uv, line.uv);
        combined.triangles = CombineArray(shadowLine.triangles, lineTris);
        combined.colors = CombineArray(shadowLine.colors, line.colors);
        filter.sharedMesh = combined;
    }

    private Mesh GetLineMesh(Vector3[] points)
    {
        int n = points.Length;
        int segments = loop ? n : n - 1;
        var mesh = new Mesh($"{name} line");
        if (segments <= 0)
        {
            // A single point has no segment: the ribbon is empty.
            return mesh;
        }
        var vertices = new Vector3[4 * segments];
        var uvs = new Vector2[4 * segments];
        float half = lineWidth * 0.5f;
        float travelled = 0f;
        for (int i = 0; i < segments; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % n];
            float d = Vector3.Distance(p, q);
            // Coinciding points give a zero direction instead of a division by zero; the segment's
            // four vertices then fall together.
            var dir = d > 0f ? (q - p) / d : Vector3.Zero;
            var side = Vector3.Cross(dir, up);
            side = side.LengthSquared() > 0f ? Vector3.Normalize(side) : Vector3.Zero;
            var h = side * half;
            // Pulling both ends in by half the width leaves a gap that the joint triangles bridge
            // as a bevel. For width 2, from x = 0 to x = 10, the edges sit at x = 1 and x = 9.
            var a = corner ? p + (dir * half) : p;
            var b = corner ? q - (dir * half) : q;
            int k = 4 * i;
            vertices[k] = a - h;
            vertices[k + 1] = a + h;
            vertices[k + 2] = b - h;
            vertices[k + 3] = b + h;
            // Tiled u counts widths travelled: at width 2, segments of length 4 and 6 run from 0
            // to 2 and from 2 to 5.
            float u0 = textureTile ? travelled / lineWidth : 0f;
            float u1 = textureTile ? (travelled + d) / lineWidth : 1f;
            uvs[k] = new Vector2(u0, uvBl.Y);
            uvs[k + 1] = new Vector2(u0, uvTl.Y);
            uvs[k + 2] = new Vector2(u1, uvBr.Y);
            uvs[k + 3] = new Vector2(u1, uvTr.Y);
            travelled += d;
        }
        int count = 4 * segments;
        // Each segment takes two triangles and each joint two more. Three segments have 12
        // vertices: 12 triangles when looped, 10 when open, as the closing joint is missing.
        int indexCount = loop ? 3 * count : 3 * (count - 2);
        var tris = new int[indexCount];
        for (int j = 0, t = 0; t < indexCount; j++, t += 3)
        {
            // Each even and odd pair forms one quad with the same winding: j = 0 and 1 give 0,1,3
            // and 0,3,2, the first segment; j = 2 and 3 give 2,3,5 and 2,5,4, the joint to the
            // next.
            if (j % 2 == 0)
            {
                tris[t] = j;
                tris[t + 1] = j + 1;
                tris[t + 2] = j + 3;
            }
            else
            {
                tris[t] = j - 1;
                tris[t + 1] = j + 2;
                tris[t + 2] = j + 1;
            }
        }
        if (loop)
        {
            // The last joint reaches back to the first segment's start edge.
            for (int t = indexCount - 6; t < indexCount; t++)
            {
                // With 12 vertices the last six indices 10,11,13,10,13,12 become 10,11,1,10,1,0.
                tris[t] %= count;
            }
        }
        mesh.vertices = vertices;
        mesh.uv = uvs;
        mesh.triangles = tris;
        if (useColorGrandient)
        {
            var colors = new Color[count];
            for (int i = 0; i < count; i++)
            {
                colors[i] = Gradient.Evaluate(travelled > 0f ? uvs[i].X * lineWidth / travelled : 0f);
            }
            mesh.colors = colors;
        }
        return mesh;
    }

    private static T[] CombineArray<T>(T[] ArrayA, T[] ArrayB)
    {
        var result = new T[ArrayA.Length + ArrayB.Length];
        ArrayA.CopyTo(result, 0);
        ArrayB.CopyTo(result, ArrayA.Length);
        return result;
    }
}
