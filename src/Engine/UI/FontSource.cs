/*
 * Adapts a Font to what texts ask of a TextFontSource, by forwarding to it. Of hands out one
 * shared source per font. Metrics use the fractional pixel size as given, while glyphs, texture
 * and generation come from the atlas of a clamped whole size.
 */
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>A TrueType <see cref="Font"/> as texts use it: its metrics and its glyph atlases per pixel size.</summary>
public sealed class FontSource : TextFontSource
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its font alive even though the source refers
    /// back to it.
    /// </summary>
    private static readonly ConditionalWeakTable<Font, FontSource> sources = new();

    private FontSource(Font font) => this.font = font;

    public Font font { get; }

    /// <summary>The one source of <paramref name="font"/>.</summary>
    public static FontSource Of(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        return sources.GetValue(font, static f => new FontSource(f));
    }

    public override string Name => font.Name;

    public override float GetAdvance(int codepoint, float pixelSize) => font.GetAdvance(codepoint, pixelSize);

    public override float GetAscent(float pixelSize) => font.GetAscent(pixelSize);

    public override float GetDescent(float pixelSize) => font.GetDescent(pixelSize);

    public override float GetLineHeight(float pixelSize) => font.GetLineHeight(pixelSize);

    public override bool HasGlyph(int codepoint) => font.HasGlyph(codepoint);

    public override bool TryGetGlyph(int codepoint, int pixelSize, out TextGlyph glyph)
    {
        if (!font.GetAtlas(Clamp(pixelSize)).TryGetGlyph(codepoint, out var g))
        {
            glyph = default;
            return false;
        }
        glyph = new TextGlyph { uv = g.uv, size = g.size, offset = g.offset, advance = g.advance };
        return true;
    }

    public override Texture GetAtlasTexture(int pixelSize) => font.GetAtlas(Clamp(pixelSize)).Texture;

    public override int GetAtlasGeneration(int pixelSize) => font.GetAtlas(Clamp(pixelSize)).Generation;

    /// <summary>
    /// Sizes 0 and -3 both become 1, and anything above the maximum shares the largest atlas. All
    /// atlas lookups must clamp alike, or a glyph's uv would not match the texture.
    /// </summary>
    private static int Clamp(int pixelSize) => Math.Clamp(pixelSize, 1, FontAtlas.MaxPixelSize);
}
