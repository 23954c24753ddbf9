namespace Bench;

/// <summary>Figures over the timed blocks of a benchmark.</summary>
internal static class BenchStats
{
    /// <summary>The middle value (the upper one of an even count), so one stalled block does not move the result.</summary>
    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
