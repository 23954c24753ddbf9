/*
 * Fills a render texture's CPU pixels in one of two ways: RenderToTexture walks the triangles of a
 * list batch by batch, and Blit computes each target pixel straight from a source texture. Both
 * get material colours from CpuShading, except that a blit without a material copies texels and a
 * blurring one sums them itself. Screen positions and v run upwards while the pixel array starts
 * with the top row, so each write flips y. Both finish with Apply and then NotifyDrawn, which
 * raises the target's ContentVersion.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Draws render lists into render textures on the CPU, so off-screen rendering and read-back work without a window:
/// triangles are filled at pixel centres with interpolated UVs and colours, shaded (<see cref="CpuShading"/>), clipped
/// and blended over (or, for blits, written as they are). Nearest sampling keeps results exact for tests.
/// </summary>
public sealed class SoftwareRasterizer : IOffscreenRenderer
{
    /// <summary>
    /// Counts RenderToTexture and Blit calls alike, even when the list holds nothing to draw.
    /// </summary>
    public int PassesDrawn { get; private set; }

    public void RenderToTexture(RenderTexture target, RenderList list, bool clear, Color clearColor)
    {
        PassesDrawn++;
        if (clear)
        {
            target.Fill(clearColor);
        }
        var verts = list.Vertices;
        var idx = list.Indices;
        // Batches are drawn in list order, and there is no depth test, so later triangles land on
        // top of earlier ones.
        foreach (var batch in list.Batches)
        {
            // The i + 2 bound ignores an incomplete triangle at the end: 7 indices draw two
            // triangles.
            for (int i = batch.firstIndex; i + 2 < batch.firstIndex + batch.indexCount; i += 3)
            {
                Triangle(target, batch, verts[idx[i]], verts[idx[i + 1]], verts[idx[i + 2]], list.Replace);
            }
        }
        target.Apply();
        target.NotifyDrawn();
    }

    /// <summary>
    /// A blit without the triangle walk: every target pixel samples the source at its centre (through the blur when the
    /// material blurs, five weighted taps added in integers). Same pixels as drawing the blit's quad.
    /// </summary>
    public void Blit(Texture source, RenderTexture dest, Material? material)
    {
        PassesDrawn++;
        int w = dest.Width, h = dest.Height;
        var pixels = dest.Pixels;
        bool blur = material is { ShaderName: "Hidden/BlurAndFlares" };
        var offsets = blur ? material!.GetVector(OffsetsId) : default;
        // The distance between blur taps in UV units, so x alone blurs horizontally and y alone
        // vertically.
        var step = new Vector2(offsets.X, offsets.Y);
        var src = source.Pixels;
        int sw = source.Width, sh = source.Height;
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h;
            // Row 0 of the array is the top of the picture, so with a height of 4, y = 0 writes
            // row 3.
            int row = (h - 1 - y) * w;
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w;
                if (!blur)
                {
                    pixels[row + x] = material is null ? src[Texel(u, v, sw, sh)] : CpuShading.Shade(material, null, source, new Vector2(u, v), Color.white, new Vector2(u, v));
                    continue;
                }
                int r = 0, g = 0, b = 0, a = 0;
                for (int k = 0; k < 5; k++)
                {
                    int weight = BlurWeights[k];
                    // k - 2 runs from -2 to 2, which centres the taps on the pixel; Texel clamps
                    // taps past the border to the edge texels.
                    var c = src[Texel(u + (step.X * (k - 2)), v + (step.Y * (k - 2)), sw, sh)];
                    r += weight * c.r;
                    g += weight * c.g;
                    b += weight * c.b;
                    a += weight * c.a;
                }
                // Adding 8 before the shift rounds to nearest instead of down. Full white sums to
                // 16 * 255 = 4080, and (4080 + 8) >> 4 is 255, so the result fits a byte.
                pixels[row + x] = new Color32((byte)((r + 8) >> 4), (byte)((g + 8) >> 4), (byte)((b + 8) >> 4), (byte)((a + 8) >> 4));
            }
        }
        dest.Apply();
        dest.NotifyDrawn();
    }

    /// <summary>
    /// The weights add up to 16, which the shift by 4 in Blit divides out; changing them means
    /// changing the rounding and the shift too.
    /// </summary>
    private static readonly int[] BlurWeights = { 1, 4, 6, 4, 1 };
    /// <summary>
    /// Looked up once; Shader.ResetGlobals leaves property ids alone, so it stays valid.
    /// </summary>
    private static readonly int OffsetsId = Shader.PropertyToID("_Offsets");

    /// <summary>The index of the nearest texel, clamped to the edges; v = 1 is pixel row 0.</summary>
    private static int Texel(float u, float v, int width, int height)
    {
        // The clamp is needed at the far edge as well: u = 1 gives width, one past the last
        // column.
        int x = Math.Clamp((int)MathF.Floor(u * width), 0, width - 1);
        int y = Math.Clamp((int)MathF.Floor((1f - v) * height), 0, height - 1);
        return (y * width) + x;
    }

    /// <summary>
    /// Copies in array order, top row first. A shorter span gets only the first pixels, and a
    /// longer one keeps its remaining contents.
    /// </summary>
    public void ReadPixels(RenderTexture source, Span<Color32> into) => source.Pixels.AsSpan(0, Math.Min(into.Length, source.Pixels.Length)).CopyTo(into);

    private static void Triangle(RenderTexture target, in DrawBatch batch, in Vertex a, in Vertex b, in Vertex c, bool replace)
    {
        var p0 = a.position;
        var p1 = b.position;
        var p2 = c.position;
        // Twice the signed area, whose sign depends on the winding. Triangles with almost none are
        // skipped, as the weights below divide by it.
        float area = Edge(p0, p1, p2);
        if (MathF.Abs(area) < 1e-12f)
        {
            return;
        }
        float minX = MathF.Min(p0.X, MathF.Min(p1.X, p2.X)), maxX = MathF.Max(p0.X, MathF.Max(p1.X, p2.X));
        float minY = MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y)), maxY = MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y));
        // A clip rectangle without width means no clipping.
        if (batch.clip.width > 0)
        {
            minX = MathF.Max(minX, batch.clip.xMin);
            maxX = MathF.Min(maxX, batch.clip.xMax);
            minY = MathF.Max(minY, batch.clip.yMin);
            maxY = MathF.Min(maxY, batch.clip.yMax);
        }
        // Rounding outwards and limiting to the target keeps the array index in range; a triangle
        // wholly outside leaves an empty range.
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(target.Width - 1, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(target.Height - 1, (int)MathF.Ceiling(maxY));
        var pixels = target.Pixels;
        Color ca = a.color, cb = b.color, cc = c.color;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The rounded range can include pixels whose centre lies outside the clip: with
                // xMin at 2.6 the loop starts at 2, but centre 2.5 is rejected here.
                if (p.X < minX || p.X > maxX || p.Y < minY || p.Y > maxY)
                {
                    continue;
                }
                // Each weight is the share of the corner opposite that edge, and together they
                // make 1. Dividing by the signed area makes them positive inside for either
                // winding, so no face is culled.
                float w0 = Edge(p1, p2, p) / area, w1 = Edge(p2, p0, p) / area, w2 = Edge(p0, p1, p) / area;
                // Top-left rule approximated by a small tolerance: shared edges are filled once or twice, never missed.
                if (w0 < -1e-6f || w1 < -1e-6f || w2 < -1e-6f)
                {
                    continue;
                }
                var uv = (a.uv0 * w0) + (b.uv0 * w1) + (c.uv0 * w2);
                var col = new Color(
                    (ca.r * w0) + (cb.r * w1) + (cc.r * w2),
                    (ca.g * w0) + (cb.g * w1) + (cc.g * w2),
                    (ca.b * w0) + (cb.b * w1) + (cc.b * w2),
                    (ca.a * w0) + (cb.a * w1) + (cc.a * w2));
                // The last argument is the pixel centre as a 0 to 1 position on the target, unlike
                // uv, which belongs to the batch's texture.
                var src = CpuShading.Shade(batch.material, batch.properties, batch.texture, uv, col, new Vector2(p.X / target.Width, p.Y / target.Height));
                int at = ((target.Height - 1 - y) * target.Width) + x;
                pixels[at] = replace ? src : Over(src, pixels[at]);
            }
        }
    }

    /// <summary>
    /// Positive when p lies to the left of the line from a to b with y pointing up, zero on it.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    /// <summary>
    /// Blends by source alpha, with the colour not divided by the resulting alpha: white at 0.5
    /// over transparent black gives 0.5 in all four channels, and over an opaque pixel the alpha
    /// stays 1.
    /// </summary>
    private static Color32 Over(Color src, Color dst)
    {
        float a = Math.Clamp(src.a, 0f, 1f);
        float outA = a + (dst.a * (1f - a));
        return new Color(
            (src.r * a) + (dst.r * (1f - a)),
            (src.g * a) + (dst.g * (1f - a)),
            (src.b * a) + (dst.b * (1f - a)),
            outA);
    }
}
