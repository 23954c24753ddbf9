using System.Numerics;

namespace Engine.UI;

/// <summary>Where one source character was placed: the pen position on its baseline (local space), its advance and its line.</summary>
public struct UICharInfo
{
    public Vector2 cursorPos;
    public float charWidth;
    public int line;

    /// <summary>False for markup (rich-text tags) and lines left out by truncation.</summary>
    public bool visible;
}
