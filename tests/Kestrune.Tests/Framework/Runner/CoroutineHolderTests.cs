/*
 * Checks the static CoroutineHolder, which steps operations and enumerators once a frame and calls
 * back when they end. ExecuteOperation runs the first step inside the call; later steps come from
 * the host's frames. Requests for the same operation share one run and have their callbacks called
 * in the order of the requests. Success, failure, cancellation and a throwing step all count as an
 * end, so callers must not read a callback as success.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Engine.Routines;
using Kestrune.Runner;
using Kestrune.Tests.Framework.Loading;

namespace Kestrune.Tests.Framework.Runner;

public sealed class CoroutineHolderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CapturedLog log = new();
    private readonly List<string> calls = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void TwoRequestsForOneOperationStepItOnceAFrameAndCallBothInOrder()
    {
        var op = new FakeOperation<int> { finishAfter = 4 };
        CoroutineHolder.ExecuteOperation(op, () => calls.Add("A"));
        CoroutineHolder.ExecuteOperation(op, () => calls.Add("B"));
        // The count is taken after both requests, so the next frame must add exactly one step, not
        // one per request.
        var afterStart = op.steps;

        host.Step();
        Assert.Equal(afterStart + 1, op.steps);
        host.Step(10);

        // Ten more frames were offered, but stepping stops at the fourth, where the operation
        // finishes.
        Assert.Equal(4, op.steps);
        Assert.Equal(new[] { "A", "B" }, calls);
        Assert.False(CoroutineHolder.IsRunning(op));
    }

    /// <summary>
    /// Hands over its operation from inside a frame, once, on its first Update.
    /// </summary>
    private sealed class StartsInUpdate : Behaviour, IUpdate
    {
        public FakeOperation<int>? op;

        public void Update()
        {
            if (op is null)
            {
                op = new FakeOperation<int>();
                CoroutineHolder.ExecuteOperation(op);
            }
        }
    }

    [Fact]
    public void AnOperationHandedOverDuringAnUpdateIsSteppedOnceThatFrame()
    {
        var starter = new GameObject("starter").AddComponent<StartsInUpdate>();

        host.Step();
        // The step made inside ExecuteOperation is the one for this frame; the runner must not add
        // another. Two more frames give 1 + 2 = 3.
        Assert.Equal(1, starter.op!.steps);
        host.Step(2);
        Assert.Equal(3, starter.op.steps);
    }

    [Fact]
    public void TheFirstStepRunsInsideTheCallAndTheHostObjectPersists()
    {
        var op = new FakeOperation<int>();
        CoroutineHolder.ExecuteOperation(op);

        Assert.Equal(1, op.steps);
        Assert.True(CoroutineHolder.IsRunning(op));
        var holder = GameObject.Find("CoroutineHolder");
        Assert.NotNull(holder);
        // Living in the persistent scene keeps the runner, and what it is running, across scene
        // loads.
        Assert.Same(host.Scenes.PersistentScene, holder!.scene);
    }

    [Fact]
    public void NoRoutineCallsTheCallbackAtOnce()
    {
        // With nothing to wait for, the callback runs before the call returns, so no step is
        // needed.
        CoroutineHolder.ExecuteOperation(null, () => calls.Add("now"));
        CoroutineHolder.Yield(null, () => calls.Add("yield now"));
        Assert.Equal(new[] { "now", "yield now" }, calls);
    }

    [Fact]
    public void AFinishedOperationEndsAtOnce()
    {
        var op = new FakeOperation<int>();
        op.Succeed(1);
        CoroutineHolder.ExecuteOperation(op, () => calls.Add("done"));

        Assert.Equal(new[] { "done" }, calls);
        Assert.Equal(0, CoroutineHolder.RunningCount);
    }

    [Fact]
    public void CallbacksRunAfterFaultAndCancellationToo()
    {
        var faulting = new FakeOperation<int>();
        var cancelled = new FakeOperation<int>();
        CoroutineHolder.ExecuteOperation(faulting, () => calls.Add("faulted ended"));
        CoroutineHolder.ExecuteOperation(cancelled, () => calls.Add("cancelled ended"));

        // Both operations are ended from outside after being handed over, and the runner notices
        // at its next step.
        faulting.Fail("broken");
        cancelled.Cancel();
        host.Step();

        Assert.Equal(new[] { "faulted ended", "cancelled ended" }, calls);
    }

    [Fact]
    public void AThrowingCallbackIsReportedAndTheLaterOnesStillRun()
    {
        var op = new FakeOperation<int> { finishAfter = 2 };
        CoroutineHolder.ExecuteOperation(op, () => throw new InvalidOperationException("callback broke"));
        CoroutineHolder.ExecuteOperation(op, () => calls.Add("second"));

        host.Step(3);

        Assert.Equal(new[] { "second" }, calls);
        // The exception goes to the log instead of out of the step, which is why the second
        // callback is still reached.
        Assert.Contains(log.Exceptions, e => e.Message == "callback broke");
    }

    [Fact]
    public void AThrowingStepEndsTheRoutineAsFaultedAndStillCallsBack()
    {
        CoroutineHolder.ExecuteOperation(Throwing(), () => calls.Add("ended"));

        host.Step(3);

        Assert.Equal(new[] { "ended" }, calls);
        Assert.Contains(log.Exceptions, e => e.Message == "step broke");
        Assert.Equal(0, CoroutineHolder.RunningCount);
    }

    private static IEnumerator Throwing()
    {
        // Yielding once first moves the exception out of the ExecuteOperation call and into a
        // later frame.
        yield return null;
        throw new InvalidOperationException("step broke");
    }

    [Fact]
    public void YieldWaitsForTheConditionOnce()
    {
        var open = false;
        var wait = new WaitUntil(() => open);
        CoroutineHolder.Yield(wait, () => calls.Add("first"));
        // Both requests wait on the same instruction, so both callbacks run in the one step after
        // the condition turns true.
        CoroutineHolder.Yield(wait, () => calls.Add("second"));

        host.Step(3);
        Assert.Empty(calls);
        open = true;
        host.Step();

        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void ANewHostStartsWithAnEmptyRunner()
    {
        CoroutineHolder.ExecuteOperation(new FakeOperation<int>());
        Assert.Equal(1, CoroutineHolder.RunningCount);

        // The runner's state is static, so an operation left over from one host must not show up
        // in the next. The class's Dispose disposes this host a second time.
        host.Dispose();
        using var next = new HeadlessHost();

        Assert.Equal(0, CoroutineHolder.RunningCount);
        // The first of the two steps happens inside the call, the second in a frame of the new
        // host.
        var op = new FakeOperation<int> { finishAfter = 2 };
        CoroutineHolder.ExecuteOperation(op, () => calls.Add("fresh"));
        next.Step(2);
        Assert.Equal(new[] { "fresh" }, calls);
    }

    [Fact]
    public void AThousandWaitingOperationsAreSteppedWithoutAllocating()
    {
        var ops = new FakeOperation<int>[1000];
        for (int i = 0; i < ops.Length; i++)
        {
            ops[i] = new FakeOperation<int>();
            CoroutineHolder.ExecuteOperation(ops[i]);
        }
        host.Step(3);

        long allocated = Allocations.Least(() => host.Step(10));

        Assert.Equal(0, allocated);
        // Each operation has 1 step from the call, 3 from the warm-up and 50 from the measurement,
        // which means Allocations.Least ran its ten frames five times.
        Assert.All(ops, op => Assert.Equal(54, op.steps));
    }
}
