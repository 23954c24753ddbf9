/*
 * Specifies SVStateMachine: the order of its callbacks, its state properties and the way it looks
 * up states by class. The nested states derive from Recording, which logs each callback to the
 * shared Owner.Calls list, so a test can compare whole sequences. Most cases clear that list after
 * setup, leaving just the calls of the step under test. Jumper and Redirect change state from
 * inside a callback to pin down nested behaviour.
 */
using Nexor.Stavex;

namespace Kestrune.Tests.StateMachine;

public class SVStateMachineTests
{
    private sealed class Owner
    {
        public List<string> Calls { get; } = new();
    }

    private abstract class Recording : SVState<Owner>
    {
        /// <summary>
        /// Both fields are filled inside end(), because that is the one moment when the machine is
        /// halfway through a change; a missing state is recorded as null.
        /// </summary>
        public string? SeenNextInEnd;
        public string? SeenPreviousInEnd;
        public List<float> Updates { get; } = new();

        protected string Label => GetType().Name;

        /// <summary>
        /// Exposes the inherited _machine so that a test can check which machine a state was
        /// attached to.
        /// </summary>
        public SVStateMachine<Owner> Machine => _machine;

        /// <summary>
        /// Uses _context, so the machine has to attach the owner to a state before it calls
        /// onInitialized.
        /// </summary>
        public override void onInitialized() => _context.Calls.Add(Label + ".init");

        public override void begin() => _context.Calls.Add(Label + ".begin");

        public override void reason() => _context.Calls.Add(Label + ".reason");

        public override void update(float deltaTime)
        {
            Updates.Add(deltaTime);
            _context.Calls.Add(Label + ".update");
        }

        public override void end()
        {
            SeenNextInEnd = _machine.nextState?.GetType().Name;
            SeenPreviousInEnd = _machine.previousState?.GetType().Name;
            _context.Calls.Add(Label + ".end");
        }
    }

    private sealed class A : Recording
    {
    }

    private class B : Recording
    {
    }

    private sealed class SubB : B
    {
    }

    private sealed class Jumper : Recording
    {
        public override void update(float deltaTime)
        {
            // Logs the update before leaving, so "Jumper.update" stands ahead of "Jumper.end" in
            // the list.
            base.update(deltaTime);
            _machine.changeState<A>();
        }
    }

    /// <summary>
    /// Changes state again while its own begin() is still running, which puts one changeState call
    /// inside another.
    /// </summary>
    private sealed class Redirect : Recording
    {
        public override void begin()
        {
            base.begin();
            _machine.changeState<A>();
        }
    }

    /// <summary>
    /// Returns a machine that is already in A, with B registered but not begun. Calls holds the
    /// setup entries by then, so tests that compare sequences clear it first.
    /// </summary>
    private static (Owner Owner, SVStateMachine<Owner> Machine, A A, B B) Build()
    {
        var owner = new Owner();
        var a = new A();
        var machine = new SVStateMachine<Owner>(owner, a);
        var b = new B();
        machine.addState(b);
        return (owner, machine, a, b);
    }

    [Fact]
    public void Construction_initialises_then_begins_the_initial_state_without_an_event()
    {
        var owner = new Owner();
        var events = 0;
        var a = new A();
        var machine = new SVStateMachine<Owner>(owner, a);
        machine.onStateChanged += () => events++;

        Assert.Equal(new[] { "A.init", "A.begin" }, owner.Calls);
        Assert.Same(a, machine.currentState);
        Assert.Null(machine.previousState);
        Assert.Null(machine.nextState);
        Assert.Equal(0, events);
    }

    [Fact]
    public void Change_ends_the_old_state_begins_the_new_one_then_raises_the_event()
    {
        var (owner, machine, a, b) = Build();
        // Gives the elapsed time a value other than zero, so the later check for 0 proves that the
        // change resets it.
        machine.update(0.25f);
        owner.Calls.Clear();
        machine.onStateChanged += () => owner.Calls.Add("event");

        var result = machine.changeState<B>();

        Assert.Same(b, result);
        Assert.Equal(new[] { "A.end", "B.begin", "event" }, owner.Calls);
        Assert.Same(a, machine.previousState);
        Assert.Same(b, machine.nextState);
        Assert.Same(b, machine.currentState);
        Assert.Equal(0f, machine.elapsedTimeInState);
        // During end() nextState already names the target while previousState is still the old
        // value, null here; previousState moves on to A only afterwards.
        Assert.Equal("B", a.SeenNextInEnd);
        Assert.Null(a.SeenPreviousInEnd);
    }

    /// <summary>
    /// A change to the running class returns the same state without end, begin or event, so calling
    /// it repeatedly does not restart the state.
    /// </summary>
    [Fact]
    public void Change_to_the_current_class_does_nothing_and_keeps_the_time_running()
    {
        var (owner, machine, a, _) = Build();
        var events = 0;
        machine.onStateChanged += () => events++;
        machine.update(0.5f);
        owner.Calls.Clear();

        Assert.Same(a, machine.changeState<A>());

        Assert.Empty(owner.Calls);
        Assert.Equal(0, events);
        Assert.Equal(0.5f, machine.elapsedTimeInState);
    }

    [Fact]
    public void Update_adds_time_and_runs_update_before_reason()
    {
        var (owner, machine, _, b) = Build();
        machine.changeState<B>();
        owner.Calls.Clear();

        machine.update(0.5f);
        machine.update(0.5f);

        // 0.5 and 1.0 are exact in binary floating point, so no tolerance is needed.
        Assert.Equal(1.0f, machine.elapsedTimeInState);
        Assert.Equal(new[] { 0.5f, 0.5f }, b.Updates);
        Assert.Equal(new[] { "B.update", "B.reason", "B.update", "B.reason" }, owner.Calls);
    }

    /// <summary>
    /// The machine looks up the current state again after update, so reason runs on A and Jumper's
    /// own reason is skipped.
    /// </summary>
    [Fact]
    public void A_change_inside_update_runs_the_new_states_reason_in_the_same_step()
    {
        var owner = new Owner();
        var machine = new SVStateMachine<Owner>(owner, new Jumper());
        machine.addState(new A());
        owner.Calls.Clear();

        machine.update(0.1f);

        Assert.Equal(new[] { "Jumper.update", "Jumper.end", "A.begin", "A.reason" }, owner.Calls);
    }

    /// <summary>
    /// The lookup has to fail before end() is called; otherwise the machine would be left with an
    /// ended state that is still current.
    /// </summary>
    [Fact]
    public void Unknown_class_fails_before_anything_changes()
    {
        var (owner, machine, a, _) = Build();
        machine.update(0.3f);
        owner.Calls.Clear();

        var failure = Assert.Throws<KeyNotFoundException>(() => machine.changeState<SubB>());

        Assert.Contains(nameof(SubB), failure.Message, StringComparison.Ordinal);
        Assert.Empty(owner.Calls);
        Assert.Same(a, machine.currentState);
        Assert.Null(machine.previousState);
        Assert.Null(machine.nextState);
        Assert.Equal(0.3f, machine.elapsedTimeInState);
    }

    /// <summary>
    /// States are stored under their exact run-time class. A registered SubB is therefore not found
    /// when B is asked for, although SubB derives from B.
    /// </summary>
    [Fact]
    public void A_subclass_is_its_own_key()
    {
        var owner = new Owner();
        var machine = new SVStateMachine<Owner>(owner, new A());
        machine.addState(new SubB());

        Assert.Throws<KeyNotFoundException>(() => machine.changeState<B>());
        Assert.IsType<SubB>(machine.changeState<SubB>());
    }

    /// <summary>
    /// The outer change ends A and begins Redirect, whose begin() changes back to A and raises the
    /// first event; the outer call then raises the second. It returns the Redirect state it was
    /// asked for although A is current by then, so a caller should not take the result for the
    /// current state.
    /// </summary>
    [Fact]
    public void A_change_from_inside_begin_nests_and_the_outer_change_raises_its_event_too()
    {
        var owner = new Owner();
        var a = new A();
        var machine = new SVStateMachine<Owner>(owner, a);
        var redirect = new Redirect();
        machine.addState(redirect);
        var events = 0;
        machine.onStateChanged += () => events++;

        var result = machine.changeState<Redirect>();

        Assert.Same(redirect, result);
        Assert.Same(a, machine.currentState);
        Assert.Equal(2, events);
        Assert.Equal(0f, machine.elapsedTimeInState);
    }

    /// <summary>
    /// The machine holds the running state by reference, so replacing its entry has no effect until
    /// the class is entered again. Going to B and back then picks up the replacement, which
    /// addState has attached to this machine.
    /// </summary>
    [Fact]
    public void Adding_a_second_state_of_a_class_replaces_the_entry_but_the_current_one_stays()
    {
        var (_, machine, a, _) = Build();
        var replacement = new A();
        machine.addState(replacement);

        Assert.Same(a, machine.currentState);
        machine.changeState<B>();
        Assert.Same(replacement, machine.changeState<A>());
        Assert.Same(machine, replacement.Machine);
    }
}
