namespace Engine.Audio;

/// <summary>A play a <see cref="NullAudioDevice"/> recorded, with the engine time it began at.</summary>
public readonly record struct AudioPlayRecord(int Voice, AudioClip Clip, AudioMixerGroup? Group, float Volume, float Pitch, bool Loop, float StartTime, bool OneShot, float At, float Pan = 0f);
