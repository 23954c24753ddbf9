namespace Engine.Audio;

/// <summary>
/// What a device is asked to play: a clip at a volume and pitch, looping or not, from a time, placed between the left
/// (-1) and right (1) speaker.
/// </summary>
public readonly record struct AudioPlayRequest(AudioClip Clip, AudioMixerGroup? Group, float Volume, float Pitch, bool Loop, float StartTime, bool OneShot, float Pan = 0f);
