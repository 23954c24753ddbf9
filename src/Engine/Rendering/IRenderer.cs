namespace Engine.Rendering;

/// <summary>
/// Draws what a frame built. The desktop layer draws through the GPU; the headless host records.
/// Implementations upload a texture the first time they meet it and again when its version changes.
/// </summary>
public interface IRenderer
{
    void Render(RenderList list);
}
