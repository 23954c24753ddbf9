using Engine.Audio;
using Engine.Core;
using Engine.Storage;

namespace Kestrune.Audio;

/// <summary>
/// The process-wide player of sound effects: every cue goes to a named track of the effects mixer <see cref="sfxMaster"/>.
/// One-shots share their track's source, held back by the <see cref="throttle"/> and by <see cref="voicesPerTrack"/>, so
/// a crowd never stacks dozens of voices; delayed and looping cues take a private source, reused once it is free. The
/// stored preference "sfx_sound" (0 muted, 1 or absent on) survives restarts.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>The stored preference of the effects' mute state.</summary>
    public const string MutePreference = "sfx_sound";

    private static SoundManager? instance;

    private readonly Dictionary<string, AudioTrack> tracks = new(StringComparer.Ordinal);
    private readonly List<AudioSource> privates = new();
    private AudioTrackFactory trackFactory = null!;

    /// <summary>The effects mixer, set in the scene.</summary>
    public AudioMixer? sfxMaster;

    /// <summary>One-shots sounding at once on one track; more are dropped until one ends.</summary>
    public int voicesPerTrack = 12;

    /// <summary>How often one clip may start as a one-shot.</summary>
    public readonly SoundThrottle throttle = new();

    /// <summary>The manager created last, while it lives.</summary>
    public static SoundManager? Instance => IsAlive(instance) ? instance : null;

    public bool IsMuted { get; private set; }

    protected override void Awake()
    {
        instance = this;
        trackFactory = new AudioTrackFactory(gameObject, sfxMaster);
        IsMuted = PlayerPrefs.GetInt(MutePreference, 1) == 0;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>
    /// Plays every cue of the event, one-shots at <paramref name="pan"/> (-1 left to 1 right) and <paramref name="volume"/>
    /// times the cue's volume; the private sources started (delayed or looping cues) are added to
    /// <paramref name="started"/>. Answers whether any cue sounded; nothing is allocated once the tracks exist.
    /// </summary>
    public bool PlayEvent(SoundEvent? soundEvent, List<AudioSource>? started = null, float pan = 0f, float volume = 1f)
    {
        if (soundEvent is null)
        {
            return false;
        }
        var sounded = false;
        foreach (var cue in soundEvent.cues)
        {
            sounded |= PlayCue(cue, started, pan, volume);
        }
        return sounded;
    }

    /// <summary>The effects mixer's snapshot of that name; null without a mixer.</summary>
    public AudioMixerSnapshot? GetSnapShot(string name) => sfxMaster?.FindSnapshot(name);

    /// <summary>Moves the effects mixer to the snapshot over <paramref name="delay"/> seconds; nothing when either is missing.</summary>
    public void ApplySnapshot(string snapShot, float delay = 0.5f) => GetSnapShot(snapShot)?.TransitionTo(delay);

    public void Mute() => SetMuted(true);

    public void Unmute() => SetMuted(false);

    /// <summary>The track of a name (empty: "Master"), made on first need.</summary>
    public AudioTrack GetTrack(string? name)
    {
        var key = string.IsNullOrEmpty(name) ? "Master" : name;
        if (!tracks.TryGetValue(key, out var track))
        {
            track = trackFactory.CreateTrack(key, IsMuted);
            tracks[key] = track;
        }
        return track;
    }

    private bool PlayCue(SoundCue cue, List<AudioSource>? started, float pan, float volume)
    {
        if (!cue.HasClip)
        {
            return false;
        }
        var track = GetTrack(cue.track);
        if (!cue._loop && cue._delay <= 0f)
        {
            // A full track is checked before the cue is asked, so it starts no cooldown.
            if (track.Source.oneShotCount >= voicesPerTrack)
            {
                return false;
            }
            var shot = cue.RequestClip();
            if (shot is null || !throttle.TryStart(shot, Engine.Timing.Time.unscaledTime))
            {
                return false;
            }
            track.PlayOneShot(shot, cue._volume * volume, pan);
            return true;
        }
        var clip = cue.RequestClip();
        if (clip is null)
        {
            return false;
        }
        var source = FreePrivateSource();
        source.outputAudioMixerGroup = track.MixerGroup;
        source.clip = clip;
        source.volume = cue._volume * volume;
        source.loop = cue._loop;
        source.PlayDelayed(cue._delay);
        started?.Add(source);
        return true;
    }

    private AudioSource FreePrivateSource()
    {
        AudioSource? source = null;
        for (var i = privates.Count - 1; i >= 0; i--)
        {
            if (!IsAlive(privates[i]))
            {
                privates.RemoveAt(i);
                continue;
            }
            if (!privates[i].isPlaying)
            {
                source = privates[i];
                break;
            }
        }
        if (source is null)
        {
            source = gameObject.AddComponent<AudioSource>();
            privates.Add(source);
        }
        source.playOnAwake = false;
        source.mute = IsMuted;
        source.loop = false;
        source.volume = 1f;
        return source;
    }

    private void SetMuted(bool muted)
    {
        PlayerPrefs.SetInt(MutePreference, muted ? 0 : 1);
        IsMuted = muted;
        foreach (var source in privates)
        {
            if (IsAlive(source))
            {
                source.mute = muted;
            }
        }
        foreach (var track in tracks.Values)
        {
            if (muted)
            {
                track.Mute();
            }
            else
            {
                track.Unmute();
            }
        }
    }
}
