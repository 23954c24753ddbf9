using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// Waits for an answer that arrives from outside the frame (a loopback server, a worker the host does not track):
/// steps frames until it is there, bounded by time rather than by a count of passes, so a loaded machine that
/// answers slowly still passes and a missing answer still fails, naming what never came.
/// </summary>
public static class BackgroundAnswer
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Steps until <paramref name="done"/> holds; false when <paramref name="timeout"/> ran out first.</summary>
    public static bool TryWait(Action step, Func<bool> done, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentNullException.ThrowIfNull(done);
        var clock = Stopwatch.StartNew();
        var limit = timeout ?? DefaultTimeout;
        while (!done())
        {
            if (clock.Elapsed > limit)
            {
                return false;
            }
            step();
            // Leaves the answering thread the processor between frames.
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps until <paramref name="done"/> holds, or fails naming <paramref name="what"/>.</summary>
    public static void Wait(string what, Action step, Func<bool> done, TimeSpan? timeout = null)
    {
        if (!TryWait(step, done, timeout))
        {
            throw new TimeoutException($"never happened within {(timeout ?? DefaultTimeout).TotalSeconds} s: {what}");
        }
    }
}
