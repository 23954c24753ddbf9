/*
 * Checks the hooks that send a named message to an animated object when a state is entered,
 * updated, completed or left. Animated attaches the given hook to the "Open" state and puts a
 * Receiver beside the animator, the tests step the host and switch states, and the Receiver's
 * counters show what arrived. Animated does not step the host itself, so the step counts in a test
 * start from the animator's first update.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Kestrune.StateMachine;

namespace Kestrune.Tests.AnimationStates;

public sealed class StateHookTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>An animated object with the states "Open" (a 1 s clip) and "Idle", starting in "Open".</summary>
    private (Animator Animator, Receiver Receiver) Animated(StateMachineBehaviour hook, bool looping = false, GameObject? parent = null)
    {
        var clip = new AnimationClip("open") { length = 1f, isLooping = looping };
        var controller = new AnimatorController("window");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Open", clip);
        layer.AddState("Idle");
        controller.AddStateHook("Base Layer.Open", hook);
        var go = new GameObject("window");
        if (parent is not null)
        {
            // The parent is set before the animator exists, so upward messages have their
            // ancestors from the first update.
            go.transform.SetParent(parent.transform, false);
        }
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, receiver);
    }

    [Fact]
    public void OnCompleteState_on_a_looping_state_sends_once_at_the_end_of_the_first_loop()
    {
        var (_, receiver) = Animated(new OnCompleteState { methodToCall = "Done" }, looping: true);

        // The one-second clip takes about 60 steps, so 50 stay inside the first loop and 200 cover
        // more than three. A hook that sent on every loop would count 3.
        host.Step(50);
        Assert.Equal(0, receiver.DoneCount);
        host.Step(150);

        Assert.Equal(1, receiver.DoneCount);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Leaving_early_sends_unless_the_exit_is_ignored(bool ignoreExit, int expected)
    {
        var (animator, receiver) = Animated(new OnCompleteState { methodToCall = "Done", ignoreExit = ignoreExit });
        // 24 steps are well short of the end. The 90 steps after leaving would reveal a message
        // sent late, when the clip would have ended.
        host.Step(24);

        animator.Play("Idle");
        host.Step(90);

        Assert.Equal(expected, receiver.DoneCount);
    }

    [Fact]
    public void OnCompleteState_counts_again_on_the_next_visit()
    {
        var (animator, receiver) = Animated(new OnCompleteState { methodToCall = "Done" });
        // 70 steps pass the end of the clip, and the hook has to forget this visit before the next
        // one begins.
        host.Step(70);
        animator.Play("Idle");
        host.Step();

        animator.Play("Open");
        host.Step(70);

        Assert.Equal(2, receiver.DoneCount);
    }

    [Fact]
    public void An_inactive_object_receives_no_completion()
    {
        var (animator, receiver) = Animated(new OnCompleteState { methodToCall = "Done" });
        host.Step(10);
        animator.gameObject.SetActive(false);

        // Updating the animator by hand moves it 2 s on, past the end of the clip, which the
        // stopped object must not report.
        animator.Update(2f);
        host.Step(70);

        Assert.Equal(0, receiver.DoneCount);
    }

    [Fact]
    public void OnUpdateState_sends_in_every_update_of_the_first_pass_and_then_stops()
    {
        var (_, receiver) = Animated(new OnUpdateState { methodToCall = "Tick" }, looping: true);

        host.Step(30);
        var halfway = receiver.Ticks;
        host.Step(90);

        // One message for each step, the first included. The second check allows a step or two of
        // difference at the end of the loop, but 120 steps must not give more than 60.
        Assert.Equal(30, halfway);
        Assert.InRange(receiver.Ticks, 58, 60);
    }

    [Fact]
    public void OnUpdateState_upward_reaches_the_ancestors()
    {
        var parent = new GameObject("screen");
        var parentReceiver = parent.AddComponent<Receiver>();
        // The child has its own Receiver too, but only the parent's count is of interest here.
        Animated(new OnUpdateState { methodToCall = "Tick", upward = true }, parent: parent);

        host.Step(10);

        Assert.Equal(10, parentReceiver.Ticks);
    }

    [Fact]
    public void Enter_and_exit_hooks_send_their_messages_once_each()
    {
        var enter = new OnEnterState { methodToCall = "Entered" };
        var (animator, receiver) = Animated(enter);
        // The second hook is added after the animator already has its controller, so Rebind
        // follows to take it up. It comes before the first step, and the enter message must still
        // arrive only once.
        animator.runtimeAnimatorController!.AddStateHook("Base Layer.Open", new OnExitState { methodToCall = "Left" });
        animator.Rebind();
        host.Step(5);
        Assert.Equal((1, 0), (receiver.EnteredCount, receiver.LeftCount));

        animator.Play("Idle");
        host.Step(5);

        Assert.Equal((1, 1), (receiver.EnteredCount, receiver.LeftCount));
    }

    [Fact]
    public void An_empty_method_name_sends_nothing()
    {
        // With methodToCall left unset, the hook has no method to call and must stay quiet, not
        // fail.
        var (_, receiver) = Animated(new OnUpdateState());

        host.Step(5);

        Assert.Equal(0, receiver.Ticks);
    }

    /// <summary>
    /// The hooks find these methods by the strings in methodToCall, so renaming one breaks the
    /// tests without a compile error.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public int DoneCount { get; private set; }
        public int Ticks { get; private set; }
        public int EnteredCount { get; private set; }
        public int LeftCount { get; private set; }

        public void Done() => DoneCount++;

        public void Tick() => Ticks++;

        public void Entered() => EnteredCount++;

        public void Left() => LeftCount++;
    }
}
