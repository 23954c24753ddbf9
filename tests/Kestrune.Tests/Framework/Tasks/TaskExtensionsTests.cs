/*
 * Checks the task helpers Then, Finally, ContinueOnMainThread, OnMainThread and DebugLog for
 * success, cancellation and faults. Chains that return a task are awaited through Settle and then
 * inspected. Callback forms signal an event, on which the test waits for a limited time. The
 * main-thread forms finish through Loom's queue, so those tests wait for an entry and then step
 * the host. Reported exceptions are read from the captured log.
 */
using Engine.Hosting;
using Kestrune.Tasks;
using Kestrune.Tests.Framework.Loading;
using Chains = Kestrune.Tasks.TaskExtensions;

namespace Kestrune.Tests.Framework.Tasks;

public sealed class TaskExtensionsTests : IDisposable
{
    /// <summary>
    /// Upper limit for waits on background work, so that a lost callback fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(5);

    private readonly HeadlessHost host = new();
    private readonly CapturedLog log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Waits for the end of a task without letting its fault or cancellation escape into the test.
    /// A timeout is swallowed by the same catch, which is why completion is asserted afterwards.
    /// </summary>
    private static async Task Settle(Task t)
    {
        try
        {
            await t.WaitAsync(Bound);
        }
        catch (Exception)
        {
            // The outcome is checked by the test.
        }
        Assert.True(t.IsCompleted, "the task did not finish in time");
    }

    /// <summary>
    /// Task.FromCanceled accepts only a token that is already cancelled, hence the true.
    /// </summary>
    private static Task Cancelled() => Task.FromCanceled(new CancellationToken(true));

    [Fact]
    public void ChainsNameTheMissingArgument()
    {
        // The casts on the null arguments and lambdas pick the overload under test, which the
        // compiler could not choose from a bare null.
        Assert.Equal("task", Assert.Throws<ArgumentNullException>(() => { _ = Chains.Then(null!, (Action<Task>)(_ => { })); }).ParamName);
        Assert.Equal("next", Assert.Throws<ArgumentNullException>(() => { _ = Task.CompletedTask.Then((Func<Task, Task<int>>)null!); }).ParamName);
        Assert.Equal("task", Assert.Throws<ArgumentNullException>(() => { _ = Chains.Then((Task<int>)null!, (Func<Task<int>, string>)(_ => "")); }).ParamName);
    }

    [Fact]
    public async Task ChainsPassResultsThroughReturnedTasks()
    {
        var source = Task.FromResult(20);
        // The first step returns a task, and the second must receive that inner task's outcome,
        // not a task wrapped in a task. It then answers the length of "forty-two", which is 9; a
        // failed step would give -1.
        var chained = source
            .Then(t => Task.FromResult(t.IsCompletedSuccessfully ? 21 : 0))
            .Then(t => t.IsCompletedSuccessfully ? "forty-two".Length : -1);
        var plain = Task.CompletedTask.Then(_ => Task.Delay(1));

        await Settle(chained);
        await Settle(plain);

        Assert.Equal(9, await chained);
        Assert.True(plain.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task ChainingOnACancelledTaskIsCancelledWithoutCallingNext()
    {
        var called = false;
        // The step would return 1, so a chain that ran it would end successfully; the flag also
        // shows that it was never entered.
        var chained = Cancelled().Then(_ => { called = true; return 1; });

        await Settle(chained);

        Assert.True(chained.IsCanceled);
        Assert.False(called);
    }

    [Fact]
    public async Task AFaultFlowsThroughTheChainUnchanged()
    {
        var error = new InvalidOperationException("sign-in refused");
        var chained = Task.FromException<int>(error).Then(_ => Task.CompletedTask);

        await Settle(chained);

        // Same and Single together rule out a copied exception and an AggregateException nested
        // inside another.
        Assert.Same(error, Assert.Single(chained.Exception!.InnerExceptions));
    }

    [Fact]
    public async Task AThrowingStepFaultsTheChainAndIsReportedOnce()
    {
        var chained = Task.CompletedTask.Then(_ => throw new FormatException("bad answer"));

        await Settle(chained);

        Assert.IsType<FormatException>(Assert.Single(chained.Exception!.InnerExceptions));
        // Nothing waits for the log separately, so the report must have been written by the time
        // the chain completes.
        Assert.Single(log.Exceptions, e => e.Message == "bad answer");
    }

    public static TheoryData<string> Outcomes => new() { "cancelled", "faulted" };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void HandlersSendEveryFailureToTheFailureHandler(string outcome)
    {
        Task plain = outcome == "cancelled" ? Cancelled() : Task.FromException(new IOException("offline"));
        Task<int> typed = outcome == "cancelled" ? Task.FromCanceled<int>(new CancellationToken(true)) : Task.FromException<int>(new IOException("offline"));
        var successes = 0;
        var failures = new List<Exception>();
        // One signal is expected from each of the three calls below. The handlers may run on
        // different threads at once, so the list is locked while they add to it.
        var settled = new CountdownEvent(3);

        plain.Then(() => successes++, e => { lock (failures) { failures.Add(e); } settled.Signal(); });
        typed.Then(_ => successes++, e => { lock (failures) { failures.Add(e); } settled.Signal(); });
        // Finally takes the failure handler first and the final action second; the final action
        // has nothing to do here.
        plain.Finally(e => { lock (failures) { failures.Add(e); } settled.Signal(); }, () => { });

        Assert.True(settled.Wait(Bound));
        Assert.Equal(0, successes);
        // IsType demands the exact type, so a fault must arrive as the IOException itself and not
        // inside an AggregateException. A cancellation, which carries no exception of its own,
        // arrives as TaskCanceledException.
        Assert.All(failures, e => Assert.IsType(outcome == "cancelled" ? typeof(TaskCanceledException) : typeof(IOException), e));
    }

    [Fact]
    public void ACancelledTaskWithAResultIsReportedBeforeItReachesTheFailureHandler()
    {
        var reportedFirst = false;
        using var done = new ManualResetEventSlim();
        Task.FromCanceled<int>(new CancellationToken(true)).Then(_ => { }, _ =>
        {
            // The log is read inside the failure handler, so the flag becomes true only if the
            // report was written before the handler was called.
            reportedFirst = log.Exceptions.Any(e => e is TaskCanceledException);
            done.Set();
        });

        Assert.True(done.Wait(Bound));
        Assert.True(reportedFirst);
    }

    [Fact]
    public void AFaultWithoutFailureHandlerIsReportedNotPassedOffAsSuccess()
    {
        var successes = 0;
        Task.FromException(new IOException("offline")).Then(() => successes++, null);

        // Without a failure handler there is no callback to wait on, so the log is polled until
        // the fault turns up.
        Assert.True(SpinWait.SpinUntil(() => log.Exceptions.Any(e => e.Message == "offline"), Bound));
        Assert.Equal(0, successes);
    }

    [Fact]
    public void AThrowingSuccessHandlerGoesToTheFailureHandler()
    {
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        // The source task succeeds; the failure comes from the success handler itself, and it
        // reaches the second handler unwrapped.
        Task.FromResult(3).Then(_ => throw new ArgumentException("bad value"), e => { failure = e; done.Set(); });

        Assert.True(done.Wait(Bound));
        Assert.IsType<ArgumentException>(failure);
    }

    [Fact]
    public void FinallyRunsTheFinalActionBeforeTheFailureHandler()
    {
        var order = new List<string>();
        using var done = new ManualResetEventSlim();
        // The event is set in the failure handler, which is expected to run last, so both entries
        // are in the list when the wait ends.
        Task.FromException(new IOException("x")).Finally(_ => { order.Add("failure"); done.Set(); }, () => order.Add("final"));

        Assert.True(done.Wait(Bound));
        Assert.Equal(new[] { "final", "failure" }, order);
    }

    /// <summary>
    /// Runs one frame once something is waiting in Loom's queue. The sources complete on other
    /// threads, so stepping straight away could find the queue still empty and leave the mirror
    /// task unfinished.
    /// </summary>
    private void StepWhenQueued()
    {
        Assert.True(SpinWait.SpinUntil(() => Loom.Instance.PendingCount > 0, Bound), "nothing reached the main-thread queue");
        host.Step();
    }

    [Fact]
    public void ContinueOnMainThreadCallsBackInTheFrameWithTheSameOutcome()
    {
        var source = new TaskCompletionSource<int>();
        int frameThread = Environment.CurrentManagedThreadId;
        Task<int>? seen = null;
        int seenOn = 0;
        var mirror = source.Task.ContinueOnMainThread(t => { seen = t; seenOn = Environment.CurrentManagedThreadId; });

        // Completing the source on a pool thread makes the thread check meaningful, since the
        // callback still has to run where the host is stepped.
        Task.Run(() => source.SetResult(12));
        StepWhenQueued();

        // The callback is given the returned mirror task and not the source, so the two can be
        // compared by reference.
        Assert.Same(mirror, seen);
        Assert.Equal(frameThread, seenOn);
        Assert.True(mirror.IsCompletedSuccessfully);
        Assert.Equal(12, mirror.GetAwaiter().GetResult());
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void OnMainThreadMirrorsFailures(string outcome)
    {
        var source = new TaskCompletionSource();
        var mirror = source.Task.OnMainThread();

        Task.Run(() =>
        {
            if (outcome == "cancelled")
            {
                source.SetCanceled();
            }
            else
            {
                source.SetException(new IOException("lost"));
            }
        });
        StepWhenQueued();

        // Both flags are checked in both cases, so a cancellation turned into a fault, or the
        // reverse, fails the test.
        Assert.Equal(outcome == "cancelled", mirror.IsCanceled);
        Assert.Equal(outcome == "faulted", mirror.IsFaulted);
    }

    [Fact]
    public void DebugLogReportsTheFaultAndMirrorsIt()
    {
        // The source has already faulted, yet the mirror still goes through the queue and needs a
        // frame to finish.
        var mirror = Task.FromException<int>(new IOException("disk")).DebugLog();

        StepWhenQueued();

        Assert.True(mirror.IsFaulted);
        // What is logged here is the whole AggregateException, so the original error has to be
        // looked up among its inner exceptions.
        Assert.Contains(log.Exceptions, e => e is AggregateException a && a.InnerExceptions[0].Message == "disk");
    }
}
