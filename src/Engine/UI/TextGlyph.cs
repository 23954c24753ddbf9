using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A glyph in a font atlas: its UV rect, its size in pixels, the offset from the pen on the baseline to its bottom-left (y up) and its advance.</summary>
public struct TextGlyph
{
    public Rect uv;
    public Vector2 size;
    public Vector2 offset;
    public float advance;
}
