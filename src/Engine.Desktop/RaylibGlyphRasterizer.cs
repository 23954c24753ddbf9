using Engine.Text;
using Raylib_cs;
using Font = Engine.Text.Font;

namespace Engine.Desktop;

/// <summary>
/// Rasterizes glyph outlines with raylib's CPU-side font loader (LoadFontData, stb_truetype underneath). It needs
/// no window, so atlases can be filled before the window opens. A code point the font lacks is drawn as U+FFFD when
/// the font has it.
/// </summary>
public sealed unsafe class RaylibGlyphRasterizer : IGlyphRasterizer
{
    private const int Replacement = 0xFFFD;

    public GlyphBitmap Rasterize(Font font, int codepoint, int pixelSize)
    {
        float advance = font.GetAdvance(codepoint, pixelSize);
        int drawn = font.HasGlyph(codepoint) || !font.HasGlyph(Replacement) ? codepoint : Replacement;
        var data = font.Data;
        fixed (byte* bytes = data)
        {
            int cp = drawn;
            var glyphs = Raylib.LoadFontData(bytes, data.Length, pixelSize, &cp, 1, FontType.Default);
            if (glyphs == null)
            {
                return GlyphBitmap.Empty(advance);
            }
            try
            {
                var g = glyphs[0];
                int w = g.Image.Width, h = g.Image.Height;
                if (g.Image.Data == null || w <= 0 || h <= 0)
                {
                    return GlyphBitmap.Empty(advance);
                }
                var src = new ReadOnlySpan<byte>(g.Image.Data, w * h);
                if (!src.ContainsAnyExcept((byte)0))
                {
                    return GlyphBitmap.Empty(advance);
                }
                // raylib measures offsetY down from the ascender line, rounded down to whole pixels.
                int top = (int)font.GetAscent(pixelSize) - g.OffsetY;
                return new GlyphBitmap(w, h, g.OffsetX, top, g.AdvanceX, src.ToArray());
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, 1);
            }
        }
    }
}
