using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

/// <summary>Layout with the block font: advance 0.5 of the size (spaces 0.25), line height 1.2, ascent 0.8.</summary>
public sealed class TextTests
{
    private readonly TextGenerator gen = new();
    private readonly VertexHelper vh = new();

    private static TextGenerationSettings Settings(float width, float height = 1000, TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = true) => new()
    {
        font = new BlockFont(),
        fontSize = 10,
        color = Color.white,
        alignment = alignment,
        horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
        verticalOverflow = VerticalWrapMode.Truncate,
        lineSpacing = 1,
        richText = true,
        rect = new Rect(0, 0, width, height),
        pixelsPerUnit = 1,
    };

    private string[] Lines(string text)
    {
        var lines = gen.lines;
        var result = new string[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            result[i] = text[lines[i].startCharIdx..lines[i].endCharIdx].TrimEnd(' ', '\n');
        }
        return result;
    }

    [Theory]
    [InlineData("aaaa bbbb cccc", 40f, new[] { "aaaa", "bbbb", "cccc" })]
    [InlineData("aaaa bbbb cccc", 42.5f, new[] { "aaaa bbbb", "cccc" })]
    [InlineData("aaaaaaaaaaaa", 30f, new[] { "aaaaaa", "aaaaaa" })]
    [InlineData("ab\n\ncd", 100f, new[] { "ab", "", "cd" })]
    [InlineData("a b c d", 1000f, new[] { "a b c d" })]
    public void Wraps_at_spaces_and_breaks_words_longer_than_a_line(string text, float width, string[] expected)
    {
        gen.Populate(text, Settings(width), vh);
        Assert.Equal(expected, Lines(text));
    }

    [Fact]
    public void Aligns_lines_in_the_rect_and_truncates_lines_that_do_not_fit()
    {
        gen.Populate("aa\naaaa", Settings(100, 30, TextAnchor.LowerRight), vh);
        // Two lines of 12 need 24 of the 30: lower alignment leaves 6 above.
        Assert.Equal(2, gen.lineCount);
        Assert.Equal(24, gen.lines[0].topY, 3);
        // Baselines sit 8 (the ascent) plus half the line gap below each line's top.
        Assert.Equal(new Vector2(90, 15), gen.characters[0].cursorPos);
        Assert.Equal(new Vector2(80, 3), gen.characters[3].cursorPos);

        vh.Clear();
        gen.Populate("a\nb\nc", Settings(100, 30), vh);
        Assert.Equal(2, gen.lineCount);
        Assert.False(gen.characters[4].visible);
        Assert.Equal(8, vh.currentVertCount);
    }

    [Fact]
    public void Rich_text_sets_colour_size_bold_and_italic_and_keeps_unknown_tags_as_text()
    {
        const string text = "<color=#ff0000>r</color><size=20>B</size><size=50%>s</size><b>b</b><i>i</i><nope>";
        gen.Populate(text, Settings(1000, 1000, wrap: false), vh);
        var v = vh.Vertices.ToArray();
        // r: red, 4 vertices; B: twice as big; s: half size; b: two quads; i: sheared; "<nope>" as 6 glyphs.
        Assert.Equal(new Color32(255, 0, 0, 255), v[0].color);
        Assert.Equal(new Color32(255, 255, 255, 255), v[4].color);
        float height(int quad) => v[(quad * 4) + 1].position.Y - v[quad * 4].position.Y;
        Assert.Equal(7, height(0), 3);
        Assert.Equal(14, height(1), 3);
        Assert.Equal(3.5f, height(2), 3);
        Assert.Equal(v[12].position.Y, v[16].position.Y);
        Assert.True(v[16].position.X > v[12].position.X, "the bold copy is offset");
        Assert.True(v[21].position.X > v[20].position.X, "italic tops lean right");
        Assert.Equal((1 + 1 + 1 + 2 + 1 + 6) * 4, vh.currentVertCount);
        Assert.Equal("rBsbi<nope>", TextGenerator.StripTags(text));
        // Percent sizes scale from the size around them.
        gen.Populate("<size=20><size=50%>x</size></size>", Settings(1000), vh);
        Assert.Equal(7, vh.Vertices[1].position.Y - vh.Vertices[0].position.Y, 3);
    }

    [Fact]
    public void Sprite_tags_place_scaled_glyphs_from_the_sheet_after_the_text_quads()
    {
        var tex = new Texture(64, 32, "icons");
        var sheet = new TextSpriteSheet(tex, new[] { new Rect(0, 0, 32, 32), new Rect(32, 0, 32, 16) }) { scale = 1.5f };
        sheet.SetGlyphScale(1, 2f);
        var s = Settings(1000, wrap: false);
        s.spriteSheet = sheet;
        gen.Populate("a<sprite=0>b<sprite=1><sprite=7>", s, vh);
        Assert.Equal(2, gen.spriteQuadCount);
        var v = vh.Vertices;
        // Glyph quads first (a, b, and the unknown sprite index shown as text), then the two sprites.
        int glyphQuads = 2 + "<sprite=7>".Length;
        Assert.Equal((glyphQuads + 2) * 4, v.Length);
        var first = v[glyphQuads * 4];
        var second = v[(glyphQuads + 1) * 4];
        Assert.Equal(5f, first.position.X, 3); // after "a"
        Assert.Equal(15f, v[(glyphQuads * 4) + 2].position.Y - first.position.Y, 3); // 10 x 1.5
        Assert.Equal(30f, v[((glyphQuads + 1) * 4) + 2].position.Y - second.position.Y, 3); // 10 x 1.5 x 2
        Assert.Equal(60f, v[((glyphQuads + 1) * 4) + 2].position.X - second.position.X, 3); // twice as wide as tall
        Assert.Equal(new Vector2(0.5f, 0), v[((glyphQuads + 1) * 4) + 0].uv0);
        Assert.Throws<ArgumentException>(() => new TextSpriteSheet(tex, new[] { new Rect(40, 0, 32, 32) }));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_preferred_sizes_honour_a_maximum_width()
    {
        var s = Settings(100, 26);
        s.resizeTextForBestFit = true;
        s.resizeTextMinSize = 4;
        s.resizeTextMaxSize = 40;
        gen.Populate("aaaa aaaa", s, vh);
        // One line is 4.25 x size wide and 1.2 x size tall: 21 is the largest size 26 units of height take.
        Assert.Equal(21, gen.fontSizeUsedForBestFit);
        Assert.Equal(1, gen.lineCount);

        var p = Settings(1000);
        Assert.Equal(42.5f, gen.GetPreferredWidth("aaaa aaaa", p), 3);
        Assert.Equal(24f, gen.GetPreferredHeight("aaaa aaaa", p, 30), 3);
        Assert.Equal(12f, gen.GetPreferredHeight("aaaa aaaa", p, 1000), 3);
    }

    [Theory]
    // Shrinks on one line before it wraps: 4.25 x size must fit 30 units.
    [InlineData("aaaa aaaa", 4, 7, 1)]
    // Too small on one line at the minimum: it wraps between the words at its full size.
    [InlineData("aaaa aaaa", 8, 10, 2)]
    // One word longer than the line at the minimum: it shrinks further rather than break inside itself.
    [InlineData("aaaaaaaaaaaa", 8, 5, 1)]
    public void Best_fit_shrinks_on_one_line_then_wraps_between_words_and_never_breaks_a_word(string text, int min, int size, int lines)
    {
        var s = Settings(30, 100);
        s.resizeTextForBestFit = true;
        s.resizeTextMinSize = min;
        s.resizeTextMaxSize = 10;
        gen.Populate(text, s, vh);
        Assert.Equal((size, lines, false), ((int)gen.fontSizeUsedForBestFit, gen.lineCount, gen.brokeInsideWord));
    }

    [Fact]
    public void A_compound_breaks_after_its_hyphen_and_a_text_shrinking_to_fit_keeps_its_preferred_size()
    {
        gen.Populate("aaaa-aaaa", Settings(30), vh);
        Assert.Equal(["aaaa-", "aaaa"], Lines("aaaa-aaaa"));
        Assert.False(gen.brokeInsideWord);

        using var scene = new UiScene();
        var text = UiScene.Add<Text>("Label", scene.Canvas.transform, Vector2.Zero, new Vector2(30, 100));
        text.font = new BlockFont();
        text.fontSize = 10;
        text.shrinkToFit = 0.5f;
        text.text = "aaaa aaaa";
        Assert.Equal(42.5f, text.preferredWidth, 3);
        var settings = text.Settings(text.rectTransform.rect);
        Assert.Equal((true, 5, 10), (settings.resizeTextForBestFit, settings.resizeTextMinSize, settings.resizeTextMaxSize));
        text.fontSize = 20;
        Assert.Equal((10, 20), (text.Settings(text.rectTransform.rect).resizeTextMinSize, text.Settings(text.rectTransform.rect).resizeTextMaxSize));
    }

    [Fact]
    public void Texts_without_a_sheet_draw_sprite_tags_from_the_default_sheet_in_a_batch_of_their_own()
    {
        using var scene = new UiScene();
        var tex = new Texture(32, 32, "icons");
        Text.defaultSpriteSheet = new TextSpriteSheet(tex, new[] { new Rect(0, 0, 32, 32) });
        var t = UiScene.Add<Text>("t", scene.Canvas.transform, Vector2.Zero, new Vector2(200, 40));
        t.fontSize = 10;
        t.text = "<sprite=0> 1250";
        scene.Settle();
        var batches = scene.Host.Recorder.LastBatches.Where(b => b.indexCount > 0).ToList();
        Assert.Equal(new[] { "Blocks 10px", "icons" }, batches.Select(b => b.texture!.Name));
        Assert.Equal(6, batches[1].indexCount);
        // Four digit quads and one sprite quad, in one vertex run.
        Assert.Equal(5 * 4, scene.Host.Recorder.LastVertices.Count);
    }

    [Fact]
    public void An_outline_draws_dark_copies_under_the_glyphs_and_leaves_inline_pictures_last_and_bare()
    {
        using var scene = new UiScene();
        var tex = new Texture(32, 32, "icons");
        Text.defaultSpriteSheet = new TextSpriteSheet(tex, new[] { new Rect(0, 0, 32, 32) });
        var t = UiScene.Add<Text>("t", scene.Canvas.transform, Vector2.Zero, new Vector2(200, 40));
        t.fontSize = 10;
        t.color = Color.white;
        t.text = "<sprite=0> 1250";
        scene.Settle();
        var plain = scene.Host.Recorder.LastVertices.ToList();
        var outline = t.gameObject.AddComponent<TextOutline>();
        outline.effectDistance = 2f;
        scene.Settle();
        var batches = scene.Host.Recorder.LastBatches.Where(b => b.indexCount > 0).ToList();
        // Five copies of the four digits, then the digits, in the glyph batch; the coin alone in its own.
        Assert.Equal(new[] { ("Blocks 10px", 6 * 4 * 6), ("icons", 6) }, batches.Select(b => (b.texture!.Name, b.indexCount)));
        var outlined = scene.Host.Recorder.LastVertices;
        var glyph = plain[0];
        // Each corner of a glyph has a dark copy two units away on each diagonal, and one below.
        foreach (var (dx, dy) in new[] { (-2f, -2f), (2f, -2f), (-2f, 2f), (2f, 2f) })
        {
            Assert.Contains(outlined, v => v.uv0 == glyph.uv0 && v.color.r < 40 && v.color.a > 150
                && MathF.Abs(v.position.X - glyph.position.X - dx) < 0.01f && MathF.Abs(v.position.Y - glyph.position.Y - dy) < 0.01f);
        }
        Assert.Contains(outlined, v => v.color.r < 40 && v.position.X == glyph.position.X && MathF.Abs(MathF.Abs(v.position.Y - glyph.position.Y) - 2.8f) < 0.01f);
        // The text itself keeps its place and colour.
        Assert.Contains(outlined, v => v.position == glyph.position && v.color == glyph.color);

        outline.useShadowOnly = true;
        scene.Settle();
        Assert.Equal(2 * 4 * 6, scene.Host.Recorder.LastBatches.First(b => b.indexCount > 0).indexCount);
    }

    [Fact]
    public void Text_component_reports_preferred_sizes_and_lays_out_at_screen_scale()
    {
        using var scene = new UiScene();
        var t = UiScene.Add<Text>("t", scene.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        t.fontSize = 10;
        t.text = "aaaa aaaa aaaa";
        Assert.Equal(65f, t.preferredWidth, 3);
        Assert.Equal(new Vector2(50, 24), t.GetPreferredSize(50));
        Assert.Equal(new Vector2(65, 12), t.GetPreferredSize(1000));
        scene.Canvas.gameObject.AddComponent<CanvasScaler>().matchWidthOrHeight = 0;
        scene.Settle();
        // Scale factor 0.5: glyphs come from the 5 px atlas.
        Assert.Equal(5, t.cachedTextGenerator.atlasPixelSize);
        Assert.Equal("Blocks 5px", scene.Host.Recorder.LastBatches.Single(b => b.indexCount > 0).texture!.Name);
    }
}
