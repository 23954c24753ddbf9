/*
 * Checks the life cycle of a single window, created directly in the active scene without a
 * manager. A window goes from closed through opening, opened and closing back to closed; with
 * neither a behaviour duration nor an animator the two middle phases finish inside the call. The
 * tests therefore use a plain window for immediate changes, and a RecordingBehaviour or a
 * half-second controller where they must catch a phase in progress. A new window is given one
 * frame before it is used. The callback passed to Open runs when the window closes, and
 * closedCalls or a local journal records it.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Timing;
using Engine.UI;
using Kestrune.Tests.Framework.StateMachine;
using Kestrune.UI;
using Nexor.Stavex;

namespace Kestrune.Tests.Presentation.View;

public sealed class ViewTests : IDisposable
{
    private readonly WindowWorld world = new();
    /// <summary>
    /// Counts the close callbacks of one test; xUnit creates a new instance per test, so it starts
    /// at zero.
    /// </summary>
    private int closedCalls;

    public void Dispose() => world.Dispose();

    private void OnClosed() => closedCalls++;

    /// <summary>
    /// The bare form has no canvas, group or animator, which shows that the window works without
    /// them.
    /// </summary>
    private static TestWindow Make(bool bare) => bare ? WindowWorld.Bare<TestWindow>() : WindowWorld.Create<TestWindow>();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_animation_a_window_opens_and_closes_inside_the_call(bool bare)
    {
        var view = Make(bare);
        world.Host.Step();
        Assert.True(view.IsClosed);
        Assert.False(view.gameObject.activeSelf);

        // OnClosed is handed to Open but is due only at the close, so the count is checked after
        // Close.
        view.Open(OnClosed);
        Assert.True(view.IsOpened);
        Assert.True(view.gameObject.activeSelf);
        Assert.True(view.Interactable);

        view.Close();
        Assert.True(view.IsClosed);
        Assert.Equal(1, closedCalls);
        Assert.False(view.gameObject.activeSelf);
        Assert.False(view.Interactable);
    }

    [Fact]
    public void Behaviour_durations_hold_opening_and_closing_and_a_stopped_clock_holds_them_longer()
    {
        var view = WindowWorld.Create<TestWindow>();
        world.Host.Step();
        // The window has no animator, so this behaviour's duration of 0.5 s is the only thing that
        // holds the phases open.
        view.RegisterBehaviour(new RecordingBehaviour("wait", new List<string>(), duration: 0.5f));
        view.Open(OnClosed);
        Assert.True(view.IsOpening);
        Assert.False(view.Interactable);

        world.Host.Step(20);
        Assert.True(view.IsOpening);
        // Durations run on scaled time: at scale 0 even 120 frames must not bring the opening to
        // an end.
        Time.timeScale = 0f;
        try
        {
            world.Host.Step(120);
            Assert.True(view.IsOpening);
        }
        finally
        {
            // timeScale is static, so a failed assertion must not leave the clock stopped for
            // other tests.
            Time.timeScale = 1f;
        }
        world.Driver.Until("opened after the behaviour's half second", () => view.IsOpened, 30);
        Assert.True(view.Interactable);

        view.Close();
        Assert.True(view.IsClosing);
        // The callback waits for the end of closing, not for the call to Close.
        Assert.Equal(0, closedCalls);
        world.Driver.Until("closed after the behaviour's half second", () => view.IsClosed, 40);
        Assert.Equal(1, closedCalls);
    }

    [Fact]
    public void Animator_states_carry_the_window_to_opened_and_closed_when_their_clips_end()
    {
        var view = WindowWorld.Create<TestWindow>(WindowAnimations.Controller(0.5f));
        world.Host.Step();
        view.Open(OnClosed);
        Assert.True(view.IsOpening);
        world.Host.Step(10);
        Assert.True(view.IsOpening);
        // Checks the animator itself, so that the window's own state and the playing state on
        // layer 0 are known to agree.
        Assert.Equal(Animator.StringToHash("Opening"), view.animator!.GetCurrentAnimatorStateInfo(0).shortNameHash);
        world.Driver.Until("opened at the end of the opening clip", () => view.IsOpened, 40);
        Assert.Equal(Animator.StringToHash("Opened"), view.animator.GetCurrentAnimatorStateInfo(0).shortNameHash);

        view.Close();
        world.Host.Step(10);
        Assert.True(view.IsClosing);
        Assert.Equal(0, closedCalls);
        world.Driver.Until("closed at the end of the closing clip", () => view.IsClosed, 40);
        Assert.Equal(1, closedCalls);
    }

    [Fact]
    public void Open_while_opened_only_adds_the_callback_and_a_second_close_changes_nothing()
    {
        var view = WindowWorld.Create<TestWindow>(WindowAnimations.Controller(0.5f));
        world.Host.Step();
        view.Open(OnClosed);
        world.Driver.Until("opened", () => view.IsOpened, 60);
        // The window is already open, so this call only queues a second callback; it does not go
        // back to opening.
        view.Open(OnClosed);
        Assert.True(view.IsOpened);
        view.Close();
        world.Host.Step(5);
        // A second Close during closing must neither restart the phase nor run callbacks early.
        view.Close();
        Assert.True(view.IsClosing);
        world.Driver.Until("closed", () => view.IsClosed, 60);
        // Two calls to Open queued two callbacks, and the one completed close runs both.
        Assert.Equal(2, closedCalls);
    }

    [Fact]
    public void Open_during_closing_tells_the_earlier_opener_first_and_the_new_one_at_the_next_close()
    {
        var view = WindowWorld.Create<TestWindow>(WindowAnimations.Controller(0.5f));
        world.Host.Step();
        var journal = new List<string>();
        view.Open(() => journal.Add("a"));
        world.Driver.Until("opened", () => view.IsOpened, 60);
        view.Close();
        world.Host.Step(5);
        // Reopening cuts the closing short. For the earlier opener that counts as closed, so "a"
        // is recorded inside this call, while "b" waits for the next full close.
        view.Open(() => journal.Add("b"));
        Assert.Equal(["a"], journal);
        Assert.True(view.IsOpening);
        world.Driver.Until("opened again", () => view.IsOpened, 60);
        view.Close();
        world.Driver.Until("closed", () => view.IsClosed, 60);
        Assert.Equal(["a", "b"], journal);
    }

    [Fact]
    public void ForceClose_closes_from_any_state_at_once_and_answers_false_when_closed()
    {
        var view = WindowWorld.Create<TestWindow>(WindowAnimations.Controller(0.5f));
        world.Host.Step();
        // There is nothing to close yet, so the answer is false and no callback runs.
        Assert.False(view.ForceClose());
        Assert.Equal(0, closedCalls);

        view.Open(OnClosed);
        Assert.True(view.IsOpening);
        // Called in the middle of the opening clip: the closed state, the inactive object and the
        // callback must all be there when the call returns, without another frame.
        Assert.True(view.ForceClose());
        Assert.True(view.IsClosed);
        Assert.False(view.gameObject.activeSelf);
        Assert.Equal(1, closedCalls);
    }

    [Fact]
    public void Block_requests_are_counted_and_a_forced_unblock_lifts_all_of_them()
    {
        var view = WindowWorld.Create<TestWindow>();
        world.Host.Step();
        var group = view.GetComponent<CanvasGroup>()!;
        view.Open();
        // An Unblock without a matching Block leaves the count at 0. Were it to go negative, a
        // later Block would be cancelled out.
        view.Unblock();
        Assert.Equal(0, view.BlockRequests);
        Assert.True(group.interactable);

        view.Block();
        view.Block();
        view.Block();
        Assert.False(group.interactable);
        // Three blocks less one leave two, and the group stays off until the count reaches zero.
        view.Unblock();
        Assert.Equal(2, view.BlockRequests);
        Assert.False(group.interactable);
        view.Unblock(force: true);
        Assert.Equal(0, view.BlockRequests);
        Assert.True(group.interactable);
    }

    /// <summary>
    /// The phase in which Back is pressed. It is public because a public theory method takes it as
    /// a parameter.
    /// </summary>
    public enum Moment
    {
        Opening,
        Opened,
        Closing,
    }

    /// <summary>
    /// The first row is the only one that closes. Each other row changes just one of its
    /// conditions: still opening, already closing, blocked, or back not allowed.
    /// </summary>
    [Theory]
    [InlineData(Moment.Opened, false, true, true)]
    [InlineData(Moment.Opening, false, true, false)]
    [InlineData(Moment.Closing, false, true, false)]
    [InlineData(Moment.Opened, true, true, false)]
    [InlineData(Moment.Opened, false, false, false)]
    public void Back_closes_only_an_opened_interactable_window_that_allows_it(Moment moment, bool blocked, bool allowBack, bool closes)
    {
        var view = WindowWorld.Create<TestWindow>(WindowAnimations.Controller(0.5f));
        world.Host.Step();
        view.AllowBack = allowBack;
        view.Open();
        // Open leaves the window in its half-second opening phase, so the Opening case needs no
        // more steps.
        if (moment != Moment.Opening)
        {
            world.Driver.Until("opened", () => view.IsOpened, 60);
        }
        if (moment == Moment.Closing)
        {
            view.Close();
        }
        if (blocked)
        {
            view.Block();
        }
        // Taken before Back, because IsClosing alone cannot tell who closed the window: in the
        // Closing row it is already true, and wasOpened being false keeps that from counting as
        // Back's work.
        bool wasOpened = view.IsOpened;
        view.Back();
        Assert.Equal(closes, wasOpened && view.IsClosing);
        if (!closes)
        {
            // A refused Back must also leave the phase as it was.
            Assert.Equal(moment == Moment.Opening, view.IsOpening);
            Assert.Equal(moment == Moment.Closing, view.IsClosing);
        }
    }

    [Fact]
    public void Destroying_an_open_window_calls_its_pending_close_callback()
    {
        var view = WindowWorld.Create<TestWindow>(WindowAnimations.Controller(0.5f));
        world.Host.Step();
        view.Open(OnClosed);
        world.Host.Step(3);
        // Destroy takes effect during the next step, not at once. The window is then still open or
        // opening, so its opener is owed the callback.
        EngineObject.Destroy(view.gameObject);
        world.Host.Step();
        Assert.Equal(1, closedCalls);
    }

    [Fact]
    public void A_behaviour_registered_after_waking_is_told_the_current_state_and_its_exit_on_leaving()
    {
        var view = WindowWorld.Create<TestWindow>();
        world.Host.Step();
        var journal = new List<string>();
        var behaviour = new RecordingBehaviour("late", journal);
        // The window is already in Closed, so the late behaviour gets an enter for that state at
        // once, and an exit when it is removed, without any state change between them.
        view.RegisterBehaviour(behaviour);
        view.UnregisterBehaviour(behaviour);
        int closed = Animator.StringToHash("Closed");
        Assert.Equal([$"late.enter {closed}", $"late.exit {closed}"], journal);
    }

    [Fact]
    public void Supported_states_are_the_short_animator_names_in_closed_opened_opening_closing_order()
    {
        var view = WindowWorld.Create<TestWindow>();
        world.Host.Step();
        // The order matters here: the comparison is by position, with Opened ahead of Opening.
        Assert.Equal(["Closed", "Opened", "Opening", "Closing"], view.GetSupportedStates());
        Assert.Equal("TestWindow", view.GetScreenName());
    }

    [Fact]
    public void Sorting_order_turns_on_override_sorting_and_a_bare_window_reads_zero()
    {
        var view = WindowWorld.Create<TestWindow>();
        var bare = WindowWorld.Bare<OtherWindow>();
        world.Host.Step();
        view.SortingOrder = 30;
        bare.SortingOrder = 30;
        Assert.True(view.GetComponent<Canvas>()!.overrideSorting);
        Assert.Equal(30, view.SortingOrder);
        // A bare window has no Canvas to hold the order, so setting 30 is accepted without an
        // error and 0 is read back.
        Assert.Equal(0, bare.SortingOrder);
    }

    /// <summary>
    /// Expects an OtherWindow as its context, while the test gives it a TestWindow. Read exposes
    /// Context so that the test can trigger the cast.
    /// </summary>
    private sealed class WrongContextState : ViewState<OtherWindow>
    {
        public OtherWindow Read() => Context;
    }

    [Fact]
    public void A_state_whose_window_is_of_another_kind_fails_with_an_invalid_cast()
    {
        var view = WindowWorld.Create<TestWindow>();
        world.Host.Step();
        var state = new WrongContextState();
        // Building the machine with the wrong window succeeds; the mismatch shows only when
        // Context is read.
        var machine = new SVMotrelStateMachine<Kestrune.UI.View.View>(null, view, state);
        Assert.NotNull(machine);
        Assert.Throws<InvalidCastException>(() => state.Read());
    }
}
