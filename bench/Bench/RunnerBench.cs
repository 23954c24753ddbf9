/*
 * Measures what a crowd of unfinished loading operations adds to a headless frame. Run times empty
 * frames first, then starts the operations on the same host and times it again, and finally steps
 * the same objects directly. The order matters: the operations do not finish, so an empty frame
 * can no longer be timed once they have started.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Kestrune.Loading;
using Kestrune.Runner;

namespace Bench;

/// <summary>
/// The operation runner stepping a thousand waiting loading operations a frame, against the same frame without them
/// and against stepping the operations by hand; also the bytes allocated per frame while they wait.
/// </summary>
internal static class RunnerBench
{
    private const int Operations = 1000;
    private const int Frames = 2000;

    /// <summary>
    /// Reports zero progress and no fault on every step, so it keeps waiting for the whole run.
    /// Update does nothing but count, which leaves the stepping itself as the cost.
    /// </summary>
    private sealed class Waiting : LoadingOperation<int>
    {
        public int steps;
        public override float Progress => 0f;
        public override bool IsFaulted => false;
        public override string Error => "";
        public override int Result => steps;
        protected override void Update() => steps++;
    }

    public static int Run(string[] args)
    {
        double empty, running, byHand;
        long allocated;
        using (var host = new HeadlessHost())
        {
            host.Step(60);
            empty = TimeFrames(host);

            var ops = new Waiting[Operations];
            for (int i = 0; i < ops.Length; i++)
            {
                ops[i] = new Waiting();
                CoroutineHolder.ExecuteOperation(ops[i]);
            }
            // These frames let the operations' start-up work and first allocations pass before the
            // byte count begins.
            host.Step(60);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(Frames);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            running = TimeFrames(host);

            var sw = Stopwatch.StartNew();
            for (int f = 0; f < Frames; f++)
            {
                for (int i = 0; i < ops.Length; i++)
                {
                    ops[i].MoveNext();
                }
            }
            byHand = sw.Elapsed.TotalMilliseconds / Frames;
        }

        var c = CultureInfo.InvariantCulture;
        // The by-hand ratio takes the empty frame off first. With 0.01 ms empty, 0.05 ms running
        // and 0.02 ms by hand, it prints 5.00x for the frame and 2.00x for the runner.
        Console.WriteLine(string.Format(c, "runner: empty frame {0:F4} ms, frame with {1} waiting operations {2:F4} ms ({3:F2}x), by-hand stepping {4:F4} ms (runner {5:F2}x of by hand)",
            empty, Operations, running, running / empty, byHand, (running - empty) / byHand));
        Console.WriteLine(string.Format(c, "runner: {0} bytes allocated over {1} frames with {2} waiting operations ({3:F2} per frame)",
            allocated, Frames, Operations, (double)allocated / Frames));
        return 0;
    }

    /// <summary>
    /// Returns the mean milliseconds per frame over one uninterrupted run of Frames steps.
    /// </summary>
    private static double TimeFrames(HeadlessHost host)
    {
        var sw = Stopwatch.StartNew();
        host.Step(Frames);
        return sw.Elapsed.TotalMilliseconds / Frames;
    }
}
