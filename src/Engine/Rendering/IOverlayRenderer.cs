namespace Engine.Rendering;

/// <summary>Something drawn over every camera in screen space (screen-overlay canvases), lowest order first.</summary>
public interface IOverlayRenderer
{
    int OverlayOrder { get; }

    void EmitOverlay(RenderList list);
}
