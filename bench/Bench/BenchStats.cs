namespace Bench;

/// <summary>Figures over the timed blocks of a benchmark.</summary>
internal static class BenchStats
{
    /// <summary>How much a frame of the baseline side draws, printed beside a ratio so its size is known.</summary>
    public static string Drawn(Engine.Rendering.RenderList list) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{list.VertexCount:N0} vertices in {list.BatchCount} batches");

    /// <summary>
    /// Runs both sides in turn until the JIT has settled: no method compiled or recompiled at a higher tier during a
    /// round of at least 300 ms (at most 40 rounds). Code a side runs only now and then (a list reaching its end) is
    /// otherwise still unoptimised when the timed blocks start, and its side measures the JIT, not itself.
    /// </summary>
    public static void WarmUntilCompiled(Action first, Action second)
    {
        for (int round = 0; round < 40; round++)
        {
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            do
            {
                first();
                second();
            }
            while (clock.ElapsedMilliseconds < 300);
            if (System.Runtime.JitInfo.GetCompiledMethodCount() == compiled)
            {
                return;
            }
        }
    }

    /// <summary>The middle value (the upper one of an even count), so one stalled block does not move the result.</summary>
    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Runs one untimed block of each side, then <paramref name="rounds"/> rounds of both, the first side going first in
    /// even rounds and second in odd ones, so a stall of the machine lands in one block of one side. A block returns its
    /// seconds and the bytes it allocated; the answer is each side's median seconds and its bytes over the timed rounds.
    /// <paramref name="afterWarmUp"/> runs between the untimed blocks and the rounds.
    /// </summary>
    public static (double FirstSeconds, double SecondSeconds, long FirstBytes, long SecondBytes) AlternateBlocks(
        int rounds, Func<(double Seconds, long Bytes)> first, Func<(double Seconds, long Bytes)> second, Action? afterWarmUp = null)
    {
        first();
        second();
        afterWarmUp?.Invoke();
        var firstTimes = new double[rounds];
        var secondTimes = new double[rounds];
        long firstBytes = 0, secondBytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            if (r % 2 == 0)
            {
                (firstTimes[r], var a) = first();
                (secondTimes[r], var b) = second();
                firstBytes += a;
                secondBytes += b;
            }
            else
            {
                (secondTimes[r], var b) = second();
                (firstTimes[r], var a) = first();
                firstBytes += a;
                secondBytes += b;
            }
        }
        return (Median(firstTimes), Median(secondTimes), firstBytes, secondBytes);
    }
}
