using Engine.Audio;
using Engine.Core;

namespace Kestrune.Audio;

/// <summary>Makes tracks: a new audio source on one scene object, routed to the mixer group of the track's name.</summary>
public sealed class AudioTrackFactory
{
    private readonly GameObject target;
    private readonly AudioMixer? mixer;

    public AudioTrackFactory(GameObject target, AudioMixer? mixer)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        this.mixer = mixer;
    }

    /// <summary>
    /// A track on a new source, routed to the first mixer group matching "/" + <paramref name="trackName"/> (straight to
    /// the output when there is no mixer or no such group), muted when <paramref name="mute"/>.
    /// </summary>
    public AudioTrack CreateTrack(string trackName, bool mute)
    {
        var group = FindGroup(trackName);
        var source = target.AddComponent<AudioSource>();
        // A track plays only when asked: no start of its own on its first frame.
        source.playOnAwake = false;
        source.outputAudioMixerGroup = group;
        source.mute = mute;
        return new AudioTrack(source, group);
    }

    /// <summary>The group a track name routes to, or null.</summary>
    public AudioMixerGroup? FindGroup(string trackName)
    {
        if (mixer is null)
        {
            return null;
        }
        var groups = mixer.FindMatchingGroups("/" + trackName);
        return groups is { Length: > 0 } ? groups[0] : null;
    }
}
