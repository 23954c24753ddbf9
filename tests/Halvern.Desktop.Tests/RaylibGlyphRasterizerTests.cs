using Engine.Desktop;
using Engine.Text;

namespace Halvern.Desktop.Tests;

/// <summary>
/// raylib's rasterizer (CPU only, no window) against the engine's own reading of the font: both must size and
/// advance glyphs alike, or measured text and drawn text drift apart.
/// </summary>
public sealed class RaylibGlyphRasterizerTests
{
    private static readonly Font Sans = Font.Load(File.ReadAllBytes(Path.Combine(FontLibrary.FindContentFolder()!, "DejaVuSans.ttf")), "DejaVuSans");

    [Theory]
    [InlineData('A', 12)]
    [InlineData('W', 20)]
    [InlineData('g', 30)]
    [InlineData('Ä', 30)]
    [InlineData('1', 48)]
    [InlineData('i', 17)]
    public void AdvancesAndInkAgreeWithTheFontMetrics(char c, int px)
    {
        var bmp = new RaylibGlyphRasterizer().Rasterize(Sans, c, px);
        // raylib truncates advances to whole pixels.
        float advance = Sans.GetAdvance(c, px);
        Assert.InRange(bmp.Advance, MathF.Floor(advance), advance);
        Assert.True(bmp.Width > 0 && bmp.Height > 0, "no ink");
        Assert.InRange(bmp.Top, 1, Sans.GetAscent(px) + 1);
        Assert.InRange(bmp.Top - bmp.Height, Sans.GetDescent(px) - 1, px);
        Assert.InRange(bmp.Left + bmp.Width, 1, advance + 3);
        Assert.True(bmp.Coverage.Max() > 100, "only faint ink");
    }

    [Fact]
    public void SpaceHasNoInkAndMissingCodePointsDrawTheReplacementCharacter()
    {
        var r = new RaylibGlyphRasterizer();
        var space = r.Rasterize(Sans, ' ', 20);
        Assert.Equal(0, space.Width);
        Assert.Equal(Sans.GetAdvance(' ', 20), space.Advance);
        var missing = r.Rasterize(Sans, 0xE000, 20);
        var replacement = r.Rasterize(Sans, 0xFFFD, 20);
        Assert.Equal(replacement.Coverage, missing.Coverage);
    }
}
