namespace Engine.Audio;

/// <summary>Which time snapshot transitions follow.</summary>
public enum AudioMixerUpdateMode
{
    Normal,

    /// <summary>Unscaled time: transitions finish while the game is paused.</summary>
    UnscaledTime,
}
