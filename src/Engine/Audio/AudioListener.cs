using Engine.Core;

namespace Engine.Audio;

/// <summary>The ears of the scene: one master volume and a pause for every source (sources may ignore either).</summary>
public sealed class AudioListener : Behaviour
{
    private static float volumeValue = 1f;

    /// <summary>Master volume, 0 to 1.</summary>
    public static float volume
    {
        get => volumeValue;
        set => volumeValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pauses every source that does not ignore it (menus over a paused game).</summary>
    public static bool pause { get; set; }

    /// <summary>Back to full volume, not paused (tests start from here).</summary>
    public static void Reset()
    {
        volumeValue = 1f;
        pause = false;
    }
}
