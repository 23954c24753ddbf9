using Engine.Audio;
using Engine.Core;
using Engine.Timing;

namespace Kestrune.Audio;

/// <summary>One audio source and the mixer group it plays into: a named track of a mixer.</summary>
public sealed class AudioTrack
{
    private readonly AudioSource source;

    public AudioTrack(AudioSource source, AudioMixerGroup? group)
    {
        this.source = source ?? throw new ArgumentNullException(nameof(source));
        MixerGroup = group;
    }

    public AudioMixerGroup? MixerGroup { get; }

    /// <summary>The group's name, or "Master" without a group.</summary>
    public string Name => MixerGroup?.name ?? "Master";

    /// <summary>The source of the track.</summary>
    public AudioSource Source => source;

    public float Volume
    {
        get => source.volume;
        set => source.volume = value;
    }

    public bool IsMuted => source.mute;

    public bool IsPlaying => EngineObject.IsAlive(source) && source.isPlaying;

    /// <summary>Pauses a playing track; a silent one stays as it is.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            source.Pause();
        }
    }

    public void Unpause() => source.UnPause();

    public void Mute() => source.mute = true;

    public void Unmute() => source.mute = false;

    public void Stop() => source.Stop();

    /// <summary>Plays a clip over whatever the track plays; one-shots overlap on the one source.</summary>
    public void PlayOneShot(AudioClip clip, float volume, float pan = 0f) => source.PlayOneShot(clip, volume, pan);

    public void PlayClip(AudioClip clip, bool loop)
    {
        source.clip = clip;
        source.loop = loop;
        source.Play();
    }

    /// <summary>Whether the clip ends within the next frame (false when not playing).</summary>
    public bool IsOverNextFrame() =>
        IsPlaying && source.clip is { } clip && source.time > clip.length - Time.unscaledDeltaTime;

    /// <summary>Stops the source at once and destroys it.</summary>
    public void Dispose()
    {
        if (EngineObject.IsAlive(source))
        {
            source.Stop();
            EngineObject.Destroy(source);
        }
    }
}
