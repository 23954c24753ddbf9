using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws a screen-camera or world canvas in a camera's pass, so it sorts with the world's renderers by the canvas's
/// sorting layer and order. Added by the canvas itself; draws nothing for screen-overlay canvases.
/// </summary>
public sealed class CanvasCameraRenderer : Renderer
{
    internal Canvas? canvas;

    public override void Emit(in RenderContext context)
    {
        if (canvas is null || !canvas.isActiveAndEnabled || !canvas.drawsItself)
        {
            return;
        }
        var root = canvas.rootCanvas;
        if (root.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            return;
        }
        if (root.renderMode == RenderMode.ScreenSpaceCamera && root.worldCamera != context.Camera)
        {
            return;
        }
        if (root.worldCamera is { } only && only != context.Camera)
        {
            return;
        }
        UISystem.EmitCanvas(canvas, context.List, CanvasProjection.For(context.Camera));
    }
}
