/*
 * Turns a line of points into one batch of quads: each point becomes a pair of vertices set apart
 * across the line on screen, and each gap between neighbours becomes two triangles. Emit measures
 * the whole line, reserves room in the context's list, then fills the reserved vertices and
 * indices. It keeps no state between calls.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Emits a camera-facing strip through points with a width and colour at each (lines and trails).</summary>
internal static class RibbonBuilder
{
    public static void Emit(in RenderContext ctx, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color32> colors,
        bool loop, LineTextureMode mode, Material? material, MaterialPropertyBlock? block, Texture? texture)
    {
        int n = points.Length;
        if (n < 2)
        {
            return;
        }
        // A loop visits its first point again at the end, because the closing pair needs its own
        // u: 4 points give 5 pairs, so 10 vertices and 24 indices.
        int count = loop ? n + 1 : n;
        float total = 0f;
        for (int i = 1; i < count; i++)
        {
            total += Vector3.Distance(points[(i - 1) % n], points[i % n]);
        }
        var offset = material?.mainTextureOffset ?? Vector2.Zero;
        var camRight = Vector3.Transform(Vector3.UnitX, ctx.CameraRotation);
        ctx.List.Add(texture, material, block, count * 2, (count - 1) * 6, out var v, out var idx, out int b);
        float along = 0f;
        for (int i = 0; i < count; i++)
        {
            var p = points[i % n];
            if (i > 0)
            {
                along += Vector3.Distance(points[(i - 1) % n], p);
            }
            var s = ctx.ToScreen(p);
            // Open ends stand in for their missing neighbour; a loop wraps round, so its first and
            // closing pairs share one direction and the seam meets.
            var prev = ctx.ToScreen(points[i == 0 ? (loop ? n - 1 : 0) : (i - 1) % n]);
            var next = ctx.ToScreen(points[i == count - 1 ? (loop ? 1 % n : i % n) : (i + 1) % n]);
            var dir = next - prev;
            // Normalizing a zero vector would give NaN positions, so coinciding neighbours fall
            // back to a horizontal direction.
            if (dir.LengthSquared() < 1e-8f)
            {
                dir = Vector2.UnitX;
            }
            dir = Vector2.Normalize(dir);
            var normal = new Vector2(-dir.Y, dir.X);
            float w = widths[i % n];
            // Projecting a world offset of the width gives its size in pixels at this point's
            // depth.
            float pixels = (ctx.ToScreen(p + (camRight * w)) - s).Length();
            float u = mode == LineTextureMode.Tile ? along : (total > 0f ? along / total : 0f);
            var c = colors[i % n];
            v[2 * i] = new Vertex(s - (normal * (pixels * 0.5f)), new Vector2(u + offset.X, offset.Y), c);
            v[(2 * i) + 1] = new Vertex(s + (normal * (pixels * 0.5f)), new Vector2(u + offset.X, 1f + offset.Y), c);
        }
        for (int i = 0; i < count - 1; i++)
        {
            // Indices count from the batch's base vertex b, and each segment shares its far pair
            // with the next one.
            int k = b + (2 * i);
            var t = idx.Slice(6 * i, 6);
            t[0] = k; t[1] = k + 1; t[2] = k + 3;
            t[3] = k + 3; t[4] = k + 2; t[5] = k;
        }
    }
}
