using Engine.Timing;

namespace Engine.Audio;

/// <summary>The device when no sound card is there: nothing sounds and nothing fails; every play is recorded for tests.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<AudioPlayRecord> plays = new();
    private readonly Dictionary<int, float> volumes = new();
    private readonly HashSet<int> active = new();
    private readonly HashSet<int> paused = new();
    private int nextVoice;

    public IReadOnlyList<AudioPlayRecord> Plays => plays;

    /// <summary>Voices started and not stopped.</summary>
    public IReadOnlyCollection<int> ActiveVoices => active;

    public int StopCount { get; private set; }

    public int Play(in AudioPlayRequest r)
    {
        int v = ++nextVoice;
        float at = Engine.Hosting.EngineHost.Current is null ? 0f : Time.time;
        plays.Add(new AudioPlayRecord(v, r.Clip, r.Group, r.Volume, r.Pitch, r.Loop, r.StartTime, r.OneShot, at));
        volumes[v] = r.Volume;
        active.Add(v);
        return v;
    }

    public void Stop(int voice)
    {
        if (active.Remove(voice))
        {
            StopCount++;
        }
        paused.Remove(voice);
    }

    public void Pause(int voice)
    {
        if (active.Contains(voice))
        {
            paused.Add(voice);
        }
    }

    public void Resume(int voice) => paused.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (active.Contains(voice))
        {
            volumes[voice] = volume;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void Update()
    {
    }

    /// <summary>The volume a voice plays at now (after groups and listener).</summary>
    public float VolumeOf(int voice) => volumes.TryGetValue(voice, out var v) ? v : 0f;

    public bool IsPaused(int voice) => paused.Contains(voice);

    public void ClearRecords() => plays.Clear();
}
