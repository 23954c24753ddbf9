using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Immediate drawing into render textures: blits, command buffers, and any emitted geometry.</summary>
public static class Graphics
{
    /// <summary>Copies <paramref name="source"/> over all of <paramref name="dest"/>, through <paramref name="material"/> when given.</summary>
    public static void Blit(Texture source, RenderTexture dest, Material? material = null) =>
        EngineHost.RequireCurrent().Render.Blit(source, dest, material);

    /// <summary>Runs a command buffer now, seen through the main camera (or the first one).</summary>
    public static void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        var render = EngineHost.RequireCurrent().Render;
        var cam = render.MainCamera ?? (render.Cameras.Count > 0 ? render.Cameras[0] : null);
        render.ExecuteCommandBuffer(buffer, cam, null);
    }

    /// <summary>Draws what <paramref name="emit"/> adds (in the texture's pixels, origin bottom-left) into <paramref name="target"/>.</summary>
    public static void DrawIntoTexture(RenderTexture target, Action<RenderList> emit, bool clear = true, Color? clearColor = null) =>
        EngineHost.RequireCurrent().Render.RenderInto(target, emit, clear, clearColor ?? Color.clear);
}
