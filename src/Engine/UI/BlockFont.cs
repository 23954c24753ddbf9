using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A font without a file: every glyph is a filled box with fixed metrics (advance 0.5 of the size, spaces 0.25,
/// ascent 0.8, descent -0.2, line height 1.2). Layouts made with it have exact, predictable numbers, so tests use it;
/// it is also what texts draw with when no font was set and none is installed.
/// </summary>
public sealed class BlockFont : TextFontSource
{
    private readonly Dictionary<int, Texture> atlases = new();

    public BlockFont(string name = "Blocks") => Name = name;

    public override string Name { get; }

    public override float GetAdvance(int codepoint, float pixelSize) => codepoint switch
    {
        ' ' => pixelSize * 0.25f,
        '\n' or '\r' or '\t' => codepoint == '\t' ? pixelSize : 0f,
        _ => pixelSize * 0.5f,
    };

    public override float GetAscent(float pixelSize) => pixelSize * 0.8f;

    public override float GetDescent(float pixelSize) => pixelSize * -0.2f;

    public override float GetLineHeight(float pixelSize) => pixelSize * 1.2f;

    public override bool HasGlyph(int codepoint) => codepoint >= 32;

    public override bool TryGetGlyph(int codepoint, int pixelSize, out TextGlyph glyph)
    {
        if (codepoint < 33)
        {
            glyph = default;
            return false;
        }
        glyph = new TextGlyph
        {
            uv = new Rect(0, 0, 1, 1),
            size = new Vector2(pixelSize * 0.4f, pixelSize * 0.7f),
            offset = new Vector2(pixelSize * 0.05f, 0),
            advance = GetAdvance(codepoint, pixelSize),
        };
        return true;
    }

    public override Texture GetAtlasTexture(int pixelSize)
    {
        if (!atlases.TryGetValue(pixelSize, out var t))
        {
            t = new Texture(4, 4, $"{Name} {pixelSize}px");
            t.Fill(Color32.white);
            t.Apply();
            atlases[pixelSize] = t;
        }
        return t;
    }

    public override int GetAtlasGeneration(int pixelSize) => 0;
}
