using System.Text;

namespace Engine.Text;

/// <summary>
/// Draws every visible glyph as a filled box from the font's metrics (no outlines), so headless layout and drawing
/// tests see ink in the right places without a native rasterizer. Whitespace has no ink.
/// </summary>
public sealed class HeadlessGlyphRasterizer : IGlyphRasterizer
{
    public static readonly HeadlessGlyphRasterizer Instance = new();

    public GlyphBitmap Rasterize(Font font, int codepoint, int pixelSize)
    {
        float advance = font.GetAdvance(codepoint, pixelSize);
        if (Rune.IsValid(codepoint) && Rune.IsWhiteSpace(new Rune(codepoint)))
        {
            return GlyphBitmap.Empty(advance);
        }
        int left = (int)MathF.Round(advance * 0.1f);
        int width = Math.Max(1, (int)MathF.Round(advance * 0.8f));
        int height = Math.Max(1, (int)MathF.Round(font.GetAscent(pixelSize) * 0.7f));
        var coverage = new byte[width * height];
        Array.Fill(coverage, (byte)255);
        return new GlyphBitmap(width, height, left, height, advance, coverage);
    }
}
