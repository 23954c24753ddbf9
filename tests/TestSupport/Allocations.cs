namespace TestSupport;

/// <summary>
/// Measures what steady work allocates on the calling thread. The runtime allocates now and then on its own
/// (tiered recompilation, type loading), so the answer is the least of several rounds: work that allocates on every
/// call shows in every round, a one-off does not.
/// </summary>
public static class Allocations
{
    public static long LeastPerRound(Action work, int callsPerRound = 100, int rounds = 5, int warmupCalls = 200)
    {
        for (int i = 0; i < warmupCalls; i++)
        {
            work();
        }
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < callsPerRound; i++)
            {
                work();
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
