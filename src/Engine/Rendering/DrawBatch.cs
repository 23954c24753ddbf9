using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A run of indexed triangles that share one texture, material, property block and clip rectangle.</summary>
public struct DrawBatch
{
    public Texture? texture;
    public Material? material;

    /// <summary>Per-renderer properties over the material, or null.</summary>
    public MaterialPropertyBlock? properties;

    public int firstIndex;
    public int indexCount;

    /// <summary>Scissor rectangle in screen pixels (origin bottom-left); width 0 means no clipping.</summary>
    public Rect clip;
}
