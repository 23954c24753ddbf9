using Engine.Rendering;

namespace Halvern.UI.Match;

/// <summary>
/// Finds the camera that draws the battlefield: the arena's "MatchCamera" when the arena has one, else the scene's
/// main camera. Interface canvases have cameras of their own, so the main camera alone is not enough.
/// </summary>
public static class BattlefieldCamera
{
    public const string ObjectName = "MatchCamera";

    /// <remarks>
    /// Called by every unit bar and marker each frame: it looks through the few enabled cameras rather than every
    /// object of every scene, so it costs next to nothing and allocates nothing.
    /// </remarks>
    public static Camera? Find()
    {
        if (Halvern.GameCamera.Current?.Camera is { } game && game.gameObject.activeInHierarchy)
        {
            return game;
        }
        var cameras = Camera.allCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (string.Equals(camera.gameObject.name, ObjectName, StringComparison.Ordinal) && camera.gameObject.activeInHierarchy)
            {
                return camera;
            }
        }
        return Camera.main;
    }
}
