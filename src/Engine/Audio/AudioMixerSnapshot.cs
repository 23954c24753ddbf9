namespace Engine.Audio;

/// <summary>A saved set of group volumes (dB) that the mixer moves to over a transition time.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly Dictionary<AudioMixerGroup, float> volumes = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        audioMixer = mixer;
        this.name = name;
    }

    public string name { get; }
    public AudioMixer audioMixer { get; }

    /// <summary>Sets a group's volume in this snapshot; groups not set are at 0 dB.</summary>
    public void SetVolume(AudioMixerGroup group, float decibels)
    {
        if (group.audioMixer != audioMixer)
        {
            throw new ArgumentException($"{group} belongs to another mixer than snapshot '{name}'", nameof(group));
        }
        volumes[group] = decibels;
    }

    public float GetVolume(AudioMixerGroup group) => volumes.TryGetValue(group, out var v) ? v : 0f;

    /// <summary>Moves the mixer to this snapshot over <paramref name="timeToReach"/> seconds.</summary>
    public void TransitionTo(float timeToReach) => audioMixer.TransitionToSnapshots(new[] { this }, new[] { 1f }, timeToReach);
}
