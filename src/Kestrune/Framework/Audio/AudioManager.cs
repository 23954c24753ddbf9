using Engine.Audio;
using Engine.Core;

namespace Kestrune.Audio;

/// <summary>Applies snapshots of a master mixer.</summary>
public sealed class AudioManager : Behaviour
{
    public AudioMixer? masterMixer;

    /// <summary>Moves the master mixer to the named snapshot over <paramref name="delay"/> seconds; nothing when either is missing.</summary>
    public void ApplySnapshot(string snapShot, float delay = 0.5f) => masterMixer?.FindSnapshot(snapShot)?.TransitionTo(delay);
}
