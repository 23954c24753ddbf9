namespace Engine.UI;

/// <summary>Where a canvas draws.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>On a plane in front of the world camera, filling its view; drawn in that camera's pass.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world, drawn by the cameras that see it.</summary>
    WorldSpace,
}
