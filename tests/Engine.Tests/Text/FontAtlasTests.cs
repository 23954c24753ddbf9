/*
 * Tests the glyph atlas with a fake rasterizer, so that calls can be counted and pixels predicted
 * without real outlines. The constructor installs the fake in a static slot before a test asks for
 * an atlas, and Dispose restores the slot. Glyphs are then requested by code point, and their
 * metrics, UVs and texture pixels are compared with what the fake drew. Each test loads its own
 * font, because atlases belong to a font and would otherwise carry glyphs over.
 */
using Engine.Mathematics;
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class FontAtlasTests : IDisposable
{
    private readonly CountingRasterizer counting = new();

    public FontAtlasTests() => GlyphRasterizers.Current = counting;

    public void Dispose() => GlyphRasterizers.Reset();

    /// <summary>Draws each glyph as a box of a given size with coverage that encodes the code point, so pixels can be traced back.</summary>
    private sealed class CountingRasterizer : IGlyphRasterizer
    {
        public int Calls;
        /// <summary>
        /// Box width and height in pixels; set it before requesting glyphs, since it is read at
        /// each rasterization.
        /// </summary>
        public int Side = 10;

        public GlyphBitmap Rasterize(Font font, int codepoint, int pixelSize)
        {
            // Counted before the space check, so a space is a call too.
            Calls++;
            if (codepoint == ' ')
            {
                return GlyphBitmap.Empty(font.GetAdvance(codepoint, pixelSize));
            }
            var cov = new byte[Side * Side];
            // The value runs from 1 to 250, so it fits a byte and is never mistaken for empty
            // texture. 'A' is 65 and gives 66.
            Array.Fill(cov, (byte)(1 + (codepoint % 250)));
            return new GlyphBitmap(Side, Side, 1, 7, font.GetAdvance(codepoint, pixelSize), cov);
        }
    }

    private static Font NewFont() => Font.Load(File.ReadAllBytes(Path.Combine(TextFonts.Folder, "DejaVuSans.ttf")), "DejaVuSans");

    /// <summary>
    /// Reading the centre stays clear of the box's edges. With v at 0.75 in a texture 256 rows
    /// high, y is (1 - 0.75) * 256 = 64.
    /// </summary>
    private static byte AlphaAt(FontAtlas atlas, GlyphInfo g)
    {
        // The texel at the centre of the glyph's UV rectangle; UV v runs up from the bottom, texture rows down from the top.
        int x = (int)(g.uv.center.X * atlas.Texture.Width);
        int y = (int)((1f - g.uv.center.Y) * atlas.Texture.Height);
        return atlas.Texture.GetPixel(x, y).a;
    }

    [Fact]
    public void AddsCodePointsOnceAndAppliesOncePerChange()
    {
        var atlas = NewFont().GetAtlas(20);
        int v0 = atlas.Texture.Version;
        atlas.RequestCharacters("Hello, world");
        Assert.Equal(v0 + 1, atlas.Texture.Version);
        // "Hello, world" has nine distinct characters: H, e, l, o, the comma, the space, w, r and
        // d.
        Assert.Equal(9, counting.Calls);
        atlas.RequestCharacters("world Hello");
        Assert.True(atlas.TryGetGlyph('H', out _));
        Assert.Equal(v0 + 1, atlas.Texture.Version);
        Assert.Equal(9, counting.Calls);
        // A glyph not yet in the atlas is added by the lookup itself, which costs one more texture
        // version.
        Assert.True(atlas.TryGetGlyph('Z', out _));
        Assert.Equal(v0 + 2, atlas.Texture.Version);
    }

    [Fact]
    public void GlyphMetricsPlaceTheBitmapFromTheBaselineAndSampleItsPixels()
    {
        var font = NewFont();
        var atlas = font.GetAtlas(20);
        Assert.True(atlas.TryGetGlyph('A', out var a));
        Assert.Equal(new System.Numerics.Vector2(10, 10), a.size);
        // The fake box has left 1 and top 7, and is 10 high, so its bottom edge is at 7 - 10 = -3
        // from the baseline.
        Assert.Equal(new System.Numerics.Vector2(1, -3), a.offset);
        Assert.Equal(font.GetAdvance('A', 20), a.advance);
        Assert.Equal(10f / atlas.Texture.Width, a.uv.width, 5);
        Assert.Equal((byte)(1 + ('A' % 250)), AlphaAt(atlas, a));
        // Coverage lives in alpha alone; the colour channels stay white, even in row 0.
        Assert.Equal(Color32.white.r, atlas.Texture.GetPixel((int)(a.uv.center.X * atlas.Texture.Width), 0).r);
    }

    [Fact]
    public void SpaceAdvancesWithoutInkAndControlCharactersAreRefused()
    {
        var atlas = NewFont().GetAtlas(16);
        Assert.True(atlas.TryGetGlyph(' ', out var space));
        Assert.Equal(System.Numerics.Vector2.Zero, space.size);
        Assert.True(space.advance > 0);
        Assert.False(atlas.TryGetGlyph('\n', out _));
        Assert.False(atlas.TryGetGlyph(0xD800, out _));
        // U+E000 has no glyph in this font, yet it yields a visible box, unlike the control
        // character and the lone surrogate, which are refused.
        Assert.True(atlas.TryGetGlyph(0xE000, out var missing));
        Assert.True(missing.size.X > 0);
    }

    [Fact]
    public void GrowingKeepsEveryGlyphAndRaisesTheGeneration()
    {
        counting.Side = 30;
        var atlas = NewFont().GetAtlas(20);
        int side = atlas.Texture.Width;
        Assert.True(atlas.TryGetGlyph('A', out _));
        int generation = atlas.Generation;
        // 30 px boxes: 200 glyphs need far more room than the first texture has.
        for (int cp = 0x400; cp < 0x400 + 200; cp++)
        {
            Assert.True(atlas.TryGetGlyph(cp, out _));
        }
        // Comparing areas accepts growth in either direction.
        Assert.True(atlas.Texture.Width * atlas.Texture.Height > side * side);
        Assert.True(atlas.Generation > generation);
        // The glyph is looked up again because UVs are fractions of the texture size and go stale
        // when it grows.
        Assert.True(atlas.TryGetGlyph('A', out var a));
        Assert.Equal((byte)(1 + ('A' % 250)), AlphaAt(atlas, a));
        // 200 consecutive code points differ modulo 250, so each has its own value and a swapped
        // box would show.
        for (int cp = 0x400; cp < 0x400 + 200; cp++)
        {
            atlas.TryGetGlyph(cp, out var g);
            Assert.Equal((byte)(1 + (cp % 250)), AlphaAt(atlas, g));
        }
    }

    [Fact]
    public void AtlasesAreKeptPerSize()
    {
        var font = NewFont();
        Assert.Same(font.GetAtlas(18), font.GetAtlas(18));
        Assert.NotSame(font.GetAtlas(18), font.GetAtlas(19));
        Assert.Throws<ArgumentOutOfRangeException>(() => font.GetAtlas(0));
    }
}
