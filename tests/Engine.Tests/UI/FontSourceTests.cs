/*
 * Tests how texts in TrueType fonts work with the glyph atlas their font keeps for each size.
 * Growth moves the glyphs, so the tests force it with many characters and then compare the UVs in
 * a text's mesh with the atlas's current rectangles. Another test shows that a number text packs
 * the digits up front, so later numbers add no glyphs. Fonts from TextFonts are shared between
 * tests, so a test that depends on a fresh atlas loads its own.
 */
using System.Numerics;
using System.Text;
using Engine.Tests.Text;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public sealed class FontSourceTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Texts_in_a_truetype_font_follow_its_metrics_and_relayout_when_the_atlas_grows()
    {
        TextFontSource font = TextFonts.Sans;
        // Asking for the source of the same font again gives the same object, not a second
        // wrapper.
        Assert.Same(font, FontSource.Of(TextFonts.Sans));
        var a = UiScene.Add<Text>("a", scene.Canvas.transform, Vector2.Zero, new Vector2(400, 100));
        a.font = font;
        a.fontSize = 21;
        a.text = "AV";
        // The expected width is the plain sum of the two advances, with no kerning between A and
        // V.
        float expected = TextFonts.Sans.GetAdvance('A', 21) + TextFonts.Sans.GetAdvance('V', 21);
        Assert.Equal(expected, a.preferredWidth, 3);
        scene.Settle();
        var atlas = TextFonts.Sans.GetAtlas(21);
        Assert.Same(atlas.Texture, a.mainTexture);
        // Both counts are taken as a baseline, because the shared font's atlas may have grown
        // before this test.
        int builds = a.RebuildCount;
        int generation = atlas.Generation;

        // Many new characters at the same size make the atlas grow, which moves every glyph: "a" is laid out again.
        var many = new StringBuilder();
        // The range holds 1294 code points, 0x21 to 0x52E.
        for (int c = 0x21; c < 0x52F; c++)
        {
            many.Append((char)c);
        }
        var b = UiScene.Add<Text>("b", scene.Canvas.transform, new Vector2(0, 0), new Vector2(540, 960));
        b.font = font;
        b.fontSize = 21;
        // Overflow lets lines run past the rect's height, so the characters down there are laid
        // out and packed too.
        b.verticalOverflow = VerticalWrapMode.Overflow;
        b.text = many.ToString();
        scene.Settle(2);
        Assert.True(atlas.Generation > generation, $"the atlas grew: {atlas.GlyphCount} glyphs in {atlas.Texture.Width}x{atlas.Texture.Height}, generation {generation} -> {atlas.Generation}, b depth {b.depth}, lines {b.cachedTextGenerator.lineCount}");
        Assert.True(a.RebuildCount > builds, "the text was laid out again");
        Assert.True(atlas.TryGetGlyph('A', out var glyph));
        // Vertex 0 is the corner of the first quad with the lowest UVs, so it must match the
        // rectangle A has after the growth.
        Assert.Equal(new Vector2(glyph.uv.xMin, glyph.uv.yMin), a.MeshVertices[0].uv0);
    }

    // Every printable ASCII letter, each with ink: quad i of the mesh is character i.
    private static readonly string Printable = string.Concat(Enumerable.Range(0x21, 0x7E - 0x21 + 1).Select(c => (char)c));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Glyphs_laid_out_before_the_atlas_grows_sample_their_moved_rectangles_in_the_same_frame(bool grownByALaterText)
    {
        // A font of its own: its atlases start small, whatever other tests put in the shared one.
        var ttf = Engine.Text.Font.Load(File.ReadAllBytes(Path.Combine(TextFonts.Folder, "DejaVuSans.ttf")), "fresh");
        var atlas = ttf.GetAtlas(60);
        var first = UiScene.Add<Text>("first", scene.Canvas.transform, Vector2.Zero, new Vector2(520, 900));
        first.font = ttf;
        first.fontSize = 60;
        first.verticalOverflow = VerticalWrapMode.Overflow;
        // Two ways to grow the atlas: one long text outgrows it during its own layout, or a short
        // text that has already settled is displaced by a later one.
        first.text = grownByALaterText ? "Play" : Printable;
        if (grownByALaterText)
        {
            scene.Settle();
            var later = UiScene.Add<Text>("later", scene.Canvas.transform, Vector2.Zero, new Vector2(520, 900));
            later.font = ttf;
            later.fontSize = 60;
            later.verticalOverflow = VerticalWrapMode.Overflow;
            later.text = Printable;
        }
        int generation = atlas.Generation;

        scene.Settle();

        // Growth since the reading above is asked only of the case with a later text; the next
        // check covers both cases.
        Assert.True(atlas.Generation > generation || !grownByALaterText, "the atlas grew in the frame");
        Assert.True(atlas.Generation > 0, "the atlas grew");
        var quads = first.MeshVertices;
        Assert.Equal(first.text.Length * 4, quads.Length);
        // Vertices 0 and 2 of a quad are opposite corners. For the l of "Play", i is 1, so its
        // vertices are 4 and 6.
        for (int i = 0; i < first.text.Length; i++)
        {
            Assert.True(atlas.TryGetGlyph(first.text[i], out var glyph));
            Assert.True(
                new Vector2(glyph.uv.xMin, glyph.uv.yMin) == quads[i * 4].uv0 && new Vector2(glyph.uv.xMax, glyph.uv.yMax) == quads[(i * 4) + 2].uv0,
                $"'{first.text[i]}' samples {quads[i * 4].uv0}..{quads[(i * 4) + 2].uv0}, its glyph is at {glyph.uv}");
        }
    }

    /// <summary>Boxes of one side for every glyph: large ones make packing the numerals grow the atlas.</summary>
    private sealed class BoxRasterizer(int side) : Engine.Text.IGlyphRasterizer
    {
        /// <summary>
        /// Only the size of the box is forced. The advance is still the font's, so the text keeps
        /// its normal width.
        /// </summary>
        public Engine.Text.GlyphBitmap Rasterize(Engine.Text.Font font, int codepoint, int pixelSize) =>
            new(side, side, 0, side, font.GetAdvance(codepoint, pixelSize), new byte[side * side]);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(200)]
    public void A_number_text_packs_every_digit_at_its_size_once_so_later_numbers_rasterize_nothing(int glyphSide)
    {
        const int size = 40;
        var ttf = Engine.Text.Font.Load(File.ReadAllBytes(Path.Combine(TextFonts.Folder, "DejaVuSans.ttf")), "numerals");
        // The current rasterizer is global, so it is replaced only while the atlas is created and
        // is reset even if that throws.
        Engine.Text.GlyphRasterizers.Current = new BoxRasterizer(glyphSide);
        Engine.Text.FontAtlas atlas;
        try
        {
            atlas = ttf.GetAtlas(size);
        }
        finally
        {
            Engine.Text.GlyphRasterizers.Reset();
        }
        var count = UiScene.Add<Text>("count", scene.Canvas.transform, Vector2.Zero, new Vector2(600, 200));
        count.font = ttf;
        count.fontSize = size;
        count.horizontalOverflow = HorizontalWrapMode.Overflow;
        count.SetText(10);
        scene.Settle();
        // Only 10 has been shown so far, yet this count must already include the other digits, the
        // minus sign and the thousands separator, or -3 and 1000 below would add glyphs.
        int held = atlas.GlyphCount;
        Assert.True(atlas.TryGetGlyph('1', out var one));
        Assert.Equal(new Vector2(one.uv.xMin, one.uv.yMin), count.MeshVertices[0].uv0);

        foreach (int n in new[] { 9, 8, 7, 6, 5, 4, 3, 2, 0, -3, 1000 })
        {
            count.SetText(n);
            scene.Settle();
            Assert.True(held == atlas.GlyphCount, $"showing {n} packed {atlas.GlyphCount - held} new glyphs");
        }
    }
}
