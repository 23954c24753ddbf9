using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Everything text layout depends on besides the text itself.</summary>
public struct TextGenerationSettings
{
    public TextFontSource font;
    public float fontSize;
    public FontStyle fontStyle;
    public Color color;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public float lineSpacing;
    public bool richText;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize;
    public int resizeTextMaxSize;

    /// <summary>The rect the text is laid out in (local space).</summary>
    public Rect rect;

    /// <summary>Screen pixels per canvas unit; glyphs are rasterized at the size they appear on screen.</summary>
    public float pixelsPerUnit;

    public TextSpriteSheet? spriteSheet;

    public Vector2 Extents => rect.size;
}
