namespace Halvern.Manager;

/// <summary>The last frame statistics of the native library, overwritten in place every frame.</summary>
public sealed class FrameStats
{
    public ulong latency;
    public long utcOffset;

    /// <summary>Copies both fields of <paramref name="stats"/>.</summary>
    public void Write(ref DllFrameStats stats)
    {
        latency = stats.latency;
        utcOffset = stats.utcOffset;
    }
}
