/*
 * Checks the rules of LoadingOperation through FakeOperation: handlers hear one outcome, disposal
 * happens once, and Done does not go back. Attach adds a success and a failure handler that write
 * tagged lines to the calls list, so a test can compare who heard what and in which order. The
 * remaining tests cover priority, stepping by hand or on the runner, InstantOperation and
 * WaitForOperation. CapturedLog collects exceptions thrown by handlers, and the headless host
 * drives operations that were started with Run.
 */
using Engine.Hosting;
using Kestrune.Loading;

namespace Kestrune.Tests.Framework.Loading;

public sealed class LoadingOperationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CapturedLog log = new();
    private readonly List<string> calls = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private void Attach(ILoadingOperation<int> op, string tag) =>
        op.Then(r => calls.Add($"{tag} ok {r}"), e => calls.Add($"{tag} fail {e.GetType().Name} {e.Message}"));

    [Fact]
    public void SuccessReachesEachHandlerOnceAndLaterHandlersAtOnce()
    {
        var op = new FakeOperation<int>();
        Attach(op, "a");
        op.Succeed(7);
        // The operation is already done, so Then calls this handler immediately and its line
        // follows that of "a".
        Attach(op, "b");
        Attach(op, "c");

        Assert.Equal(new[] { "a ok 7", "b ok 7", "c ok 7" }, calls);
        Assert.True(op.Done);
        Assert.False(op.IsCancelled);
    }

    [Fact]
    public void ResultIsNotReadWhenNobodyWaits()
    {
        var op = new FakeOperation<int>();
        op.Succeed(1);
        // The result is fetched for a handler, so finishing without one leaves the counter at
        // zero.
        Assert.Equal(0, op.resultReads);
    }

    [Fact]
    public void FaultReachesFailureHandlersWithTheErrorText()
    {
        var op = new FakeOperation<int>();
        Attach(op, "a");
        op.Fail("missing file");
        Attach(op, "b");

        // The exception message puts "Error : " before the operation's own text, for early and
        // late handlers alike.
        Assert.Equal(new[] { "a fail OperationFailedException Error : missing file", "b fail OperationFailedException Error : missing file" }, calls);
    }

    [Fact]
    public void CancelDeliversCancelledOnceDisposesOnceAndStaysCancelled()
    {
        var op = new FakeOperation<int>();
        Attach(op, "a");

        Assert.True(op.Cancel());
        // Cancelling an already cancelled operation answers true again, without a second delivery
        // or disposal. An operation that succeeded answers false instead.
        Assert.True(op.Cancel());

        Assert.Equal(new[] { "a fail OperationCanceledException Cancelled" }, calls);
        Assert.Equal(1, op.disposings);
        Assert.True(op.Done);
        Assert.True(op.IsCancelled);
    }

    [Fact]
    public void CancelOnAFinishedOperationChangesNothing()
    {
        var op = new FakeOperation<int>();
        op.Succeed(3);

        Assert.False(op.Cancel());
        Assert.False(op.IsCancelled);
        Assert.Equal(0, op.disposings);
    }

    public static TheoryData<string> UnfinishedDisposals => new() { "Dispose", "DisposeOperation" };

    [Theory]
    [MemberData(nameof(UnfinishedDisposals))]
    public void DisposingAnUnfinishedOperationEndsItAsCancelledNeverAsASuccess(string how)
    {
        var op = new FakeOperation<int>();
        // Puts a readable value in place before the end, so that delivering it as a success by
        // mistake would be noticed.
        op.SetPartial(42);
        Attach(op, "a");

        if (how == "Dispose")
        {
            op.Dispose();
        }
        else
        {
            op.DisposeOperation();
        }
        // Both ways of disposing are repeated, whichever came first, and must add neither a
        // handler call nor a disposal.
        op.Dispose();
        op.DisposeOperation();

        Assert.Equal(new[] { "a fail OperationCanceledException Cancelled" }, calls);
        Assert.Equal(0, op.resultReads);
        Assert.Equal(1, op.disposings);
        Assert.True(op.IsCancelled);
    }

    [Fact]
    public void DisposingAFinishedOperationCallsNoHandler()
    {
        var op = new FakeOperation<int>();
        // Has no success handler, so this subscriber hears nothing on success and must not be told
        // of a cancellation later.
        op.Then(null, e => calls.Add("failure " + e.Message));
        op.Succeed(5);

        op.DisposeOperation();

        Assert.Empty(calls);
        Assert.Equal(1, op.disposings);
        // Disposal marks even a successful operation as cancelled, since its result is no longer
        // available.
        Assert.True(op.IsCancelled);
    }

    [Fact]
    public void ASubscriberThatHeardSuccessHearsNoCancellationAfterDisposal()
    {
        var op = new FakeOperation<int>();
        Attach(op, "a");
        op.Succeed(5);
        op.DisposeOperation();

        // Subscribes after disposal and so hears the cancellation, although "a" was given the
        // result 5.
        Attach(op, "b");

        Assert.Equal(new[] { "a ok 5", "b fail OperationCanceledException Cancelled" }, calls);
    }

    [Fact]
    public void DoneIsSetOnceAndNeverCleared()
    {
        var op = new FakeOperation<int>();
        Attach(op, "a");
        op.MarkDone();
        // Clearing Done is ignored, so the second MarkDone is no new completion and the handler is
        // not called again.
        op.Unmark();
        op.MarkDone();

        Assert.True(op.Done);
        Assert.Single(calls);
    }

    [Fact]
    public void AThrowingHandlerIsReportedAndTheOthersStillRun()
    {
        var op = new FakeOperation<int>();
        op.Then(_ => throw new InvalidOperationException("first broke"), null);
        Attach(op, "second");
        // A failure handler on an operation that succeeds must stay silent, so "never" is not
        // thrown.
        op.Then(null, _ => throw new InvalidOperationException("never"));

        op.Succeed(9);

        Assert.Equal(new[] { "second ok 9" }, calls);
        // The exception goes to DebugLogger and does not leave Succeed, which lets the second
        // handler run.
        Assert.Contains(log.Exceptions, e => e.Message == "first broke");
    }

    [Fact]
    public void PriorityOnlyRises()
    {
        var op = new FakeOperation<int>();
        op.SetPriority(2);
        op.SetPriority(1);
        op.SetPriority(2);

        Assert.Equal(2, op.priority);
        // The hook runs for the first call alone: 1 is lower than 2, and the repeated 2 is equal,
        // not higher.
        Assert.Equal(1, op.priorityRaises);
    }

    [Fact]
    public void MoveNextStepsUntilDoneAndCurrentIsAlwaysNull()
    {
        var op = new FakeOperation<int> { finishAfter = 2, finishWith = 4 };

        Assert.True(op.MoveNext());
        Assert.Null(op.Current);
        // The call that finishes the operation already answers false, unlike CompoundLoader, which
        // needs one more call. The next call does not step again, so steps stays at 2.
        Assert.False(op.MoveNext());
        Assert.False(op.MoveNext());
        Assert.Equal(2, op.steps);
    }

    [Fact]
    public void RunOnAFinishedOperationCallsBackAtOnce()
    {
        var op = new FakeOperation<int>();
        op.Succeed(1);
        var called = 0;

        op.Run(() => called++);
        // The callback is optional, also when the operation is already done.
        op.Run();

        Assert.Equal(1, called);
    }

    [Fact]
    public void RunStepsOnTheRunnerUntilDone()
    {
        var op = new FakeOperation<int> { finishAfter = 3, finishWith = 8 };
        Attach(op, "a");
        var ended = 0;
        op.Run(() => ended++);

        host.Step(5);

        // Five host steps were given but three used: the runner stops stepping once the operation
        // is done.
        Assert.Equal(3, op.steps);
        Assert.Equal(1, ended);
        Assert.Equal(new[] { "a ok 8" }, calls);
    }

    [Fact]
    public void InstantOperationIsDoneWithZeroProgressAndNeverFails()
    {
        var op = new InstantOperation<string>("tables");
        string? got = null;
        var failed = false;
        var ran = false;

        op.Then(r => got = r, _ => failed = true);
        op.Run(() => ran = true);

        Assert.Equal(("tables", false, true), (got, failed, ran));
        // Progress stays at zero although the operation is done, so callers must check Done before
        // relying on it.
        Assert.Equal(0f, op.Progress);
        Assert.True(op.Done);
        // It was complete from the start, so cancelling is refused and IsCancelled stays false.
        Assert.False(op.Cancel());
        Assert.False(op.IsCancelled);
        Assert.False(op.MoveNext());
        Assert.Empty(op.GetDependantOperations());
    }

    [Fact]
    public void WaitForOperationWaitsWithoutSteppingTheOperation()
    {
        var op = new FakeOperation<int> { finishAfter = 1 };
        var wait = new WaitForOperation(op);

        Assert.True(wait.MoveNext());
        Assert.True(wait.MoveNext());
        // One step would have finished the operation, so waiting twice without stepping it shows
        // that something else must drive it.
        Assert.Equal(0, op.steps);

        op.MoveNext();
        Assert.False(wait.MoveNext());
    }
}
