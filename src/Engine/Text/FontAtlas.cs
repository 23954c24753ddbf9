using System.Numerics;
using System.Text;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Text;

/// <summary>
/// The glyphs of one font at one pixel size, packed in rows into a texture (white, coverage in alpha). Code points
/// are added the first time they are asked for; when the texture is full it grows and keeps what it held. Each change
/// calls <see cref="Texture.Apply"/>, so the renderer uploads at most once per frame whatever was added.
/// </summary>
public sealed class FontAtlas
{
    /// <summary>Largest pixel size an atlas is made for.</summary>
    public const int MaxPixelSize = 512;

    /// <summary>The texture never grows past this many pixels a side.</summary>
    public const int MaxTextureSize = 4096;

    private const int Padding = 1;
    private static readonly Color32 Clear = new(255, 255, 255, 0);

    private readonly Font font;
    private readonly IGlyphRasterizer rasterizer;
    private readonly Dictionary<int, Entry> glyphs = new();
    private int penX = Padding, penY = Padding, rowHeight;

    internal FontAtlas(Font font, int pixelSize, IGlyphRasterizer rasterizer)
    {
        this.font = font;
        this.rasterizer = rasterizer;
        PixelSize = pixelSize;
        // Room for a row or two of glyphs: most sizes only ever hold a few texts' letters, and the atlas grows when full.
        int side = (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)(pixelSize * 4)), 64u, 1024u);
        Texture = new Texture(side, side, $"font {font.Name} {pixelSize}px");
        Texture.Fill(Clear);
        Texture.Apply();
    }

    public Font Font => font;

    public int PixelSize { get; }

    /// <summary>White pixels with glyph coverage in alpha; row 0 at the top like every texture.</summary>
    public Texture Texture { get; }

    /// <summary>Number of code points held.</summary>
    public int GlyphCount => glyphs.Count;

    /// <summary>Bumped when the texture grows, which changes the UVs of every glyph: cached quads must be laid out again.</summary>
    public int Generation { get; private set; }

    private static int growths;

    /// <summary>Growths of every atlas so far: a frame that saw it change re-checks the texts it laid out before.</summary>
    public static int Growths => Volatile.Read(ref growths);

    /// <summary>
    /// The glyph of <paramref name="codepoint"/>, rasterized and packed now if the atlas lacks it. A code point the
    /// font has no glyph for gets the font's missing-glyph box. False for control characters and invalid code points.
    /// </summary>
    public bool TryGetGlyph(int codepoint, out GlyphInfo glyph)
    {
        if (glyphs.TryGetValue(codepoint, out var e))
        {
            glyph = e.Info;
            return true;
        }
        if (!IsDrawable(codepoint))
        {
            glyph = default;
            return false;
        }
        e = AddGlyph(codepoint);
        Texture.Apply();
        glyph = e.Info;
        return true;
    }

    /// <summary>Adds every code point of <paramref name="text"/> not yet held, applying the texture once.</summary>
    public void RequestCharacters(ReadOnlySpan<char> text)
    {
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (!glyphs.ContainsKey(cp) && IsDrawable(cp))
            {
                AddGlyph(cp);
                added = true;
            }
        }
        if (added)
        {
            Texture.Apply();
        }
    }

    private static bool IsDrawable(int codepoint) => Rune.IsValid(codepoint) && !Rune.IsControl(new Rune(codepoint));

    private Entry AddGlyph(int codepoint)
    {
        var bmp = rasterizer.Rasterize(font, codepoint, PixelSize);
        var e = new Entry { advance = font.GetAdvance(codepoint, PixelSize) };
        if (bmp.Width > 0 && bmp.Height > 0)
        {
            if (bmp.Width + (2 * Padding) > MaxTextureSize || bmp.Height + (2 * Padding) > MaxTextureSize || !Place(bmp.Width, bmp.Height, out e.x, out e.y))
            {
                Log.Error($"{Texture.Name}: no room for U+{codepoint:X4} ({bmp.Width}x{bmp.Height}); it is drawn as a gap");
            }
            else
            {
                e.width = bmp.Width;
                e.height = bmp.Height;
                e.left = bmp.Left;
                e.bottom = bmp.Top - bmp.Height;
                Blit(bmp, e.x, e.y);
            }
        }
        e.Info = Describe(e);
        glyphs.Add(codepoint, e);
        return e;
    }

    /// <summary>Finds room for a box in the rows, growing the texture when it is full.</summary>
    private bool Place(int w, int h, out int x, out int y)
    {
        while (true)
        {
            if (penX + w + Padding > Texture.Width)
            {
                penX = Padding;
                penY += rowHeight + Padding;
                rowHeight = 0;
            }
            if (penY + h + Padding <= Texture.Height && penX + w + Padding <= Texture.Width)
            {
                x = penX;
                y = penY;
                penX += w + Padding;
                rowHeight = Math.Max(rowHeight, h);
                return true;
            }
            if (!Grow())
            {
                x = y = 0;
                return false;
            }
        }
    }

    /// <summary>Doubles the height (then the width) keeping the pixels where they were, so packed glyphs stay valid.</summary>
    private bool Grow()
    {
        int w = Texture.Width, h = Texture.Height;
        int nw = w, nh = h;
        if (h < MaxTextureSize && h <= w)
        {
            nh = h * 2;
        }
        else if (w < MaxTextureSize)
        {
            nw = w * 2;
        }
        else
        {
            return false;
        }
        var old = Texture.Pixels;
        Texture.Resize(nw, nh);
        Texture.Fill(Clear);
        for (int row = 0; row < h; row++)
        {
            Array.Copy(old, row * w, Texture.Pixels, row * nw, w);
        }
        if (nw != w)
        {
            // Wider: the last row can continue to the new right edge.
            penX = Math.Min(penX, w);
        }
        Generation++;
        Interlocked.Increment(ref growths);
        var codepoints = glyphs.Keys.ToArray();
        foreach (var cp in codepoints)
        {
            var e = glyphs[cp];
            e.Info = Describe(e);
            glyphs[cp] = e;
        }
        return true;
    }

    private void Blit(in GlyphBitmap bmp, int x, int y)
    {
        var pixels = Texture.Pixels;
        int stride = Texture.Width;
        for (int row = 0; row < bmp.Height; row++)
        {
            int src = row * bmp.Width;
            int dst = ((y + row) * stride) + x;
            for (int col = 0; col < bmp.Width; col++)
            {
                pixels[dst + col] = new Color32(255, 255, 255, bmp.Coverage[src + col]);
            }
        }
    }

    private GlyphInfo Describe(in Entry e)
    {
        float tw = Texture.Width, th = Texture.Height;
        var info = new GlyphInfo { advance = e.advance };
        if (e.width > 0)
        {
            // Texture rows count from the top; UVs from the bottom.
            info.uv = new Rect(e.x / tw, 1f - ((e.y + e.height) / th), e.width / tw, e.height / th);
            info.size = new Vector2(e.width, e.height);
            info.offset = new Vector2(e.left, e.bottom);
        }
        return info;
    }

    private struct Entry
    {
        public int x, y, width, height, left, bottom;
        public float advance;
        public GlyphInfo Info;
    }
}
