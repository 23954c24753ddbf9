using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// What the software rasterizer does for a shader: the shaders whose look matters headless (the blur of captured
/// screens) have a CPU version here; every other one draws as an unlit sprite (texture times vertex colour).
/// </summary>
internal static class CpuShading
{
    private static readonly int offsetsId = Shader.PropertyToID("_Offsets");
    private static readonly int alphaTexId = Shader.PropertyToID("_AlphaTex");
    private static readonly int externalAlphaId = Shader.PropertyToID("_EnableExternalAlpha");
    private static readonly float[] blurWeights = { 1f / 16f, 4f / 16f, 6f / 16f, 4f / 16f, 1f / 16f };

    /// <summary>Whether the material blurs (then <see cref="BlurStep"/> and <see cref="ShadeBlur"/> shade it).</summary>
    public static bool IsBlur(Material? material, Texture? texture) => material is { ShaderName: "Hidden/BlurAndFlares" } && texture is not null;

    /// <summary>The blur's sample step in texture coordinates, read once per draw rather than per pixel.</summary>
    public static Vector2 BlurStep(Material material, MaterialPropertyBlock? block)
    {
        var o = block is not null && block.HasProperty(offsetsId) ? block.GetVector(offsetsId) : material.GetVector(offsetsId);
        return new Vector2(o.X, o.Y);
    }

    /// <summary>Five weighted samples along <paramref name="step"/>: one pass of the separable blur.</summary>
    public static Color ShadeBlur(Texture texture, Vector2 uv, Vector2 step, Color vertexColor)
    {
        Color sum = default;
        for (int k = 0; k < blurWeights.Length; k++)
        {
            sum += Sample(texture, uv + (step * (k - 2))) * blurWeights[k];
        }
        return sum * vertexColor;
    }

    public static Color Shade(Material? material, MaterialPropertyBlock? block, Texture? texture, Vector2 uv, Color vertexColor)
    {
        if (IsBlur(material, texture))
        {
            return ShadeBlur(texture!, uv, BlurStep(material!, block), vertexColor);
        }
        var c = texture is null ? Color.white : Sample(texture, uv);
        if (block is not null && block.GetFloat(externalAlphaId) > 0.5f && block.GetTexture(alphaTexId) is { } alpha)
        {
            // A picture split into colour and alpha keeps its alpha in the red channel of the second texture.
            c.a = Sample(alpha, uv).r;
        }
        return c * vertexColor;
    }

    /// <summary>Nearest texel, clamped to the edges; uv (0, 0) is the bottom-left, so v = 1 is pixel row 0.</summary>
    public static Color Sample(Texture t, Vector2 uv)
    {
        int x = Math.Clamp((int)MathF.Floor(uv.X * t.Width), 0, t.Width - 1);
        int y = Math.Clamp((int)MathF.Floor((1f - uv.Y) * t.Height), 0, t.Height - 1);
        return t.Pixels[(y * t.Width) + x];
    }
}
