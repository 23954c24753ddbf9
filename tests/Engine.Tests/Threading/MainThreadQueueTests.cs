/*
 * Exercises a queue that carries actions from any thread to the one that calls Drain. Tests post
 * work, drain on the test thread as a frame loop would, then look at what ran, in which order, and
 * what reached the captured log. Background work runs for real on another thread, so those tests
 * poll through DrainUntil instead of draining once. xUnit builds a new instance per test, which
 * gives a fresh queue and log, while MainThreadQueue.Current is static and has to be reset on
 * dispose.
 */
using Engine.Diagnostics;
using Engine.Tests.Storage;
using Engine.Threading;

namespace Engine.Tests.Threading;

public sealed class MainThreadQueueTests : IDisposable
{
    private readonly CapturedLog log = new();
    private readonly MainThreadQueue queue = new();

    public void Dispose()
    {
        // Current outlives the test instance, so a queue assigned here would otherwise be seen by
        // the next test.
        MainThreadQueue.ResetCurrent();
        log.Dispose();
    }

    [Fact]
    public void ActionsRunInPostingOrderAndAFailingOneDoesNotDropTheRest()
    {
        var ran = new List<string>();
        queue.Post(() => ran.Add("first"));
        queue.Post(() => throw new InvalidOperationException("broken action"));
        // A static lambda cannot capture, so the list has to travel through the state argument.
        queue.Post(static state => ((List<string>)state!).Add("with state"), ran);
        queue.Post(() => ran.Add("last"));

        // The count covers actions taken off the queue, including the one that threw: four
        // drained, three entries in the list.
        Assert.Equal(4, queue.Drain());

        Assert.Equal(new[] { "first", "with state", "last" }, ran);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Exception, line.Level);
        Assert.Equal("broken action", line.Exception?.Message);
        Assert.Equal(0, queue.Drain());
    }

    [Fact]
    public void ActionsPostedWhileDrainingWaitForTheNextDrain()
    {
        var runs = 0;
        void Again()
        {
            // Counts before posting itself again, so a drain that also ran new posts would never
            // return.
            runs++;
            queue.Post(Again);
        }
        queue.Post(Again);

        for (var frame = 1; frame <= 3; frame++)
        {
            Assert.Equal(1, queue.Drain());
            Assert.Equal(frame, runs);
        }
        // The third run posted a fourth action, which no drain has taken yet.
        Assert.Equal(1, queue.PendingCount);
    }

    [Fact]
    public void DrainingFromInsideAnActionIsRefusedWithoutLosingTheBatch()
    {
        var ran = new List<int>();
        // The inner call throws inside the action, so it is logged like any failing action and the
        // batch goes on to the second one.
        queue.Post(() => queue.Drain());
        queue.Post(() => ran.Add(2));

        queue.Drain();

        Assert.Equal(new[] { 2 }, ran);
        Assert.True(log.Sink.Contains(LogLevel.Exception, "inside a queued action"));
    }

    [Fact]
    public void PostsFromManyThreadsAllArriveInEachThreadsOrder()
    {
        const int threads = 8;
        const int perThread = 2_000;
        // A plain list is enough because the actions add to it on the draining thread, not on the
        // workers.
        var seen = new List<(int Thread, int Index)>();
        // Holds the workers back until all eight have started, so that their posts really overlap.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                // A for loop has one variable for all its rounds, so a lambda capturing i would
                // read whatever value it had reached by the time of the drain.
                var index = i;
                queue.Post(() => seen.Add((t, index)));
            }
        })).ToArray();
        foreach (var worker in workers)
        {
            worker.Start();
        }
        // Drain while the workers post, as the frame would.
        while (workers.Any(w => w.IsAlive))
        {
            queue.Drain();
        }
        // A worker may post and end after the last drain in the loop but before the check on
        // IsAlive, so leftovers are picked up here.
        queue.Drain();

        Assert.Equal(threads * perThread, seen.Count);
        foreach (var group in seen.GroupBy(s => s.Thread))
        {
            // GroupBy keeps the order of its source, so this compares the order of arrival and not
            // just the set of numbers.
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(s => s.Index));
        }
    }

    [Fact]
    public void AnEmptyDrainAllocatesNothing()
    {
        // Uses the queue once before measuring, so that first-use allocations stay out of the
        // measured rounds.
        queue.Post(() => { });
        queue.Drain();
        queue.Drain();

        Assert.Equal(0, TestSupport.Allocations.LeastPerRound(() => queue.Drain(), callsPerRound: 1_000));
    }

    [Fact]
    public void BackgroundWorkContinuesOnTheDrainingThread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var workThread = -1;
        var doneThread = -1;
        var result = 0;

        var task = queue.RunInBackground(() =>
        {
            workThread = Environment.CurrentManagedThreadId;
            return 42;
        }, value =>
        {
            doneThread = Environment.CurrentManagedThreadId;
            result = value;
        });

        // Nobody drains during this wait, so it succeeds only if the task completes without its
        // main-thread part having run.
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)));
        // The callback stores the thread id before the result, so a non-zero result means both are
        // set.
        DrainUntil(() => result != 0);
        Assert.Equal(42, result);
        Assert.NotEqual(mainThread, workThread);
        Assert.Equal(mainThread, doneThread);
    }

    [Fact]
    public void BackgroundFailuresReachTheErrorHandlerOrTheLog()
    {
        Exception? handled = null;
        queue.RunInBackground(() => throw new FormatException("bad data"), () => { }, e => handled = e);
        DrainUntil(() => handled is not null);
        Assert.IsType<FormatException>(handled);

        // With no error handler given, the exception has to arrive in the log instead.
        queue.RunInBackground(() => throw new FormatException("nobody listens"));
        DrainUntil(() => log.Count(LogLevel.Exception) > 0);
        Assert.True(log.Sink.Contains(LogLevel.Exception, "nobody listens"));
    }

    [Fact]
    public void CurrentIsSharedUntilReset()
    {
        var first = MainThreadQueue.Current;
        Assert.Same(first, MainThreadQueue.Current);
        MainThreadQueue.ResetCurrent();
        Assert.NotSame(first, MainThreadQueue.Current);
        MainThreadQueue.Current = queue;
        Assert.Same(queue, MainThreadQueue.Current);
    }

    /// <summary>Drains as frames would until the condition holds; the background side is real, so this is bounded by a short timeout.</summary>
    private void DrainUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            // Checked in each round, so a callback that never comes fails the test with a message
            // instead of hanging the run.
            Assert.True(DateTime.UtcNow < deadline, "the main-thread part never arrived");
            queue.Drain();
            Thread.Sleep(1);
        }
    }
}
