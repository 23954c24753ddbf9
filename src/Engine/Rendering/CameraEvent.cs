namespace Engine.Rendering;

/// <summary>Points in a camera's rendering where command buffers run; all of them run after the camera drew here.</summary>
public enum CameraEvent
{
    AfterForwardOpaque = 4,
    AfterForwardAlpha = 14,
    AfterImageEffects = 18,
    AfterEverything = 20,
}
