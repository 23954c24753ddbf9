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
        Assert.Same(font, FontSource.Of(TextFonts.Sans));
        var a = UiScene.Add<Text>("a", scene.Canvas.transform, Vector2.Zero, new Vector2(400, 100));
        a.font = font;
        a.fontSize = 21;
        a.text = "AV";
        float expected = TextFonts.Sans.GetAdvance('A', 21) + TextFonts.Sans.GetAdvance('V', 21);
        Assert.Equal(expected, a.preferredWidth, 3);
        scene.Settle();
        var atlas = TextFonts.Sans.GetAtlas(21);
        Assert.Same(atlas.Texture, a.mainTexture);
        int builds = a.RebuildCount;
        int generation = atlas.Generation;

        // Many new characters at the same size make the atlas grow, which moves every glyph: "a" is laid out again.
        var many = new StringBuilder();
        for (int c = 0x21; c < 0x52F; c++)
        {
            many.Append((char)c);
        }
        var b = UiScene.Add<Text>("b", scene.Canvas.transform, new Vector2(0, 0), new Vector2(540, 960));
        b.font = font;
        b.fontSize = 21;
        b.verticalOverflow = VerticalWrapMode.Overflow;
        b.text = many.ToString();
        scene.Settle(2);
        Assert.True(atlas.Generation > generation, $"the atlas grew: {atlas.GlyphCount} glyphs in {atlas.Texture.Width}x{atlas.Texture.Height}, generation {generation} -> {atlas.Generation}, b depth {b.depth}, lines {b.cachedTextGenerator.lineCount}");
        Assert.True(a.RebuildCount > builds, "the text was laid out again");
        Assert.True(atlas.TryGetGlyph('A', out var glyph));
        Assert.Equal(new Vector2(glyph.uv.xMin, glyph.uv.yMin), a.MeshVertices[0].uv0);
    }
}
