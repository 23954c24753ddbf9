using System.Collections;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// The device when no sound card is there: nothing sounds and nothing fails. Plays are recorded for tests, the latest
/// <see cref="RecordLimit"/> of them, so a long run without a card (a headless match) neither grows nor allocates.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    /// <summary>How many of the latest plays are kept.</summary>
    public const int RecordLimit = 1024;

    private readonly Dictionary<int, float> volumes = new();
    private readonly HashSet<int> active = new();
    private readonly HashSet<int> paused = new();
    private readonly RecordView view;
    private AudioPlayRecord[]? records;
    private int first;
    private int count;
    private int nextVoice;

    public NullAudioDevice() => view = new RecordView(this);

    /// <summary>The recorded plays, oldest first.</summary>
    public IReadOnlyList<AudioPlayRecord> Plays => view;

    /// <summary>Every play since the start or the last <see cref="ClearRecords"/>, also those no longer recorded.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Voices started and not stopped.</summary>
    public IReadOnlyCollection<int> ActiveVoices => active;

    public int StopCount { get; private set; }

    public int Play(in AudioPlayRequest r)
    {
        int v = ++nextVoice;
        float at = Engine.Hosting.EngineHost.Current is null ? 0f : Time.time;
        // The whole ring at the first play: later plays write into it and never allocate.
        records ??= new AudioPlayRecord[RecordLimit];
        var record = new AudioPlayRecord(v, r.Clip, r.Group, r.Volume, r.Pitch, r.Loop, r.StartTime, r.OneShot, at, r.Pan);
        if (count < RecordLimit)
        {
            records[(first + count++) % RecordLimit] = record;
        }
        else
        {
            records[first] = record;
            first = (first + 1) % RecordLimit;
        }
        PlayCount++;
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
        volumes.Remove(voice);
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

    /// <summary>The volume a voice plays at now (after groups and listener); 0 once stopped.</summary>
    public float VolumeOf(int voice) => volumes.TryGetValue(voice, out var v) ? v : 0f;

    public bool IsPaused(int voice) => paused.Contains(voice);

    public void ClearRecords()
    {
        first = 0;
        count = 0;
        PlayCount = 0;
    }

    private sealed class RecordView(NullAudioDevice device) : IReadOnlyList<AudioPlayRecord>
    {
        public int Count => device.count;

        public AudioPlayRecord this[int index] => (uint)index < (uint)device.count
            ? device.records![(device.first + index) % RecordLimit]
            : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<AudioPlayRecord> GetEnumerator()
        {
            for (int i = 0; i < device.count; i++)
            {
                yield return this[i];
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
