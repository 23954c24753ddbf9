namespace Engine.Rendering;

/// <summary>Pixel formats of render textures; the CPU side always holds 8-bit RGBA.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    Depth = 1,
    R8 = 16,
    Default = 7,
}
