/*
 * Checks how CompoundLoader runs groups of operations: those within a group advance together, and
 * a group starts after the one before it is done. The tests cover progress, download totals,
 * faults, cancellation and release. Most call MoveNext by hand to trace single calls, while others
 * hand the loader to the coroutine runner and step the headless host. FakeOperation supplies
 * operations that finish on demand, and the two nested types add download sizes and shared use.
 */
using Engine.Hosting;
using Kestrune.Loading;
using Kestrune.Runner;

namespace Kestrune.Tests.Framework.Loading;

public sealed class CompoundLoaderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>An archive download whose bytes the test sets.</summary>
    private sealed class FakeDownload : FakeOperation<string>, IArchiveDownload
    {
        /// <summary>
        /// Follows Done, so calling Succeed on the fake also marks its download as finished.
        /// </summary>
        public bool DownloadDone => Done;
        public ulong TotalSize { get; init; }
        public ulong TotalDownloaded { get; set; }
    }

    /// <summary>An operation shared by several users: only the last release disposes it.</summary>
    private sealed class SharedOperation : FakeOperation<int>
    {
        public int uses = 1;

        public override void DisposeOperation()
        {
            // Each release gives back one use. The base disposal, which would mark an unfinished
            // operation cancelled, runs when the count reaches exactly zero.
            if (--uses == 0)
            {
                base.DisposeOperation();
            }
        }
    }

    [Fact]
    public void StepsRunInOrderAndTheLoaderEndsOneCallAfterTheLastStep()
    {
        var a = new FakeOperation<int> { finishAfter = 1 };
        var b = new FakeOperation<int> { finishAfter = 3 };
        var c = new FakeOperation<int> { finishAfter = 1 };
        var loader = new CompoundLoader([[a, b], [c]]);
        var steps = new List<int>();
        loader.onProgress = () => steps.Add(loader.Step);

        var answers = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            answers.Add(loader.MoveNext());
        }

        // Calls 1 to 3 finish the first group, because b needs three steps. Call 4 finishes c but
        // still answers true, and call 5 is the first to answer false.
        Assert.Equal(new[] { true, true, true, true, false, false }, answers);
        // Step has already moved on when the callback runs: the third call reports 1 and the
        // fourth reports 2. The two closing calls report nothing.
        Assert.Equal(new[] { 0, 0, 1, 2 }, steps);
        Assert.Equal(1, c.steps);
        Assert.Equal(3, b.steps);
        Assert.True(loader.Done);
        Assert.False(loader.IsFaulted);
    }

    [Fact]
    public void ProgressWeighsEveryOperationTheSameAndCountsDoneOnesAsComplete()
    {
        var done = new FakeOperation<int>();
        done.Succeed(1);
        var half = new FakeOperation<int> { progress = 0.5f };
        var none = new FakeOperation<int>();
        var over = new FakeOperation<int> { progress = 3f };

        // Averages over all operations, not over groups: (1 + 0.5 + 0) / 3 is 0.5, whereas
        // averaging the groups would give 0.625.
        Assert.Equal(0.5f, new CompoundLoader([[done], [half, none]]).Progress, 5);
        // An InstantOperation reports zero progress although it is done, so done operations have
        // to count as 1: (1 + 0) / 2.
        Assert.Equal(0.5f, new CompoundLoader([[new InstantOperation<int>(1)], [none]]).Progress, 5);
        // Progress above 1 is capped, giving (1 + 0) / 2 instead of (3 + 0) / 2.
        Assert.Equal(0.5f, new CompoundLoader([[over, none]]).Progress, 5);
    }

    [Fact]
    public void AFaultEndsTheLoaderWithThatErrorWithoutAProgressCall()
    {
        var failing = new FakeOperation<int>();
        var later = new FakeOperation<int>();
        var loader = new CompoundLoader([[failing, later], [new FakeOperation<int>()]]);
        var progressCalls = 0;
        loader.onProgress = () => progressCalls++;

        failing.Fail("archive missing");

        Assert.False(loader.MoveNext());
        Assert.Equal(0, progressCalls);
        // The fault is noticed before the rest of the same group is stepped.
        Assert.Equal(0, later.steps);
        Assert.True(loader.IsFaulted);
        Assert.Equal("archive missing", loader.Error);
        Assert.Equal(0, loader.Step);
    }

    [Fact]
    public void DownloadTotalsCountUnfinishedDownloadsFoundThroughDependants()
    {
        var pending = new FakeDownload { TotalSize = 1000, TotalDownloaded = 250 };
        var finished = new FakeDownload { TotalSize = 500 };
        finished.Succeed("cached");
        var archive = new FakeOperation<int> { dependants = [pending, finished] };
        // Refers to the same download as the first operation, which must not make it count twice.
        var sameAgain = new FakeOperation<int> { dependants = [pending] };

        var loader = new CompoundLoader([[archive], [sameAgain]]);
        // Changed after the loader was built, to show that downloaded bytes are read live.
        pending.TotalDownloaded = 400;

        // Holds just the pending 1000: the 500 of the finished download are left out, and the
        // shared one is counted once.
        Assert.Equal(1000UL, loader.TotalToDownload);
        Assert.Equal(400UL, loader.TotalDownloaded);
        Assert.Equal(0UL, new CompoundLoader([[new FakeOperation<int>()]]).TotalToDownload);
    }

    [Fact]
    public void CancelStopsTheRunnerAtOnceAndReleasesSharedOperationsWithoutCancellingThem()
    {
        var shared = new SharedOperation { uses = 2 };
        var own = new FakeOperation<int>();
        var loader = new CompoundLoader([[shared, own]]);
        var ended = 0;
        CoroutineHolder.ExecuteOperation(loader, () => ended++);
        host.Step();

        Assert.True(loader.Cancel());

        // The callback ran inside Cancel, as the host has not been stepped since.
        Assert.Equal(1, ended);
        Assert.True(loader.IsCancelled);
        Assert.True(loader.Done);
        // One of two uses was given back, so the operation stays alive for its other user, while
        // the unshared one is cancelled.
        Assert.False(shared.IsCancelled);
        Assert.Equal(1, shared.uses);
        Assert.True(own.IsCancelled);
        Assert.False(loader.MoveNext());

        loader.DisposeOperation();
        // Cancel has already released the operations, so disposing afterwards must not take the
        // other user's use.
        Assert.Equal(1, shared.uses);
    }

    [Fact]
    public void CancelOnAFinishedLoaderChangesNothing()
    {
        var op = new FakeOperation<int>();
        op.Succeed(1);
        var loader = new CompoundLoader([[op]]);

        // The loader was not stepped at all, but its one operation is done, so there is nothing
        // left to cancel.
        Assert.False(loader.Cancel());
        Assert.False(loader.IsCancelled);
        Assert.Equal(0, op.disposings);
    }

    [Fact]
    public void DisposingAnUnfinishedLoaderStopsItAsCancelled()
    {
        var op = new FakeOperation<int>();
        var loader = new CompoundLoader([[op], [new FakeOperation<int>()]]);

        loader.Dispose();

        Assert.True(loader.IsCancelled);
        Assert.False(loader.MoveNext());
        Assert.True(op.IsCancelled);
    }

    [Fact]
    public void AnOperationCancelledByOthersStopsTheLoaderInsteadOfWalkingOnToSuccess()
    {
        var op = new FakeOperation<int>();
        var next = new FakeOperation<int>();
        var loader = new CompoundLoader([[op], [next]]);
        // Cancelling also sets Done, so the loader has to tell a cancelled operation from a
        // completed one before it moves to the next group.
        op.Cancel();

        Assert.False(loader.MoveNext());
        Assert.True(loader.IsCancelled);
        Assert.Equal(0, next.steps);
    }

    [Fact]
    public void ReleasingAnUnfinishedLoaderEndsItCancelledAtOnceAndReleasesSharedOperationsOnce()
    {
        var shared = new SharedOperation { uses = 2 };
        // Would finish on its first step, so a loader that kept running after its release would
        // show up in the step count.
        var later = new FakeOperation<int> { finishAfter = 1 };
        var loader = new CompoundLoader([[shared], [later]]);
        var ended = 0;
        CoroutineHolder.ExecuteOperation(loader, () => ended++);
        host.Step();

        loader.DisposeOperation();
        // The repeated release must change nothing: the shared count goes from 2 to 1 and stays
        // there.
        loader.DisposeOperation();
        host.Step(5);

        Assert.Equal(1, ended);
        Assert.True(loader.IsCancelled);
        Assert.True(loader.Done);
        Assert.False(loader.IsFaulted);
        Assert.Equal(1, shared.uses);
        Assert.Equal(0, later.steps);
        // Operations of groups not yet reached are released too, which cancels this one without a
        // step.
        Assert.True(later.IsCancelled);
        Assert.False(loader.MoveNext());
    }

    [Fact]
    public void DisposeOperationReleasesEveryOperationOnce()
    {
        var finished = new FakeOperation<int>();
        finished.Succeed(1);
        var shared = new SharedOperation { uses = 2 };
        var loader = new CompoundLoader([[finished], [shared]]);

        loader.DisposeOperation();
        loader.DisposeOperation();

        // A finished operation still needs its release, and gets it once despite the two calls.
        Assert.Equal(1, finished.disposings);
        Assert.Equal(1, shared.uses);
    }

    [Fact]
    public void RunOnTheRunnerEndsWithTheCallbackWhenAllStepsFinish()
    {
        var a = new FakeOperation<int> { finishAfter = 3 };
        var b = new FakeOperation<int> { finishAfter = 2 };
        var loader = new CompoundLoader([[a], [b]]);
        var ended = 0;
        loader.Run(() => ended++);

        // The loader needs 3 calls for a, 2 for b and a closing one, six in all, so ten steps
        // leave room.
        host.Step(10);

        Assert.Equal(1, ended);
        Assert.True(loader.Done);
        // After the last group, Step equals the number of groups.
        Assert.Equal(2, loader.Step);
    }
}
