using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Halvern.UI.Lobby;

/// <summary>Where a burst of flying counters starts: a screen point, in the space of the element it flies over.</summary>
public static class EmitterPlacement
{
    /// <summary>Parents <paramref name="emitter"/> under <paramref name="owner"/> at the screen point, seen through the root canvas's camera.</summary>
    public static void SetEmitterTransform(RectTransform owner, Transform emitter, Vector2 srcPos, Canvas? canvas)
    {
        emitter.SetParent(owner, false);
        emitter.localScale = Vector3.One;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(owner, srcPos, canvas?.rootCanvas.worldCamera, out var local))
        {
            emitter.localPosition = new Vector3(local, 0f);
        }
    }

    /// <summary>The middle of the screen, where won medals fly in from.</summary>
    public static Vector2 ScreenCentre => new(Engine.Platform.Screen.width / 2f, Engine.Platform.Screen.height / 2f);
}
