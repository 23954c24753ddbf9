using Engine.Inputs;
using Engine.Platform;

namespace Halvern.Manager;

/// <summary>The frame pacing the lobby asks of the engine: a vertical blank per frame, 60 frames a second, one touch at a time.</summary>
internal static class FrameSettings
{
    public static void Apply()
    {
        Application.vSyncCount = 1;
        Application.targetFrameRate = 60;
        Input.multiTouchEnabled = false;
    }
}
