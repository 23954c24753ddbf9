namespace Halvern.Manager;

/// <summary>The frame pacing the lobby asks of the engine: a vertical blank per frame and no multi-touch.</summary>
internal static class FrameSettings
{
    /// <summary>NOTE: the engine's vsync and multi-touch switches arrive with the shell's platform work.</summary>
    public static void Apply()
    {
    }
}
