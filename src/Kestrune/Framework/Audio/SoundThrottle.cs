using Engine.Audio;

namespace Kestrune.Audio;

/// <summary>
/// Keeps a crowd from stacking one sound: a clip starts again only <see cref="minGap"/> seconds after its last start,
/// and at most <see cref="perWindow"/> times within <see cref="window"/> seconds. Twenty units firing in one frame give
/// one shot now and a few spread over the next moments instead of twenty copies summed into one loud click. Only the
/// first start of a clip allocates.
/// </summary>
public sealed class SoundThrottle
{
    /// <summary>Seconds between two starts of one clip.</summary>
    public float minGap = 0.04f;

    /// <summary>Starts of one clip allowed within <see cref="window"/>.</summary>
    public int perWindow = 4;

    /// <summary>Seconds over which <see cref="perWindow"/> counts.</summary>
    public float window = 0.25f;

    private readonly Dictionary<AudioClip, Starts> starts = new();

    /// <summary>Whether the clip may start at <paramref name="now"/> seconds; a yes counts as a start.</summary>
    public bool TryStart(AudioClip clip, double now)
    {
        var limit = Math.Max(1, perWindow);
        if (!starts.TryGetValue(clip, out var s) || s.times.Length != limit)
        {
            s = new Starts(limit);
            starts[clip] = s;
        }
        var last = s.times[(s.next + limit - 1) % limit];
        if (now - last < minGap || now - s.times[s.next] < window)
        {
            return false;
        }
        s.times[s.next] = now;
        s.next = (s.next + 1) % limit;
        return true;
    }

    /// <summary>The latest starts of one clip, oldest at <see cref="next"/>.</summary>
    private sealed class Starts
    {
        public readonly double[] times;
        public int next;

        public Starts(int count)
        {
            times = new double[count];
            Array.Fill(times, double.NegativeInfinity);
        }
    }
}
