namespace Engine.Audio;

/// <summary>
/// Plays voices. The engine keeps each voice's time and end itself, so a device only makes sound: the window's device
/// through the sound card, <see cref="NullAudioDevice"/> (no card, or tests) by recording what was asked.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice; the handle names it in later calls.</summary>
    int Play(in AudioPlayRequest request);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>The voice's volume after mixer groups and the listener (0 to 1 and above).</summary>
    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>Once a frame, for streaming and clean-up.</summary>
    void Update();
}
