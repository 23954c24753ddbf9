using Engine.Core;
using Engine.Rendering;

namespace Halvern.UI.Match;

/// <summary>
/// Finds the camera that draws the battlefield: the arena's "MatchCamera" when the arena has one, else the scene's
/// main camera. Interface canvases have cameras of their own, so the main camera alone is not enough.
/// </summary>
public static class BattlefieldCamera
{
    public const string ObjectName = "MatchCamera";

    public static Camera? Find()
    {
        if (Halvern.GameCamera.Current?.Camera is { } game && game.gameObject.activeInHierarchy)
        {
            return game;
        }
        if (GameObject.Find(ObjectName) is { } go && go.activeInHierarchy && go.GetComponent<Camera>() is { } camera)
        {
            return camera;
        }
        return Camera.main;
    }
}
