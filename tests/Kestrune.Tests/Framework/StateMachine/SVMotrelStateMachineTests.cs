/*
 * Checks SVMotrelStateMachine, whose states may be bound to an animator state by name. States,
 * behaviours and event handlers write into one shared journal, so most tests compare exact call
 * order. Constructing the machine already begins the initial state, and tests clear the journal
 * afterwards to see only the step under test. Each update calls reason first and then update, but
 * skips update if reason changed the state or if the bound animator state is not playing.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Nexor.Stavex;

namespace Kestrune.Tests.Framework.StateMachine;

public sealed class SVMotrelStateMachineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    public sealed class Window
    {
        /// <summary>
        /// The same list instance as the test's own, so entries from states and from behaviours
        /// fall into one sequence.
        /// </summary>
        public readonly List<string> journal;

        public Window(List<string> journal) => this.journal = journal;
    }

    /// <summary>
    /// Writes an entry for each callback. The constructor without a name leaves a state unbound,
    /// the other binds it to an animator state.
    /// </summary>
    public abstract class Journaled : SVMotrelState<Window>
    {
        protected Journaled()
        {
        }

        protected Journaled(string name)
            : base(name)
        {
        }

        /// <summary>
        /// GetType gives the concrete class, so inherited callbacks still journal under the name of
        /// the derived state.
        /// </summary>
        public string Tag => GetType().Name;

        public override void onInitialized() => _context.journal.Add($"{Tag}.init");

        public override void begin() => _context.journal.Add($"{Tag}.begin");

        public override void reason() => _context.journal.Add($"{Tag}.reason");

        public override void update(float deltaTime, AnimatorStateInfo stateInfo) => _context.journal.Add($"{Tag}.update");

        public override void end() => _context.journal.Add($"{Tag}.end");
    }

    public sealed class Closed : Journaled
    {
    }

    public sealed class Opening : Journaled
    {
        /// <summary>
        /// The layer prefix is dropped, so behaviours are told the hash of "Opening" alone.
        /// </summary>
        public Opening()
            : base("Base Layer.Opening")
        {
        }
    }

    public sealed class Open : Journaled
    {
        public Open()
            : base("Open")
        {
        }
    }

    /// <summary>Asks for Open from its reason step.</summary>
    public sealed class Leaving : Journaled
    {
        public override void reason()
        {
            // The entry is written before the change, so the journal shows reason ahead of what
            // the change causes.
            base.reason();
            _machine.changeState<Open>();
        }
    }

    /// <summary>Moves straight on to Open from its begin step.</summary>
    public sealed class Bouncing : Journaled
    {
        public Bouncing()
            : base("Bouncing")
        {
        }

        public override void begin()
        {
            base.begin();
            // This starts a second switch while the first is still inside begin.
            _machine.changeState<Open>();
        }
    }

    private SVMotrelStateMachine<Window> Machine(Animator? animator, SVMotrelState<Window> initial, List<IStateBehaviour>? behaviours = null, Type? next = null)
    {
        // The machine takes the list by ref, which needs a variable; if it assigns another list,
        // only this parameter changes, not the caller's variable.
        var machine = new SVMotrelStateMachine<Window>(animator, ref behaviours, new Window(journal), initial, next);
        return machine;
    }

    private static Animator ControllerPlaying(string state)
    {
        var controller = new AnimatorController("window");
        var layer = controller.AddLayer("Base Layer");
        layer.defaultState = layer.AddState("Opening");
        layer.AddState("Open");
        var animator = new GameObject("window").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.Play(state);
        // An update of zero seconds puts the requested state into effect without advancing any
        // time.
        animator.Update(0f);
        return animator;
    }

    [Fact]
    public void ConstructionInitialisesAndBeginsTheInitialStateAndTellsTheBehaviours()
    {
        var behaviours = new List<IStateBehaviour> { new RecordingBehaviour("X", journal) };

        Machine(null, new Opening(), behaviours);

        // The state is initialised, then begun, and only then are the behaviours told. No animator
        // is needed for this.
        Assert.Equal(new[] { "Opening.init", "Opening.begin", $"X.enter {NameHash.Of("Opening")}" }, journal);
    }

    [Fact]
    public void ASwitchEndsTellsBeginsTellsAndRaisesInOrder()
    {
        var behaviours = new List<IStateBehaviour> { new RecordingBehaviour("X", journal), new RecordingBehaviour("Y", journal) };
        var machine = Machine(null, new Opening(), behaviours);
        machine.addState(new Open());
        machine.onStateChanged += () => journal.Add("changed");
        // Drops the entries written by construction, so that the comparison covers the switch
        // alone.
        journal.Clear();

        var open = machine.changeState<Open>();

        int ha = NameHash.Of("Opening"), hb = NameHash.Of("Open");
        // The old state ends before the behaviours hear of the exit, and the new one begins before
        // they hear of the entry. Behaviours are told in list order, and the event comes last,
        // when currentState is already the new state.
        Assert.Equal(new[] { "Opening.end", $"X.exit {ha}", $"Y.exit {ha}", "Open.begin", $"X.enter {hb}", $"Y.enter {hb}", "changed" }, journal);
        Assert.Same(open, machine.currentState);
    }

    [Fact]
    public void AChangeMadeInsideBeginLeavesTheBehavioursOnTheStateTheMachineIsIn()
    {
        var behaviours = new List<IStateBehaviour> { new RecordingBehaviour("X", journal), new RecordingBehaviour("Y", journal) };
        var machine = Machine(null, new Opening(), behaviours);
        machine.addState(new Bouncing());
        machine.addState(new Open());
        machine.onStateChanged += () => journal.Add($"changed {machine.currentState.GetType().Name}");
        journal.Clear();

        machine.switchState(typeof(Bouncing));

        int ha = NameHash.Of("Opening"), hb = NameHash.Of("Open");
        Assert.IsType<Open>(machine.currentState);
        // Bouncing begins and ends, but the behaviours never hear of it: they exit Opening and
        // enter Open, once each. The event is raised once as well, for the final state, so
        // listeners are not told of a state the machine has already left.
        Assert.Equal(new[]
        {
            "Opening.end", $"X.exit {ha}", $"Y.exit {ha}",
            "Bouncing.begin", "Bouncing.end", "Open.begin",
            $"X.enter {hb}", $"Y.enter {hb}", "changed Open",
        }, journal);
    }

    [Fact]
    public void SwitchingToTheCurrentClassOrAnUnknownOneChangesNothing()
    {
        var behaviours = new List<IStateBehaviour> { new RecordingBehaviour("X", journal) };
        var machine = Machine(null, new Opening(), behaviours);
        machine.onStateChanged += () => journal.Add("changed");
        journal.Clear();

        machine.switchState(typeof(Opening));
        // An unregistered type throws before the current state is ended, so the journal stays
        // empty and the machine remains in Opening. The message names the missing type.
        var error = Assert.Throws<KeyNotFoundException>(() => machine.switchState(typeof(Open)));

        Assert.Empty(journal);
        Assert.IsType<Opening>(machine.currentState);
        Assert.Contains("Open", error.Message);
    }

    [Fact]
    public void NextFollowsTheRecordedSuccessorOnly()
    {
        var machine = Machine(null, new Opening(), next: typeof(Open));
        machine.addState(new Open());

        machine.next();
        Assert.IsType<Open>(machine.currentState);
        // Only Opening has a successor recorded, so a second call finds none for Open and leaves
        // the machine there.
        machine.next();
        Assert.IsType<Open>(machine.currentState);
    }

    /// <summary>
    /// The text up to the first dot is dropped, so "A.B.C" keeps "B.C". A dot in first position has
    /// no layer before it, and ".Hidden" stays whole. The hash is taken from the shortened name.
    /// </summary>
    [Theory]
    [InlineData("Base Layer.Closing", "Closing")]
    [InlineData("Open", "Open")]
    [InlineData(".Hidden", ".Hidden")]
    [InlineData("A.B.C", "B.C")]
    public void StateNamesDropTheirLayer(string given, string kept)
    {
        var state = new Named(given);
        Assert.Equal(kept, state.motrelStateName);
        Assert.Equal(NameHash.Of(kept), state.motrelStateHash);
    }

    private sealed class Named(string name) : Journaled(name);

    [Fact]
    public void ABoundStateIsUpdatedOnlyWhileTheControllerPlaysIt()
    {
        var animator = ControllerPlaying("Opening");
        // The machine is in Open while the controller still plays Opening, so the first update
        // reaches reason but not update. Once the controller plays Open, both are called.
        var machine = Machine(animator, new Open());
        journal.Clear();

        machine.update(0.1f);
        Assert.Equal(new[] { "Open.reason" }, journal);

        animator.Play("Open");
        animator.Update(0f);
        machine.update(0.1f);
        Assert.Equal(new[] { "Open.reason", "Open.reason", "Open.update" }, journal);
    }

    [Fact]
    public void AnUnboundStateIsUpdatedEveryStepEvenWithoutAController()
    {
        // Closed passes no name, so there is no animator state to wait for and a null animator
        // does not hold back its update.
        var machine = Machine(null, new Closed());
        journal.Clear();

        machine.update(0.1f);
        machine.update(0.1f);

        Assert.Equal(new[] { "Closed.reason", "Closed.update", "Closed.reason", "Closed.update" }, journal);
    }

    [Fact]
    public void AStateThatChangesInReasonGetsNoUpdateNorDoesItsSuccessor()
    {
        var machine = Machine(null, new Leaving());
        machine.addState(new Closed());
        machine.addState(new Open());
        journal.Clear();

        // Reason moves the machine to Open, and the step ends there: the old state is no longer
        // current, and the new one waits for the next step.
        machine.update(0.1f);

        Assert.DoesNotContain("Leaving.update", journal);
        Assert.DoesNotContain("Open.update", journal);
        Assert.IsType<Open>(machine.currentState);
    }

    [Fact]
    public void BehavioursAddedToTheOwnersListLaterAreSeen()
    {
        var behaviours = new List<IStateBehaviour>();
        var machine = Machine(null, new Opening(), behaviours);

        // The machine reads the caller's own list, so entries added after construction count. The
        // longest of 0.3 and 0.8 wins, and without a list the result is 0.
        behaviours.Add(new RecordingBehaviour("late", journal, 0.3f));
        behaviours.Add(new RecordingBehaviour("later", journal, 0.8f));

        Assert.Equal(0.8f, machine.GetBehaviourMaxDuration(1));
        Assert.Equal(0f, Machine(null, new Closed()).GetBehaviourMaxDuration(1));
    }

    [Fact]
    public void DurationsAtOrBelowZeroGiveZero()
    {
        // The maximum starts from zero, so -1 and 0 both leave it at 0 and a negative duration
        // never gets out.
        var behaviours = new List<IStateBehaviour> { new RecordingBehaviour("a", journal, -1f), new RecordingBehaviour("b", journal, 0f) };
        Assert.Equal(0f, Machine(null, new Opening(), behaviours).GetBehaviourMaxDuration(1));
    }
}
