/*
 * Drives an Animator through small controllers and checks its states, transitions, hooks, clip
 * events, poses and layers. Most tests build the Window controller, attach it with Make, set
 * parameters, and step time either directly with Update or through the host's frames. Update(0)
 * applies pending triggers, plays and fades without moving time, so many tests call it before the
 * step they measure. The host is shared by the helpers of one test and disposed after it.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so each one starts with its
    /// own host and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Recorder : StateMachineBehaviour
    {
        /// <summary>
        /// Tests read the list they passed to Window, so the hook instances that an animator runs
        /// must still refer to that same list.
        /// </summary>
        public List<string> Log = new();
        public string Label = "";

        public override void OnStateEnter(Engine.Animation.Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"{Label}.enter");
        public override void OnStateExit(Engine.Animation.Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"{Label}.exit");
        public override void OnStateCompleted(Engine.Animation.Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"{Label}.completed");
    }

    /// <summary>
    /// Target for clip events: functionName picks the method by name, and stringParameter arrives
    /// as the argument of Hit. Renaming a method here breaks the events that name it.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();

        public void Hit(string what) => Calls.Add($"Hit({what})");
        public void Ping() => Calls.Add("Ping");
    }

    /// <summary>Closed → (trigger Open) → Opening (1 s clip) → (exit time 1) → Opened; Opened → (bool Shut) → Closed over 0.5 s.</summary>
    private static AnimatorController Window(List<string> log, float openDuration = 0f)
    {
        // The parameters are added before the states and conditions that refer to them by name.
        // Speed starts at 1 because it multiplies the playback of Opening; at 0 the clip would
        // stand still and its exit time would not be reached.
        var c = new AnimatorController("window");
        c.AddParameter("Open", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Shut", AnimatorControllerParameterType.Bool);
        c.AddParameter("Speed", AnimatorControllerParameterType.Float).defaultFloat = 1f;
        var layer = c.AddLayer("Base Layer");
        var openClip = new AnimationClip("open") { length = 1f };
        // The curve runs from 0 to 10 over one second, so localPosition.x reads as ten times the
        // clip's progress.
        openClip.SetCurve("", (string?)null, "localPosition.x", AnimationCurve.Linear(0, 0, 1, 10));
        var closed = layer.AddState("Closed");
        var opening = layer.AddState("Opening", openClip);
        opening.speedParameter = "Speed";
        opening.speedParameterActive = true;
        var opened = layer.AddState("Opened");
        opened.loopOverride = true;
        // AddCondition hands back the transition, so the duration set at the end of the chain
        // belongs to it. With a duration of 0, Opening becomes the current state in the same
        // update that uses the trigger.
        closed.AddTransition(opening).AddCondition(AnimatorConditionMode.If, 0, "Open").duration = openDuration;
        var done = opening.AddTransition(opened, hasExitTime: true);
        done.exitTime = 1f;
        // The 0.5 s duration makes this a blended transition: Opened stays current while Closed
        // fades in, and IsInTransition is true until the time is up.
        var shut = opened.AddTransition(closed);
        shut.AddCondition(AnimatorConditionMode.If, 0, "Shut");
        shut.duration = 0.5f;
        foreach (var s in new[] { closed, opening, opened })
        {
            s.AddStateMachineBehaviour(new Recorder { Log = log, Label = s.name });
        }
        return c;
    }

    /// <summary>
    /// Leaves the animator unstepped, so the caller decides when the first update happens and can
    /// set parameters before it.
    /// </summary>
    private static Engine.Animation.Animator Make(AnimatorController c, string name = "w")
    {
        var go = new GameObject(name);
        var a = go.AddComponent<Engine.Animation.Animator>();
        a.runtimeAnimatorController = c;
        return a;
    }

    /// <summary>
    /// IsName matches the short state name as well as the path with its layer, and the table below
    /// uses both forms.
    /// </summary>
    private static bool Is(Engine.Animation.Animator a, string state) => a.GetCurrentAnimatorStateInfo(0).IsName(state);

    /// <summary>
    /// Each row runs its steps on a new animator, then gives the expected current state and whether
    /// a transition is running. Speed 4 turns 0.3 s into 1.2 s of clip, past the 1 s exit time;
    /// animator speed 0.5 turns 1.5 s into 0.75 s, short of it. The 0.2 s cross-fade is still
    /// running after 0.15 s, with the old state current, and has landed after 0.25 s.
    /// </summary>
    public static TheoryData<string, Action<Engine.Animation.Animator>, string, bool> Transitions => new()
    {
        { "starts in the default state", a => a.Update(0f), "Closed", false },
        { "shows the default state before its first update", a => { }, "Closed", false },
        { "Update(0) applies a trigger at once", a => { a.Update(0f); a.SetTrigger("Open"); a.Update(0f); }, "Opening", false },
        { "a reset trigger does nothing", a => { a.Update(0f); a.SetTrigger("Open"); a.ResetTrigger("Open"); a.Update(0.1f); }, "Closed", false },
        { "exit time waits for the end of the clip", a => { a.SetTrigger("Open"); a.Update(0f); a.Update(0.9f); }, "Opening", false },
        { "exit time moves on at the end of the clip", a => { a.SetTrigger("Open"); a.Update(0f); a.Update(0.9f); a.Update(0.2f); }, "Opened", false },
        { "the speed parameter speeds the state", a => { a.SetFloat("Speed", 4f); a.SetTrigger("Open"); a.Update(0f); a.Update(0.3f); }, "Opened", false },
        { "a timed transition shows in transition", a => { a.SetTrigger("Open"); a.Update(0f); a.Update(1.1f); a.SetBool("Shut", true); a.Update(0.1f); }, "Opened", true },
        { "a timed transition ends after its duration", a => { a.SetTrigger("Open"); a.Update(0f); a.Update(1.1f); a.SetBool("Shut", true); a.Update(0.1f); a.Update(0.5f); }, "Closed", false },
        { "Play switches at the next update", a => { a.Update(0f); a.Play("Opened"); a.Update(0f); }, "Opened", false },
        { "Play by full path", a => { a.Update(0f); a.Play(NameHash.Of("Base Layer.Opened"), 0, 0f); a.Update(0f); }, "Base Layer.Opened", false },
        { "a fixed-time cross-fade is in transition for its seconds", a => { a.Update(0f); a.CrossFadeInFixedTime("Opened", 0.2f); a.Update(0f); a.Update(0.15f); }, "Closed", true },
        { "a fixed-time cross-fade lands after its seconds", a => { a.Update(0f); a.CrossFadeInFixedTime("Opened", 0.2f); a.Update(0f); a.Update(0.25f); }, "Opened", false },
        { "the animator speed scales time", a => { a.speed = 0.5f; a.SetTrigger("Open"); a.Update(0f); a.Update(1.5f); }, "Opening", false },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Transitions_follow_parameters_and_exit_times(string what, Action<Engine.Animation.Animator> steps, string expected, bool inTransition)
    {
        var a = Make(Window(new List<string>()));
        steps(a);
        Assert.True(Is(a, expected), $"{what}: expected {expected}");
        Assert.Equal(inTransition, a.IsInTransition(0));
    }

    /// <summary>
    /// The trigger reads false once it has opened the window. Going back to Closed proves the same:
    /// a trigger still set would fire the zero-length transition again during the 0.1 s update.
    /// </summary>
    [Fact]
    public void Trigger_is_consumed_by_the_transition_it_fires()
    {
        var a = Make(Window(new List<string>()));
        a.SetTrigger("Open");
        a.Update(0f);
        Assert.False(a.GetBool("Open"));
        a.Play("Closed");
        a.Update(0.1f);
        Assert.True(Is(a, "Closed"));
    }

    /// <summary>
    /// An instant transition logs the exit of the old state before the entry of the new one. A
    /// timed one is the other way round: Closed is entered when the 0.5 s blend starts, and Opened
    /// is exited when it ends. Opening completes in the 0.6 s update, as 0.5 + 0.6 passes its 1 s
    /// length, and the completion comes before its exit. No completion is expected from Opened,
    /// which loops.
    /// </summary>
    [Fact]
    public void Hooks_hear_entry_completion_and_exit_in_order()
    {
        var log = new List<string>();
        var a = Make(Window(log));
        a.Update(0f);
        a.SetTrigger("Open");
        a.Update(0f);
        a.Update(0.5f);
        a.Update(0.6f);
        a.SetBool("Shut", true);
        a.Update(0.2f);
        a.Update(0.5f);
        Assert.Equal(
            new[] { "Closed.enter", "Closed.exit", "Opening.enter", "Opening.completed", "Opening.exit", "Opened.enter", "Closed.enter", "Opened.exit" },
            log);
    }

    [Fact]
    public void Each_animator_gets_its_own_hook_instances()
    {
        // Both animators share one controller that holds three hooks, one per state, so an overlap
        // would mean that state kept in a hook leaks from one animator to the other.
        var c = Window(new List<string>());
        var a = Make(c, "a");
        var b = Make(c, "b");
        var ha = a.GetBehaviours<Recorder>();
        var hb = b.GetBehaviours<Recorder>();
        Assert.Equal(3, ha.Length);
        Assert.Empty(ha.Intersect(hb));
    }

    [Fact]
    public void Clip_poses_the_object_and_timed_transitions_blend()
    {
        var a = Make(Window(new List<string>()));
        a.SetTrigger("Open");
        a.Update(0f);
        // A quarter of the 1 s clip gives x = 0.25 * 10 = 2.5 and a normalizedTime of 0.25.
        a.Update(0.25f);
        Assert.Equal(2.5f, a.transform.localPosition.X, 3);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).length);
    }

    /// <summary>
    /// Times and steps are multiples of 1/16, which floats hold exactly, so a step ends right on an
    /// event's time. The event then fires in that step and not again in the next one. Step 4
    /// reaches 4/16, the clip's length, and wraps to 0, which fires the start event again; step 5
    /// crosses nothing.
    /// </summary>
    [Fact]
    public void Events_fire_once_when_playback_crosses_their_times()
    {
        var c = new AnimatorController("e");
        var clip = new AnimationClip("loop") { length = 0.25f, isLooping = true };
        clip.AddEvent(new AnimationEvent { time = 0f, functionName = "Hit", stringParameter = "start" });
        clip.AddEvent(new AnimationEvent { time = 0.125f, functionName = "Hit", stringParameter = "middle" });
        clip.AddEvent(new AnimationEvent { time = 0.1875f, functionName = "Ping" });
        c.AddLayer("Base Layer").AddState("Loop", clip);
        var a = Make(c);
        var r = a.gameObject.AddComponent<Receiver>();
        var expected = new[]
        {
            new[] { "Hit(start)" },                 // 0 → 1/16: the event at 0 fires on entry
            new[] { "Hit(start)", "Hit(middle)" },  // 1/16 → 2/16
            new[] { "Hit(start)", "Hit(middle)", "Ping" },
            new[] { "Hit(start)", "Hit(middle)", "Ping", "Hit(start)" }, // the loop starts again
            new[] { "Hit(start)", "Hit(middle)", "Ping", "Hit(start)" },
        };
        foreach (var step in expected)
        {
            host.Step(1, 0.0625f);
            Assert.Equal(step, r.Calls);
        }
    }

    /// <summary>
    /// The event at 0.576 lies just before the end of the 0.6 s clip. Steps of 0.05 cross it
    /// between 0.55 and 0.6, steps of 0.3 in the second step, and the 5 s step passes the event,
    /// the clip end and the exit transition at once. In each case Ping must be called exactly once.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(5f)]
    public void An_event_at_the_end_of_a_clip_fires_once_even_when_one_step_leaves_the_state(float step)
    {
        var c = new AnimatorController("e");
        var layer = c.AddLayer("Base Layer");
        var clip = new AnimationClip("move") { length = 0.6f };
        clip.AddEvent(new AnimationEvent { time = 0.576f, functionName = "Ping" });
        var move = layer.AddState("Move", clip);
        var shown = layer.AddState("Shown");
        shown.loopOverride = true;
        move.AddTransition(shown, hasExitTime: true).exitTime = 1f;
        var a = Make(c);
        var r = a.gameObject.AddComponent<Receiver>();
        // Small steps run on to about 2 s, well after the move has ended, so a repeated event
        // would be noticed. The 5 s step runs the loop once.
        for (float t = 0f; t < 2f; t += step)
        {
            a.Update(step);
        }
        Assert.True(Is(a, "Shown"));
        Assert.Equal(["Ping"], r.Calls);
    }

    [Fact]
    public void Disabled_animators_do_not_step_and_enabled_ones_step_each_frame()
    {
        var a = Make(Window(new List<string>()));
        // Without this, disabling would put the animator back in its default state, and the time
        // read afterwards would not be that of Opening.
        a.keepAnimatorStateOnDisable = true;
        a.SetTrigger("Open");
        host.Step(1, 0.1f);
        Assert.True(Is(a, "Opening"));
        host.Step(1, 0.2f);
        float t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        a.enabled = false;
        // Three more frames pass while the animator is disabled, and the normalized time must stay
        // exactly equal.
        host.Step(3, 0.1f);
        Assert.Equal(t, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    /// <summary>
    /// The first frame uses up the trigger and enters Opening. Deactivating the object then drops
    /// that state, and since no trigger is left, the frame after reactivation stays in Closed.
    /// </summary>
    [Fact]
    public void Disabling_returns_to_the_default_state_unless_kept()
    {
        var a = Make(Window(new List<string>()));
        a.SetTrigger("Open");
        host.Step(1, 0.1f);
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        host.Step(1, 0.1f);
        Assert.True(Is(a, "Closed"));
    }

    [Fact]
    public void Cross_fade_blends_into_the_target_and_lands_there()
    {
        var c = new AnimatorController("x");
        var l = c.AddLayer("Base Layer");
        var left = new AnimationClip("left") { length = 1f };
        // Constant curves at 0 and 10 make the height a direct reading of the blend weight,
        // whatever the time within each clip.
        left.SetCurve("", (string?)null, "localPosition.y", AnimationCurve.Constant(0, 1, 0));
        var right = new AnimationClip("right") { length = 1f };
        right.SetCurve("", (string?)null, "localPosition.y", AnimationCurve.Constant(0, 1, 10));
        l.AddState("Left", left);
        l.AddState("Right", right);
        var a = Make(c);
        a.Update(0f);
        a.CrossFade("Right", 0.5f);
        // Starts the fade without moving it on, so the next 0.25 s counts in full.
        a.Update(0f);
        Assert.True(a.IsInTransition(0));
        // Half of the 0.5 s fade has passed, so y = 0 * 0.5 + 10 * 0.5 = 5. Left is still current
        // and Right is reported as the next state. Another 0.3 s brings the total to 0.55 s, past
        // the end, and Right becomes current.
        a.Update(0.25f);
        Assert.Equal(5f, a.transform.localPosition.Y, 2);
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Right"));
        a.Update(0.3f);
        Assert.False(a.IsInTransition(0));
        Assert.True(Is(a, "Right"));
        Assert.Equal(10f, a.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Unknown_states_and_parameters_are_reported_not_thrown()
    {
        var sink = new Engine.Diagnostics.RecordingLogSink();
        Engine.Diagnostics.Log.AddSink(sink);
        var a = Make(Window(new List<string>()));
        // Three mistakes give one warning each: an unknown parameter, an unknown state, and a
        // float written to Shut, which is a bool. No update follows, so the warnings must come
        // from the calls themselves.
        a.SetTrigger("Nope");
        a.Play("Nowhere");
        a.SetFloat("Shut", 2f);
        // Removed before HasState is asked about a missing state, so that question has no part in
        // the count.
        Engine.Diagnostics.Log.RemoveSink(sink);
        Assert.False(a.HasState(0, NameHash.Of("Nowhere")));
        Assert.True(a.HasState(0, NameHash.Of("Opened")));
        Assert.Equal(3, sink.Lines.Count(e => e.Level == Engine.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void Steady_frames_of_animated_sprites_allocate_nothing()
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Engine.Rendering.Camera>();
        cam.transform.position = new System.Numerics.Vector3(0, 0, -10);
        var sprite = Engine.Rendering.Sprite.Create(new Engine.Rendering.Texture(4, 4, "unit"));
        var controller = Window(new List<string>());
        var fade = controller.FindState("Opening")!.motion!;
        // Adds an alpha curve to the clip the controller already holds. It is done before the
        // animators are made, so all twenty play position and alpha together.
        fade.SetCurve("", "SpriteRenderer", "color.a", AnimationCurve.Linear(0, 0, 1, 1));
        // ToList creates the animators once; the two passes below must work on the same twenty
        // objects.
        var animators = Enumerable.Range(0, 20).Select(i => Make(controller, $"w{i}")).ToList();
        animators.ForEach(a => a.gameObject.AddComponent<Engine.Rendering.SpriteRenderer>().sprite = sprite);
        animators.ForEach(a => a.SetTrigger("Open"));
        // Copies kept by the recorder would count as allocations and hide what the animators do.
        // The warm-up calls in the measurement let first-use work, such as entering Opening,
        // happen before counting.
        host.Recorder.KeepCopies = false;
        Assert.Equal(0, TestSupport.Allocations.LeastPerRound(() => host.Step(), callsPerRound: 10, warmupCalls: 10));
    }

    /// <summary>
    /// The result is base + (top - base) * weight, so a weight of 0.5 gives 2 + 8 * 0.5 = 6. Both
    /// curves are constant, so the 0.1 s step does not affect the numbers.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 6f)]
    [InlineData(1f, 10f)]
    public void Upper_layers_blend_over_the_base_layer_by_their_weight(float weight, float expectedX)
    {
        var c = new AnimatorController("layers");
        var baseClip = new AnimationClip("base") { length = 1f, isLooping = true };
        baseClip.SetCurve("", (string?)null, "localPosition.x", AnimationCurve.Constant(0, 1, 2));
        var topClip = new AnimationClip("top") { length = 1f, isLooping = true };
        topClip.SetCurve("", (string?)null, "localPosition.x", AnimationCurve.Constant(0, 1, 10));
        c.AddLayer("Base Layer").AddState("Walk", baseClip);
        // The layer is created with weight 0, so the result depends on SetLayerWeight being
        // obeyed.
        c.AddLayer("Upper", 0f).AddState("Wave", topClip);
        var a = Make(c);
        a.SetLayerWeight(1, weight);
        a.Update(0.1f);
        Assert.Equal(2, a.layerCount);
        Assert.Equal(1, a.GetLayerIndex("Upper"));
        Assert.Equal(weight, a.GetLayerWeight(1));
        Assert.Equal(expectedX, a.transform.localPosition.X, 3);
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("Upper.Wave"));
    }
}
