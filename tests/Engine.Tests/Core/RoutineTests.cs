/*
 * Tests coroutines, started either on the host's scheduler or on a behaviour, by stepping whole
 * frames and reading what the iterators logged. Most cases use Steps, which records its start,
 * each resumption with the frame number, and its end. They fix when a routine resumes, how it
 * waits for other work, and what happens when it throws, is stopped, or stops itself.
 */
using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Routines;

namespace Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();

    public void Dispose() => host.Dispose();

    private sealed class Owner : Behaviour { }

    private sealed class StartsInUpdate : Behaviour, IUpdate
    {
        /// <summary>
        /// Taken and cleared by the next Update, so one assignment starts one routine.
        /// </summary>
        public Func<IEnumerator>? Body;

        public void Update()
        {
            if (Body is { } b)
            {
                // Cleared before starting; otherwise each later frame would start the routine
                // again.
                Body = null;
                StartCoroutine(b());
            }
        }
    }

    /// <summary>
    /// As an iterator it logs nothing until first advanced. The text after a yield is built on
    /// resumption, so the frame number is that of the frame that resumed it.
    /// </summary>
    private IEnumerator Steps(string name, params object?[] yields)
    {
        log.Add($"{name}:start");
        foreach (var y in yields)
        {
            yield return y;
            log.Add($"{name}:after {y?.GetType().Name ?? "null"} @{host.Time.frameCount}");
        }
        log.Add($"{name}:end");
    }

    [Fact]
    public void Runs_to_its_first_yield_when_started_and_resumes_next_frame()
    {
        host.Routines.Start(Steps("a", null, null));
        Assert.Equal(new[] { "a:start" }, log);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "a:start", "a:after null @0", "a:after null @1", "a:end" }, log);
    }

    [Fact]
    public void A_routine_started_by_an_update_resumes_on_the_next_frame_not_twice_in_its_first()
    {
        var starter = new GameObject("s").AddComponent<StartsInUpdate>();
        starter.Body = () => Steps("u", null, null);
        host.Step();
        Assert.Equal(new[] { "u:start" }, log);
        host.Step();
        Assert.Equal(new[] { "u:start", "u:after null @1" }, log);
    }

    [Fact]
    public void A_nested_iterator_runs_to_its_end_before_the_outer_resumes()
    {
        IEnumerator Outer()
        {
            log.Add("outer:start");
            yield return Steps("inner", null, null);
            log.Add("outer:end");
        }
        host.Routines.Start(Outer());
        host.Step(3);
        // The inner iterator starts in the same call as the outer one. The last entry carries no
        // frame number, so the test does not say in which of the three steps the outer resumed.
        Assert.Equal(new[] { "outer:start", "inner:start", "inner:after null @0", "inner:after null @1", "inner:end", "outer:end" }, log);
    }

    [Fact]
    public void Yielding_a_routine_waits_for_it()
    {
        var inner = host.Routines.Start(Steps("inner", null, null, null));
        IEnumerator Outer()
        {
            yield return inner;
            log.Add($"outer resumed, inner done={inner.IsDone}");
        }
        host.Routines.Start(Outer());
        // The inner routine has three yields and ends in the third step; the fourth leaves the
        // outer time to notice.
        host.Step(4);
        Assert.Contains("outer resumed, inner done=True", log);
        Assert.True(log.IndexOf("inner:end") < log.IndexOf("outer resumed, inner done=True"));
    }

    /// <summary>
    /// Waits are given as factories so that they are built inside the running test, after its host
    /// exists and its time scale is set. Half a second is 30 frames at 60 per second; at scale 0.5
    /// game time needs 60 frames, while real time still needs 30.
    /// </summary>
    public static TheoryData<string, Func<object>, float, int> Waits => new()
    {
        // yield, time scale, frames (1/60 s each) before the routine resumes
        { "seconds of game time", () => new WaitForSeconds(0.5f), 1f, 30 },
        { "game time runs slower when scaled", () => new WaitForSeconds(0.5f), 0.5f, 60 },
        { "real time ignores the scale", () => new WaitForSecondsRealtime(0.5f), 0.5f, 30 },
        { "a custom condition", () => new WaitUntil(() => EngineHost.RequireCurrent().Time.frameCount >= 10), 1f, 10 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_on_the_right_frame(string story, Func<object> wait, float timeScale, int frames)
    {
        host.Time.timeScale = timeScale;
        var r = host.Routines.Start(Steps("w", wait()));
        int n = 0;
        // The limit turns a wait that never ends into a failed assertion instead of a hung test
        // run.
        while (!r.IsDone && n < 1000)
        {
            host.Step();
            n++;
        }
        // One frame either way is allowed, because sixtieths of a second are not exact in floating
        // point and their sum may fall just short of the target.
        Assert.True(Math.Abs(n - frames) <= 1, $"{story}: resumed after {n} frames, expected {frames}");
    }

    [Fact]
    public void End_of_frame_waits_resume_after_rendering()
    {
        IEnumerator R()
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add($"rendered frames: {host.Recorder.FramesRendered}");
        }
        host.Routines.Start(R());
        host.Step();
        // The count already reads 1 within the first step, so the routine resumed after that frame
        // was rendered and not at the start of the next.
        Assert.Equal(new[] { "rendered frames: 1" }, log);
    }

    [Fact]
    public void A_step_that_throws_faults_the_routine_logs_it_and_still_completes()
    {
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // when an assertion fails.
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        try
        {
            IEnumerator Bad()
            {
                yield return null;
                throw new InvalidOperationException("boom");
            }
            bool completed = false;
            var r = host.Routines.Start(Bad());
            // Subscribing after Start is early enough here, because the routine stops at its first
            // yield and throws only in the next step.
            r.completed += _ => completed = true;
            host.Step();
            Assert.True(r.IsFaulted);
            Assert.True(completed);
            Assert.True(sink.Contains(LogLevel.Exception, "boom"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Routines_of_a_behaviour_stop_when_its_object_is_deactivated()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var r = owner.StartCoroutine(Steps("owned", null, null, null));
        owner.gameObject.SetActive(false);
        // Three steps would be enough to finish three yields, so the missing end entry shows that
        // the routine was really stopped.
        host.Step(3);
        Assert.True(r.IsStopped);
        Assert.DoesNotContain("owned:end", log);
    }

    private sealed class SelfStopping : Behaviour
    {
        public int after;

        public IEnumerator Body()
        {
            yield return null;
            // Deactivating its own object stops this very routine while it runs.
            gameObject.SetActive(false);
            // Still runs after the stop: an iterator cannot be interrupted between two yields, so
            // the current step goes on to its end.
            after++;
        }
    }

    [Fact]
    public void A_routine_that_stops_itself_while_running_ends_cleanly()
    {
        var owner = new GameObject("o").AddComponent<SelfStopping>();
        owner.StartCoroutine(owner.Body());
        host.Step(3);
        Assert.Equal(1, owner.after);
        // Activated again for a second run, to show that the self-stop left the behaviour able to
        // start routines.
        owner.gameObject.SetActive(true);
        owner.StartCoroutine(owner.Body());
        host.Step(3);
        Assert.Equal(2, owner.after);
    }
}
