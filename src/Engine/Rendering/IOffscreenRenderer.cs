namespace Engine.Rendering;

/// <summary>
/// A renderer that can draw into render textures at once (mid-frame) and read them back. The window renderer draws on
/// the GPU; headless, <see cref="SoftwareRasterizer"/> draws into the texture's CPU pixels.
/// </summary>
public interface IOffscreenRenderer
{
    /// <summary>Draws <paramref name="list"/> into <paramref name="target"/>, first clearing it to <paramref name="clearColor"/> when <paramref name="clear"/>.</summary>
    void RenderToTexture(RenderTexture target, RenderList list, bool clear, Mathematics.Color clearColor);

    /// <summary>Copies the whole picture of <paramref name="source"/> into <paramref name="into"/> (row 0 at the top).</summary>
    void ReadPixels(RenderTexture source, Span<Mathematics.Color32> into);
}
