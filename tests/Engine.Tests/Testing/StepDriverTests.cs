/*
 * Runs a step driver against a headless host and checks how exceptions logged by game code reach
 * the test. A component that throws inside its update makes the host log an exception during a
 * frame, which fails the running step unless it was announced beforehand. Exceptions logged
 * between frames or on another thread must not count.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Testing;

namespace Engine.Tests.Testing;

public sealed class StepDriverTests
{
    private sealed class Failing : Behaviour, IUpdate
    {
        /// <summary>
        /// Frame 3 lies well inside the 10 frames that the tests wait, so the throw comes during a
        /// wait.
        /// </summary>
        public int FailAtFrame = 3;
        private int frames;

        public void Update()
        {
            // Equality makes it throw once: the counter passes 3 and later updates run quietly,
            // which is why the expected-exception test finds a single entry.
            if (++frames == FailAtFrame)
            {
                throw new InvalidOperationException("update broke");
            }
        }
    }

    public static TheoryData<int> Waits => new() { 0, 1, 2 };

    /// <summary>
    /// Indexed by the numbers in Waits. The conditions never come true, so an Until cannot end by
    /// success.
    /// </summary>
    private static readonly Action<StepDriver>[] waits =
    {
        d => d.Until("never", () => false, 10),
        d => d.Wait(10),
        d => d.Do("nothing", () => { }).Until("never", () => false, 10),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void An_exception_logged_while_a_frame_runs_fails_the_step_with_it_and_the_steps_before(int wait)
    {
        using var host = new HeadlessHost();
        new GameObject("failing").AddComponent<Failing>();
        var driver = new StepDriver(host).Do("set up", () => { });

        var failure = Assert.Throws<StepFailedException>(() => waits[wait](driver));

        Assert.Contains("InvalidOperationException", failure.Message, StringComparison.Ordinal);
        Assert.Contains("update broke", failure.Message, StringComparison.Ordinal);
        Assert.Contains("set up", failure.Message, StringComparison.Ordinal);
        Assert.IsType<InvalidOperationException>(failure.InnerException);
    }

    [Fact]
    public void An_expected_exception_passes_and_is_still_recorded_by_the_host()
    {
        using var host = new HeadlessHost();
        new GameObject("failing").AddComponent<Failing>();

        // The expectation is set before the wait, since the exception is logged while those frames
        // run.
        new StepDriver(host).ExpectLoggedException("update broke").Wait(10);

        Assert.Single(host.LoggedExceptions);
    }

    [Fact]
    public void Exceptions_logged_outside_the_hosts_frames_are_not_its_own()
    {
        using var host = new HeadlessHost();
        var driver = new StepDriver(host);

        Log.Exception(new InvalidOperationException("between frames"));
        var worker = Task.Run(() => Log.Exception(new InvalidOperationException("on a worker")));
        // Waiting here lets the worker log before the next frames start, so its exception falls
        // outside them.
        worker.Wait(TimeSpan.FromSeconds(10));
        driver.Wait(2);

        Assert.Empty(host.LoggedExceptions);
    }
}
