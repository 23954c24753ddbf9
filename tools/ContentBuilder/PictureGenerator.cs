/*
 * Turns a picture spec into an array of colours, one per pixel, and halves such an array for a
 * smaller variant. Render tests each pixel centre against the chosen shape to build a mask,
 * shrinks that mask to find the inner area, and paints the ring between the two as outline. Chest
 * details, stripe and text then go on in that order, each over what is already there. Shapes are
 * judged in coordinates from -1 to 1, so they stretch with the picture instead of keeping their
 * proportions. No state is kept between calls.
 */
using Engine.Mathematics;

namespace ContentBuilder;

/// <summary>
/// Draws the flat placeholder pictures: a filled shape with an outline on a background, an optional stripe, and a
/// short text in the built-in font, centred. Pure function of its source, so builds are byte-identical.
/// </summary>
public static class PictureGenerator
{
    public const int MaxSize = 1024;

    /// <summary>
    /// Must agree with the switch in Inside: a name added here without a case there passes the
    /// check in Render and is drawn as a star.
    /// </summary>
    private static readonly string[] shapes = ["none", "rect", "roundrect", "circle", "diamond", "hexagon", "triangle", "star", "shield", "chest", "tower", "frame"];

    /// <summary>Renders a picture spec; returns the pixels, row 0 at the top.</summary>
    public static Color32[] Render(SourceObject spec, out int width, out int height)
    {
        spec.OnlyKeys("width", "height", "background", "shape", "fill", "outline", "outlineWidth", "inset", "text", "textColor", "stripe", "stripeHeight");
        width = spec.Int("width", 1, MaxSize);
        height = spec.Int("height", 1, MaxSize);
        var w = width;
        var h = height;
        var shape = spec.String("shape", "roundrect");
        if (Array.IndexOf(shapes, shape) < 0)
        {
            throw new ContentException(spec.Where, $"unknown shape '{shape}' (known: {string.Join(", ", shapes)})");
        }
        var background = spec.Color("background", default);
        var fill = spec.Color("fill", new Color32(128, 128, 128, 255));
        var outline = spec.Color("outline", Darken(fill, 0.45f));
        var small = Math.Min(w, h);
        var outlineWidth = spec.Int("outlineWidth", Math.Max(1, small / 24), 0, small / 2);
        // The upper limit leaves at least one pixel of box on the shorter side: 64 pixels allow an
        // inset of 31, which leaves 2.
        var inset = spec.Int("inset", small / 16, 0, (small - 1) / 2);
        // Null means no stripe, which keeps an absent key apart from a stripe given in the default
        // colour.
        var stripe = spec.Has("stripe") ? spec.Color("stripe", default) : (Color32?)null;
        var stripeHeight = spec.Number("stripeHeight", 0.2, 0, 1);
        var text = spec.String("text", "");
        // Checked before any pixel is drawn, so the error can name both the character and the
        // whole text.
        foreach (var c in text)
        {
            if (!BitmapFont.Has(c))
            {
                throw new ContentException(spec.Where, $"the font has no glyph for '{c}' in text '{text}'");
            }
        }

        var pixels = new Color32[w * h];
        Array.Fill(pixels, background);
        var mask = new bool[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Normalised to -1..1 over the inset box, y down.
                var u = ((x + 0.5f - inset) / Math.Max(1f, w - (2 * inset)) * 2f) - 1f;
                // The 0.5 samples the pixel's centre. With a height of 64 and an inset of 4, row 4
                // gives -0.98 and row 3 gives -1.02, which Inside rejects, so the inset border
                // keeps the background.
                var v = ((y + 0.5f - inset) / Math.Max(1f, h - (2 * inset)) * 2f) - 1f;
                mask[(y * w) + x] = Inside(shape, u, v);
            }
        }
        // With an outline width of 0 this is the mask array itself, so no pixel counts as outline.
        // Both arrays are only read from here on.
        var inner = Erode(mask, w, h, outlineWidth);
        for (var i = 0; i < pixels.Length; i++)
        {
            if (mask[i])
            {
                pixels[i] = inner[i] ? fill : outline;
            }
        }
        if (shape == "chest")
        {
            DecorateChest(pixels, inner, w, h, inset, fill, outline);
        }
        if (stripe is { } stripeColor)
        {
            // Measured up from the bottom of the inset box: height 64, inset 4 and stripe height
            // 0.2 give 64 - 4 - 11.2 = 48.8, so row 48. The loop runs on to the last row, but the
            // inner mask keeps the stripe off the outline and the border.
            var top = (int)(h - inset - ((h - (2 * inset)) * stripeHeight));
            for (var y = Math.Max(0, top); y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    if (inner[(y * w) + x])
                    {
                        pixels[(y * w) + x] = stripeColor;
                    }
                }
            }
        }
        if (text.Length > 0)
        {
            // The default contrasts with the fill, not with the stripe or background that the text
            // may also cross. The default grey fill has a brightness of 128 and so gets white
            // text.
            var textColor = spec.Color("textColor", Luma(fill) > 150 ? new Color32(20, 20, 20, 255) : new Color32(255, 255, 255, 255));
            DrawText(pixels, w, h, inset + outlineWidth, text, textColor);
        }
        return pixels;
    }

    /// <summary>Halves a picture with a 2x2 box filter (the SD variant); odd edges repeat their last pixel.</summary>
    public static Color32[] Halve(Color32[] pixels, int width, int height, out int newWidth, out int newHeight)
    {
        // Integer division: a width of 5 becomes 2 and its last column is not read. A width of 1
        // stays 1, and the clamp below then reads that column twice.
        newWidth = Math.Max(1, width / 2);
        newHeight = Math.Max(1, height / 2);
        var output = new Color32[newWidth * newHeight];
        for (var y = 0; y < newHeight; y++)
        {
            for (var x = 0; x < newWidth; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < 2; dy++)
                {
                    for (var dx = 0; dx < 2; dx++)
                    {
                        var p = pixels[(Math.Min(height - 1, (y * 2) + dy) * width) + Math.Min(width - 1, (x * 2) + dx)];
                        // Weight colour by alpha so transparent neighbours do not darken edges.
                        r += p.r * p.a;
                        g += p.g * p.a;
                        b += p.b * p.a;
                        a += p.a;
                    }
                }
                // Here a is the sum of four alphas, so dividing by it undoes the weighting, and
                // adding half of it first rounds to nearest. One opaque red pixel among three
                // clear ones gives red 255 with alpha 64. Four clear pixels would divide by zero,
                // hence the separate case.
                output[(y * newWidth) + x] = a == 0
                    ? default
                    : new Color32((byte)((r + (a / 2)) / a), (byte)((g + (a / 2)) / a), (byte)((b + (a / 2)) / a), (byte)((a + 2) / 4));
            }
        }
        return output;
    }

    private static bool Inside(string shape, float u, float v)
    {
        // Several shapes below rely on this test; "rect", for one, accepts whatever gets past it.
        if (u < -1 || u > 1 || v < -1 || v > 1)
        {
            return false;
        }
        switch (shape)
        {
            case "none": return false;
            case "rect": return true;
            case "roundrect":
            case "chest":
                return RoundRect(u, v, 0.3f);
            case "frame":
                return RoundRect(u, v, 0.2f) && !(Math.Abs(u) < 0.8f && Math.Abs(v) < 0.84f);
            case "circle": return (u * u) + (v * v) <= 1;
            case "diamond": return Math.Abs(u) + Math.Abs(v) <= 1;
            // Flat edges at top and bottom, points at left and right: the slanted sides run from
            // |u| = 1 at v = 0 to |u| = 0.5 at |v| = 0.87.
            case "hexagon": return Math.Abs(v) <= 0.87f && (0.87f * Math.Abs(u)) + (0.5f * Math.Abs(v)) <= 0.87f;
            case "triangle": return Math.Abs(u) <= (v + 1) / 2;
            case "shield": return Polygon(u, v, [(-1, -1), (1, -1), (1, 0.1f), (0, 1), (-1, 0.1f)]);
            case "tower":
                // Three battlements with two notches between them, on a head that is wider than
                // the shaft down to v = -0.55.
                return Polygon(u, v, [(-0.6f, 1), (0.6f, 1), (0.6f, -0.55f), (0.8f, -0.55f), (0.8f, -1), (0.48f, -1), (0.48f, -0.8f), (0.16f, -0.8f),
                    (0.16f, -1), (-0.16f, -1), (-0.16f, -0.8f), (-0.48f, -0.8f), (-0.48f, -1), (-0.8f, -1), (-0.8f, -0.55f), (-0.6f, -0.55f)]);
            default:
                return Star(u, v);
        }
    }

    /// <summary>
    /// Only a point past the corner circle's centre on both axes is tested against the circle. With
    /// r = 0.3, (0.9, 0.9) is inside as 0.08 &lt;= 0.09, while (0.95, 0.95) is outside as 0.125
    /// &gt; 0.09. The outer bounds are left to the caller.
    /// </summary>
    private static bool RoundRect(float u, float v, float r)
    {
        var du = Math.Abs(u) - (1 - r);
        var dv = Math.Abs(v) - (1 - r);
        return du <= 0 || dv <= 0 || (du * du) + (dv * dv) <= r * r;
    }

    private static bool Star(float u, float v)
    {
        Span<(float, float)> points = stackalloc (float, float)[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            var radius = i % 2 == 0 ? 1f : 0.45f;
            // The first point faces up because v grows downwards. The shift of 0.1 centres the
            // star, which then spans about -0.9 to 0.91.
            points[i] = (radius * MathF.Cos(angle), (radius * MathF.Sin(angle)) + 0.1f);
        }
        return Polygon(u, v, points);
    }

    /// <summary>
    /// Counts the edges crossed by a ray towards larger u; an odd count means inside. Starting j at
    /// the last point closes the outline.
    /// </summary>
    private static bool Polygon(float u, float v, ReadOnlySpan<(float X, float Y)> points)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var (xi, yi) = points[i];
            var (xj, yj) = points[j];
            // The first test lets through only edges whose ends lie on different sides of v, so
            // the division never meets yj equal to yi.
            if ((yi > v) != (yj > v) && u < ((xj - xi) * (v - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    private static void DecorateChest(Color32[] pixels, bool[] inner, int w, int h, int inset, Color32 fill, Color32 outline)
    {
        var band = Darken(fill, 0.7f);
        var lockColor = new Color32(250, 215, 90, 255);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w) + x;
                if (!inner[i])
                {
                    continue;
                }
                // The same mapping as in Render, so the band and lock stay in line with the
                // chest's outline at any size and inset.
                var u = ((x + 0.5f - inset) / Math.Max(1f, w - (2 * inset)) * 2f) - 1f;
                var v = ((y + 0.5f - inset) / Math.Max(1f, h - (2 * inset)) * 2f) - 1f;
                if (v > -0.32f && v < -0.12f)
                {
                    pixels[i] = band;
                }
                // Comes after the band so that the lock covers it; the keyhole takes the outline
                // colour.
                if (Math.Abs(u) < 0.14f && v > -0.4f && v < 0.05f)
                {
                    pixels[i] = Math.Abs(u) < 0.07f && v > -0.3f && v < -0.05f ? outline : lockColor;
                }
            }
        }
    }

    private static void DrawText(Color32[] pixels, int w, int h, int margin, string text, Color32 color)
    {
        var cellsWide = BitmapFont.Measure(text);
        var availableW = Math.Max(1, w - (2 * margin));
        var availableH = Math.Max(1, h - (2 * margin));
        // Integer scale keeps glyphs crisp; aim for 70 % of the width and half the height.
        var scale = Math.Max(1, Math.Min(availableW * 7 / 10 / cellsWide, availableH / 2 / BitmapFont.GlyphHeight));
        // The scale never drops below 1, so a long text can be wider than the picture. Left is
        // then negative and the bounds test in Draw clips both ends.
        var textW = cellsWide * scale;
        var textH = BitmapFont.GlyphHeight * scale;
        var left = (w - textW) / 2;
        var top = (h - textH) / 2;
        var shadow = Luma(color) > 128 ? new Color32(0, 0, 0, 160) : new Color32(255, 255, 255, 160);
        var offset = Math.Max(1, scale / 3);
        // The shadow goes first so that the text lies over it.
        Draw(left + offset, top + offset, shadow);
        Draw(left, top, color);

        void Draw(int ox, int oy, Color32 c)
        {
            for (var i = 0; i < text.Length; i++)
            {
                for (var gy = 0; gy < BitmapFont.GlyphHeight; gy++)
                {
                    for (var gx = 0; gx < BitmapFont.GlyphWidth; gx++)
                    {
                        if (!BitmapFont.IsSet(text[i], gx, gy))
                        {
                            continue;
                        }
                        for (var sy = 0; sy < scale; sy++)
                        {
                            for (var sx = 0; sx < scale; sx++)
                            {
                                // Each character advances by one column more than the glyph's
                                // width, which leaves a gap between letters.
                                var x = ox + (((i * (BitmapFont.GlyphWidth + 1)) + gx) * scale) + sx;
                                var y = oy + (gy * scale) + sy;
                                if (x >= 0 && y >= 0 && x < w && y < h)
                                {
                                    pixels[(y * w) + x] = Blend(pixels[(y * w) + x], c);
                                }
                            }
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Source-over blending of colours not premultiplied by alpha, hence the division by the
    /// resulting alpha. Black at alpha 160 over opaque white gives an opaque grey of 95.
    /// </summary>
    private static Color32 Blend(Color32 under, Color32 over)
    {
        if (over.a == 255)
        {
            return over;
        }
        var a = over.a / 255f;
        var outA = a + (under.a / 255f * (1 - a));
        if (outA <= 0)
        {
            return default;
        }
        byte Mix(byte o, byte u) => (byte)Math.Clamp((int)MathF.Round(((o * a) + (u * (under.a / 255f) * (1 - a))) / outA), 0, 255);
        return new Color32(Mix(over.r, under.r), Mix(over.g, under.g), Mix(over.b, under.b), (byte)MathF.Round(outA * 255));
    }

    /// <summary>Shrinks a mask by <paramref name="radius"/> pixels (square neighbourhood), separably.</summary>
    private static bool[] Erode(bool[] mask, int w, int h, int radius)
    {
        if (radius == 0)
        {
            return mask;
        }
        // A row pass followed by a column pass over its result equals testing the full square of 2
        // * radius + 1 pixels, with far fewer reads. The second pass must read rows, not mask.
        var rows = new bool[mask.Length];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var all = true;
                for (var dx = -radius; dx <= radius && all; dx++)
                {
                    var xx = x + dx;
                    // Positions beyond the picture count as unset, so a shape that touches the
                    // edge still gets its outline there.
                    all = xx >= 0 && xx < w && mask[(y * w) + xx];
                }
                rows[(y * w) + x] = all;
            }
        }
        var result = new bool[mask.Length];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var all = true;
                for (var dy = -radius; dy <= radius && all; dy++)
                {
                    var yy = y + dy;
                    all = yy >= 0 && yy < h && rows[(yy * w) + x];
                }
                result[(y * w) + x] = all;
            }
        }
        return result;
    }

    /// <summary>
    /// Expects a factor from 0 to 1; a larger one could overflow the byte. Fractions are cut off,
    /// so 128 at 0.45 becomes 57.
    /// </summary>
    private static Color32 Darken(Color32 c, float f) => new((byte)(c.r * f), (byte)(c.g * f), (byte)(c.b * f), c.a);

    /// <summary>
    /// The weights add up to 1000, so the result stays within 0 to 255. Alpha is ignored.
    /// </summary>
    private static int Luma(Color32 c) => ((c.r * 299) + (c.g * 587) + (c.b * 114)) / 1000;
}
