using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// Named groups under "Master", snapshots of their volumes, and exposed parameters that name a group's volume (dB).
/// A parameter set with <see cref="SetFloat"/> overrides snapshots until <see cref="ClearFloat"/>; transitions between
/// snapshots blend in dB over their time.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The quietest volume; at or below it a group is silent.</summary>
    public const float MinimumDb = -80f;

    private readonly List<AudioMixerGroup> groups = new();
    private readonly List<AudioMixerSnapshot> snapshots = new();
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioMixerGroup, float> overrides = new();
    private Dictionary<AudioMixerGroup, float> from = new();
    private Dictionary<AudioMixerGroup, float> to = new();
    private float transitionStart;
    private float transitionLength;

    public AudioMixer(string name)
    {
        this.name = name;
        var master = new AudioMixerGroup(this, "Master", null);
        groups.Add(master);
        var snapshot = new AudioMixerSnapshot(this, "Snapshot");
        snapshots.Add(snapshot);
        this.master = master;
    }

    public string name { get; }
    public AudioMixerGroup master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => snapshots;
    public AudioMixerUpdateMode updateMode { get; set; }

    /// <summary>Adds a group under <paramref name="parent"/> (Master by default).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        var p = parent ?? master;
        if (groups.Any(g => g.parent == p && g.name == groupName))
        {
            throw new ArgumentException($"mixer '{name}' already has a group '{p.path}/{groupName}'", nameof(groupName));
        }
        var g = new AudioMixerGroup(this, groupName, p);
        groups.Add(g);
        return g;
    }

    public AudioMixerSnapshot AddSnapshot(string snapshotName)
    {
        if (FindSnapshot(snapshotName) is not null)
        {
            throw new ArgumentException($"mixer '{name}' already has a snapshot '{snapshotName}'", nameof(snapshotName));
        }
        var s = new AudioMixerSnapshot(this, snapshotName);
        snapshots.Add(s);
        return s;
    }

    /// <summary>Makes <paramref name="parameter"/> name the volume of <paramref name="group"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group) => exposed[parameter] = group;

    /// <summary>Groups whose path ("Master/SFX/UI") contains <paramref name="subPath"/> ("Music", "/Music", "Master/SFX"), in the order they were added.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        groups.Where(g => g.path.Contains(subPath, StringComparison.Ordinal)).ToArray();

    public AudioMixerSnapshot? FindSnapshot(string snapshotName) => snapshots.FirstOrDefault(s => s.name == snapshotName);

    /// <summary>Sets an exposed parameter (a group volume in dB, clamped to -80..20); false when no such parameter exists.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!exposed.TryGetValue(parameter, out var g))
        {
            return false;
        }
        overrides[g] = Math.Clamp(value, MinimumDb, 20f);
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (!exposed.TryGetValue(parameter, out var g))
        {
            value = 0f;
            return false;
        }
        value = GetVolumeDb(g);
        return true;
    }

    /// <summary>Hands the parameter back to the snapshots.</summary>
    public bool ClearFloat(string parameter) => exposed.TryGetValue(parameter, out var g) && overrides.Remove(g);

    /// <summary>Moves to the weighted blend of <paramref name="targets"/> over <paramref name="timeToReach"/> seconds.</summary>
    public void TransitionToSnapshots(AudioMixerSnapshot[] targets, float[] weights, float timeToReach)
    {
        if (targets.Length != weights.Length)
        {
            throw new ArgumentException($"mixer '{name}': {targets.Length} snapshots but {weights.Length} weights", nameof(weights));
        }
        var next = new Dictionary<AudioMixerGroup, float>();
        float total = weights.Sum(w => Math.Max(0f, w));
        foreach (var g in groups)
        {
            if (total <= 0f)
            {
                next[g] = SnapshotDb(g);
                continue;
            }
            float db = 0f;
            for (int i = 0; i < targets.Length; i++)
            {
                if (targets[i].audioMixer != this)
                {
                    throw new ArgumentException($"snapshot '{targets[i].name}' belongs to another mixer than '{name}'", nameof(targets));
                }
                db += targets[i].GetVolume(g) * Math.Max(0f, weights[i]) / total;
            }
            next[g] = db;
        }
        var current = new Dictionary<AudioMixerGroup, float>();
        foreach (var g in groups)
        {
            current[g] = SnapshotDb(g);
        }
        from = current;
        to = next;
        transitionStart = Now;
        transitionLength = Math.Max(0f, timeToReach);
    }

    /// <summary>A group's volume in dB now: its exposed override, else where the snapshot transition stands.</summary>
    public float GetVolumeDb(AudioMixerGroup group) => overrides.TryGetValue(group, out var v) ? v : SnapshotDb(group);

    public static float DbToGain(float db) => db <= MinimumDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float GainToDb(float gain) => gain <= 0f ? MinimumDb : Math.Max(MinimumDb, 20f * MathF.Log10(gain));

    private float SnapshotDb(AudioMixerGroup g)
    {
        float a = from.TryGetValue(g, out var f) ? f : 0f;
        float b = to.TryGetValue(g, out var t) ? t : a;
        if (transitionLength <= 0f)
        {
            return b;
        }
        float k = Math.Clamp((Now - transitionStart) / transitionLength, 0f, 1f);
        return a + ((b - a) * k);
    }

    private float Now => updateMode == AudioMixerUpdateMode.UnscaledTime ? Time.unscaledTime : Time.time;

    public override string ToString() => $"AudioMixer '{name}'";
}
