using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Timing;

namespace Kestrune.Audio;

/// <summary>
/// Plays music pieces on named tracks of the music mixer, at once or after the current piece, once or looping, with a
/// cross-fade between the outgoing and the incoming piece; keeps a queue of pieces to come, pauses and resumes, mutes
/// tracks with or without a fade, and keeps the stored preference "sfx_music" (0 muted, 1 or absent on). Fades run in
/// unscaled time as routines of the manager's object: one that is stopped midway (the object deactivated) completes at
/// once, so no track is left half faded and the next cross-fade is not held back. Mute, pause, resume and stop reach
/// every track that plays, the one fading in during a cross-fade included.
/// </summary>
public sealed partial class MusicManager : Behaviour, IUpdate
{
    /// <summary>The stored preference of the music's mute state.</summary>
    public const string MutePreference = "sfx_music";

    /// <summary>Length of every fade, in seconds.</summary>
    public float fadingTime = 0.5f;

    /// <summary>The music mixer, set in the scene.</summary>
    public AudioMixer? musicMixer;

    private readonly Queue<MusicQueued> musicQueue = new();
    private readonly Dictionary<string, AudioTrack> tracks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> pieceVolumes = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioTrack, TrackFade> trackFades = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioTrack> everyTrack = new();
    private AudioTrackFactory? trackFactory;
    private CrossFade? activeFade;
    private bool musicPaused;

    /// <summary>True while a cross-fade runs.</summary>
    public bool bMusicInLoading => activeFade is not null;

    /// <summary>Read from the preference store at every call.</summary>
    public bool IsMuted => PlayerPrefs.GetInt(MutePreference, 1) == 0;

    public int MusicQueueLength => musicQueue.Count;

    /// <summary>True when any track plays.</summary>
    public bool IsPlaying => tracks.Values.Any(t => t.IsPlaying);

    private AudioTrackFactory Factory => trackFactory ??= new AudioTrackFactory(gameObject, musicMixer);

    protected override void Awake() => trackFactory = new AudioTrackFactory(gameObject, musicMixer);

    protected override void OnDisable()
    {
        activeFade?.Finish();
        // Track fades stop with the object: each ends at its end volume rather than part-faded.
        foreach (var fade in trackFades.Values)
        {
            fade.Complete();
        }
        trackFades.Clear();
    }

    public void PlayMusicOnce(MusicObject? clip, bool bFade) => PlayNow(clip, bFade, loop: false);

    public void PlayMusicLoop(MusicObject? clip, bool bFade) => PlayNow(clip, bFade, loop: true);

    public void PlayMusicNext(MusicObject? clip, bool bFade) => Enqueue(clip, bFade, loop: false);

    public void PlayMusicLoopNext(MusicObject? clip, bool bFade) => Enqueue(clip, bFade, loop: true);

    public void ClearQueue() => musicQueue.Clear();

    public void PauseMusic()
    {
        if (musicPaused)
        {
            return;
        }
        foreach (var track in EveryTrack())
        {
            track.Pause();
        }
        musicPaused = true;
    }

    public void ResumeMusic()
    {
        if (!musicPaused)
        {
            return;
        }
        foreach (var track in EveryTrack())
        {
            track.Unpause();
        }
        musicPaused = false;
    }

    public void StopMusic()
    {
        musicQueue.Clear();
        foreach (var track in EveryTrack())
        {
            track.Stop();
        }
    }

    /// <summary>Stops one track (made first when it did not exist).</summary>
    public void StopTrack(string track) => GetTrack(track).Stop();

    /// <summary>
    /// Without <paramref name="fade"/>, mutes or unmutes the track's source. With it, fades the volume out to 0, or in
    /// to the volume of the piece the track plays (1 when it plays none), and leaves the mute flag alone.
    /// </summary>
    public void MuteTrack(string trackName, bool isMuted, bool fade = false)
    {
        var key = Key(trackName);
        var track = GetTrack(key);
        if (!fade)
        {
            if (isMuted)
            {
                track.Mute();
            }
            else
            {
                track.Unmute();
            }
            return;
        }
        if (!CanRunRoutines())
        {
            track.Volume = isMuted ? 0f : pieceVolumes.GetValueOrDefault(key, 1f);
            return;
        }
        var target = isMuted ? 0f : pieceVolumes.GetValueOrDefault(key, 1f);
        if (trackFades.TryGetValue(track, out var running))
        {
            // The newer fade takes over the track; the older one ends where it is.
            running.Superseded = true;
        }
        var trackFade = trackFades[track] = new TrackFade(track, target);
        StartCoroutine(isMuted ? FadeOut(trackFade) : FadeIn(trackFade));
    }

    public bool IsTrackMuted(string trackName) => GetTrack(trackName).IsMuted;

    public void MuteMusic() => SetMuted(true);

    public void UnmuteMusic() => SetMuted(false);

    /// <summary>Moves the music mixer to the snapshot over <paramref name="delay"/> seconds; nothing when either is missing.</summary>
    public void ApplySnapshot(string snapShot, float delay = 0.5f) => musicMixer?.FindSnapshot(snapShot)?.TransitionTo(delay);

    /// <summary>The same on the mixer that owns <paramref name="group"/>.</summary>
    public void ApplySnapshotOnTrack(AudioMixerGroup? group, string snapShot, float delay = 0.5f) =>
        group?.audioMixer?.FindSnapshot(snapShot)?.TransitionTo(delay);

    /// <summary>The track of a name (empty: "Master"), made on first need, muted when the music is muted then.</summary>
    public AudioTrack GetTrack(string? name)
    {
        var key = Key(name);
        if (!tracks.TryGetValue(key, out var track))
        {
            track = Factory.CreateTrack(key, IsMuted);
            tracks[key] = track;
        }
        return track;
    }

    /// <summary>Starts the head of the queue once its track is about to end or silent, unless a cross-fade runs.</summary>
    public void Update()
    {
        if (musicPaused || musicQueue.Count == 0 || activeFade is not null)
        {
            return;
        }
        var head = musicQueue.Peek();
        var track = GetTrack(head.clip.track);
        if (track.IsOverNextFrame() || !track.IsPlaying)
        {
            musicQueue.Dequeue();
            StartCrossFade(head.clip, head.loop, head.fade);
        }
    }

    private void PlayNow(MusicObject? clip, bool fade, bool loop)
    {
        if (clip is null)
        {
            return;
        }
        musicQueue.Clear();
        StartCrossFade(clip, loop, fade);
    }

    private void Enqueue(MusicObject? clip, bool fade, bool loop)
    {
        if (clip is not null)
        {
            musicQueue.Enqueue(new MusicQueued(clip, fade, loop));
        }
    }

    private void StartCrossFade(MusicObject piece, bool loop, bool fade)
    {
        if (!CanRunRoutines())
        {
            Log.Warning($"MusicManager on {gameObject.name} is inactive: \"{piece.name}\" is not played");
            return;
        }
        StartCoroutine(CrossFadeTo(piece, loop, fade));
    }

    private bool CanRunRoutines() => isActiveAndEnabled;

    private IEnumerator CrossFadeTo(MusicObject piece, bool loop, bool fade)
    {
        while (activeFade is not null)
        {
            yield return null;
        }
        var key = Key(piece.track);
        var outgoing = GetTrack(key);
        var incoming = outgoing.IsPlaying ? Factory.CreateTrack(key, IsMuted) : outgoing;
        var crossFade = activeFade = new CrossFade(this, key, piece, outgoing, incoming);
        incoming.Volume = 0f;
        if (piece.clip is not null)
        {
            incoming.PlayClip(piece.clip, loop);
        }
        var timer = fade ? 0f : fadingTime;
        var remembered = outgoing.Volume;
        while (timer < fadingTime && !crossFade.IsFinished)
        {
            timer += Time.unscaledDeltaTime;
            var share = Math.Clamp(timer / fadingTime, 0f, 1f);
            if (!ReferenceEquals(outgoing, incoming))
            {
                outgoing.Volume = (1f - share) * remembered;
            }
            incoming.Volume = share * piece.volume;
            yield return null;
        }
        crossFade.Finish();
    }

    private IEnumerator FadeOut(TrackFade fade)
    {
        var track = fade.Track;
        var remembered = track.Volume;
        var timer = 0f;
        while (timer < fadingTime && fade.IsRunning)
        {
            timer += Time.unscaledDeltaTime;
            track.Volume = remembered + ((0f - remembered) * Math.Min(1f, timer / fadingTime));
            yield return null;
        }
        EndFade(fade);
    }

    private IEnumerator FadeIn(TrackFade fade)
    {
        var track = fade.Track;
        track.Volume = 0f;
        var timer = 0f;
        while (timer < fadingTime && fade.IsRunning)
        {
            timer += Time.unscaledDeltaTime;
            track.Volume = Math.Min(1f, timer / fadingTime) * fade.Target;
            yield return null;
        }
        EndFade(fade);
    }

    private void EndFade(TrackFade fade)
    {
        if (fade.Superseded)
        {
            return;
        }
        fade.Complete();
        if (trackFades.TryGetValue(fade.Track, out var current) && ReferenceEquals(current, fade))
        {
            trackFades.Remove(fade.Track);
        }
    }

    /// <summary>Every track that plays or may play: the named tracks and the one a running cross-fade fades in.</summary>
    private List<AudioTrack> EveryTrack()
    {
        everyTrack.Clear();
        everyTrack.AddRange(tracks.Values);
        if (activeFade is { IsFinished: false } fade && !everyTrack.Contains(fade.Incoming))
        {
            everyTrack.Add(fade.Incoming);
        }
        return everyTrack;
    }

    private void SetMuted(bool muted)
    {
        PlayerPrefs.SetInt(MutePreference, muted ? 0 : 1);
        foreach (var track in EveryTrack())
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

    private static string Key(string? name) => string.IsNullOrEmpty(name) ? "Master" : name;

    /// <summary>One running cross-fade; <see cref="Finish"/> ends it in its final state, once.</summary>
    private sealed class CrossFade(MusicManager owner, string key, MusicObject piece, AudioTrack outgoing, AudioTrack incoming)
    {
        public bool IsFinished { get; private set; }

        /// <summary>The track the piece fades in on (the outgoing one itself when that was silent).</summary>
        public AudioTrack Incoming => incoming;

        public void Finish()
        {
            if (IsFinished)
            {
                return;
            }
            IsFinished = true;
            incoming.Volume = piece.volume;
            owner.pieceVolumes[key] = piece.volume;
            if (!ReferenceEquals(outgoing, incoming))
            {
                outgoing.Volume = 0f;
                owner.tracks[key] = incoming;
                outgoing.Dispose();
            }
            if (ReferenceEquals(owner.activeFade, this))
            {
                owner.activeFade = null;
            }
        }
    }
}
