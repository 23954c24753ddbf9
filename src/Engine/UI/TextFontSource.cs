using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// What text layout needs of a font: metrics at a pixel size and glyphs from an atlas per pixel size that adds code
/// points on demand. <see cref="FontSource"/> wraps a TrueType font (a <see cref="Font"/> converts to one on
/// assignment); <see cref="BlockFont"/> is a fixed-metric stand-in.
/// </summary>
public abstract class TextFontSource
{
    public static implicit operator TextFontSource(Font font) => FontSource.Of(font);

    public abstract string Name { get; }

    public abstract float GetAdvance(int codepoint, float pixelSize);

    public abstract float GetAscent(float pixelSize);

    /// <summary>Below the baseline: negative.</summary>
    public abstract float GetDescent(float pixelSize);

    public abstract float GetLineHeight(float pixelSize);

    public abstract bool HasGlyph(int codepoint);

    /// <summary>The glyph of a code point in the atlas of <paramref name="pixelSize"/>; false for code points with nothing to draw.</summary>
    public abstract bool TryGetGlyph(int codepoint, int pixelSize, out TextGlyph glyph);

    /// <summary>The atlas texture of <paramref name="pixelSize"/> (white, coverage in alpha).</summary>
    public abstract Texture GetAtlasTexture(int pixelSize);

    /// <summary>Changes when the atlas of <paramref name="pixelSize"/> was repacked, which moves every glyph's UVs.</summary>
    public abstract int GetAtlasGeneration(int pixelSize);
}
