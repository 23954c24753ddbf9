using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune.UI.TextStyles;

/// <summary>A named text style (size, font, colours, gradient, spacing) kept with the interface assets; nothing applies it at run time.</summary>
public sealed record TextStylePreset
{
    public string id { get; init; } = "";
    public int fontSize { get; init; }
    public Material? material { get; init; }
    public FontStyle fontStyle { get; init; }
    public TextFontSource? fontAsset { get; init; }
    public Color fontColor { get; init; } = Color.white;
    public bool enableGradient { get; init; }
    public Color gradientBottomLeft { get; init; } = Color.white;
    public Color gradientTopLeft { get; init; } = Color.white;
    public Color gradientTopRight { get; init; } = Color.white;
    public Color gradientBottomRight { get; init; } = Color.white;
    public float characterSpacing { get; init; }
}
