namespace Engine.Text;

/// <summary>Turns one code point of a font at a pixel size into a coverage bitmap. Called only when an atlas meets a new code point.</summary>
public interface IGlyphRasterizer
{
    GlyphBitmap Rasterize(Font font, int codepoint, int pixelSize);
}
