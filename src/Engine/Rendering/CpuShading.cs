using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// What the software rasterizer does for a shader: the shaders whose look matters headless (the blur of captured
/// screens, the shadow pass and its receivers, trees) have a CPU version here; every other one draws as an unlit
/// sprite (texture times vertex colour).
/// </summary>
internal static class CpuShading
{
    private static readonly int offsetsId = Shader.PropertyToID("_Offsets");
    private static readonly int alphaTexId = Shader.PropertyToID("_AlphaTex");
    private static readonly int externalAlphaId = Shader.PropertyToID("_EnableExternalAlpha");
    private static readonly int shadowTexId = Shader.PropertyToID("_ShadowTex");
    private static readonly int colorId = Shader.PropertyToID("_Color");
    private static readonly int alphaFromRedId = Shader.PropertyToID("_AlphaFromRed");
    private static readonly float[] blurWeights = { 1f / 16f, 4f / 16f, 6f / 16f, 4f / 16f, 1f / 16f };

    /// <param name="screenUv">The pixel's position on its target, 0 to 1 from the bottom-left.</param>
    public static Color Shade(Material? material, MaterialPropertyBlock? block, Texture? texture, Vector2 uv, Color vertexColor, Vector2 screenUv)
    {
        switch (material?.ShaderName)
        {
            case "Sprites/_ShadowRenderer":
                return ShadowPass(material, block, texture, uv, vertexColor);
            case Shader.ShadowReceiverName:
                return Receive(material, block, texture, uv, vertexColor, screenUv);
            case "Sprites/Tree":
                // The vertex colour of a tree is its wind data (pivot and bend weight), not a tint.
                return texture is null ? Color.white : Sample(texture, uv);
        }
        if (material is { ShaderName: "Hidden/BlurAndFlares" } && texture is not null)
        {
            var o = block is not null && block.HasProperty(offsetsId) ? block.GetVector(offsetsId) : material.GetVector(offsetsId);
            var step = new Vector2(o.X, o.Y);
            Color sum = default;
            for (int k = 0; k < blurWeights.Length; k++)
            {
                sum += Sample(texture, uv + (step * (k - 2))) * blurWeights[k];
            }
            return sum * vertexColor;
        }
        var c = texture is null ? Color.white : Sample(texture, uv);
        if (block is not null && block.GetFloat(externalAlphaId) > 0.5f && block.GetTexture(alphaTexId) is { } alpha)
        {
            // A picture split into colour and alpha keeps its alpha in the red channel of the second texture.
            c.a = Sample(alpha, uv).r;
        }
        return c * vertexColor;
    }

    // The silhouette's coverage: the alpha of "_AlphaTex" (its red for a picture's separate alpha), else of the main texture.
    private static Color ShadowPass(Material material, MaterialPropertyBlock? block, Texture? texture, Vector2 uv, Color vertexColor)
    {
        var alpha = Property(block, material, alphaTexId) ?? texture;
        float a = 1f;
        if (alpha is not null)
        {
            var t = Sample(alpha, uv);
            bool red = (block is not null && block.GetFloat(alphaFromRedId) > 0.5f) || material.GetFloat(alphaFromRedId) > 0.5f;
            a = red ? t.r : t.a;
        }
        return new Color(0f, 0f, 0f, a * vertexColor.a);
    }

    private static Color Receive(Material material, MaterialPropertyBlock? block, Texture? texture, Vector2 uv, Color vertexColor, Vector2 screenUv)
    {
        var c = (texture is null ? Color.white : Sample(texture, uv)) * vertexColor;
        if (Property(block, material, shadowTexId) is not { } shadows)
        {
            return c;
        }
        float s = Sample(shadows, screenUv).a;
        Color k = block is not null && block.HasProperty(colorId) ? block.GetColor(colorId) : material.GetColor(colorId);
        return new Color(c.r * (1f - (s * k.r)), c.g * (1f - (s * k.g)), c.b * (1f - (s * k.b)), c.a * (1f - (s * k.a)));
    }

    private static Texture? Property(MaterialPropertyBlock? block, Material material, int id) =>
        block is not null && block.GetTexture(id) is { } t ? t : material.GetTexture(id);

    /// <summary>Nearest texel, clamped to the edges; uv (0, 0) is the bottom-left, so v = 1 is pixel row 0.</summary>
    public static Color Sample(Texture t, Vector2 uv)
    {
        int x = Math.Clamp((int)MathF.Floor(uv.X * t.Width), 0, t.Width - 1);
        int y = Math.Clamp((int)MathF.Floor((1f - uv.Y) * t.Height), 0, t.Height - 1);
        return t.Pixels[(y * t.Width) + x];
    }
}
