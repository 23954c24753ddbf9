namespace Kestrune.Tests.Framework.Loading;

/// <summary>
/// Measures bytes allocated on this thread by repeated work. The runtime itself may allocate now and then while it
/// recompiles hot code, so the least over a few windows is taken: steady work that allocates shows in every window.
/// </summary>
internal static class Allocations
{
    public static long Least(Action work, int windows = 5)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
