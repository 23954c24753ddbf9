using System.Numerics;
using Engine.Mathematics;

namespace Engine.Text;

/// <summary>Where a glyph sits in its atlas and how to place it from the pen position on the baseline.</summary>
public struct GlyphInfo
{
    /// <summary>The glyph's rectangle in the atlas texture, in UV space (origin bottom-left).</summary>
    public Rect uv;

    /// <summary>Size of the glyph quad in pixels; zero for glyphs without ink (space).</summary>
    public Vector2 size;

    /// <summary>From the pen position on the baseline to the quad's bottom-left corner, y up, in pixels.</summary>
    public Vector2 offset;

    /// <summary>How far the pen moves after this glyph, in pixels.</summary>
    public float advance;
}
