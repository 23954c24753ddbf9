/*
 * Checks the state machine behind InGameAction and BouncingAction by what it writes down. The
 * handlers and the recording behaviours append strings to a journal, and the tests compare that
 * list with the exact sequence expected. The usual path is Begin, then RegisterBehaviour, then
 * clearing the journal so that the entries of the setup don't count, and then the change under
 * test. Behaviours identify a state by a hash of its key, such as "InGameAction.Ready", while
 * handlers appear under plain names such as "Ready_Enter". Time moves when the host is stepped.
 */
using Engine.Core;
using Engine.Hosting;
using Nexor.Stavex;

namespace Kestrune.Tests.Framework.StateMachine;

public sealed class StavexLiteTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly InGameAction action;

    /// <summary>
    /// The host comes from a field initialiser, which runs before this body, so it already exists
    /// when the object and its component are created.
    /// </summary>
    public StavexLiteTests() => action = new GameObject("card").AddComponent<InGameAction>();

    public void Dispose() => host.Dispose();

    private static int Hash(string key) => StateNameHash.Of(key);

    [Fact]
    public void InitialStateRunsOnlyItsEnterHandler()
    {
        var b = new RecordingBehaviour("B", action.journal);
        action.Begin(ActionState.Ready);
        // Registering on a running machine tells the behaviour about the current state at once,
        // which is why its entry follows the Ready_Enter written by Begin.
        action.RegisterBehaviour(b);

        Assert.Equal(new[] { "Ready_Enter", $"B.enter {Hash("InGameAction.Ready")}" }, action.journal);
    }

    [Fact]
    public void AChangeTellsBehavioursAndHandlersInOrder()
    {
        action.Begin(ActionState.Ready);
        action.RegisterBehaviour(new RecordingBehaviour("B", action.journal));
        action.journal.Clear();

        action.State = ActionState.Placing;

        // The exit handler already reads current=Placing, so the new state is stored before any
        // handler runs. Behaviours wrap the handlers: they hear the exit before Ready_Exit and the
        // enter after Placing_Enter. The change notice comes last.
        Assert.Equal(new[]
        {
            $"B.exit {Hash("InGameAction.Ready")}",
            "Ready_Exit current=Placing previous=Ready",
            "Placing_Enter",
            $"B.enter {Hash("InGameAction.Placing")}",
            "changed",
        }, action.journal);
    }

    [Fact]
    public void AChangeMadeInsideAnEnterHandlerLeavesTheBehavioursOnTheStateTheMachineIsIn()
    {
        var bouncing = new GameObject("hero").AddComponent<BouncingAction>();
        bouncing.Begin(ActionState.Ready);
        bouncing.RegisterBehaviour(new RecordingBehaviour("B", bouncing.journal));
        bouncing.journal.Clear();

        // Entering Placing moves this action straight on to Cooldown. The handlers run for both
        // steps, but the behaviour goes from Ready to Cooldown without hearing of Placing, and one
        // change notice names the final state.
        bouncing.State = ActionState.Placing;

        Assert.Equal(ActionState.Cooldown, bouncing.State);
        Assert.Equal(new[]
        {
            $"B.exit {Hash("BouncingAction.Ready")}",
            "Ready_Exit",
            "Placing_Enter",
            "Placing_Exit",
            "Cooldown_Enter",
            $"B.enter {Hash("BouncingAction.Cooldown")}",
            "changed Cooldown",
        }, bouncing.journal);
    }

    [Fact]
    public void SettingTheCurrentStateAgainCallsNothing()
    {
        action.Begin(ActionState.Ready);
        action.journal.Clear();

        action.State = ActionState.Ready;

        Assert.Empty(action.journal);
    }

    [Fact]
    public void TimeInStateGrowsEveryFrameAndOnlyStatesWithATickTick()
    {
        action.Begin(ActionState.Cooldown);
        host.Step(3, 0.05f);
        // Three frames of 0.05 make 0.15, compared to four decimals because the sum is built from
        // floats.
        Assert.Equal(0.15f, action.TimeInState, 4);
        Assert.DoesNotContain("Ready_Tick", action.journal);

        action.State = ActionState.Ready;
        // A change sets the time back to exactly zero before the next frame, so no tolerance is
        // needed.
        Assert.Equal(0f, action.TimeInState);
        host.Step(2, 0.05f);
        Assert.Equal(2, action.journal.Count(j => j == "Ready_Tick"));
    }

    [Fact]
    public void NothingTicksBeforeAFirstState()
    {
        host.Step(3);
        Assert.Equal(0f, action.TimeInState);
        Assert.Empty(action.journal);
    }

    [Fact]
    public void RegisteringAndUnregisteringTellTheCurrentState()
    {
        action.Begin(ActionState.Cooldown);
        var journal = new List<string>();
        var b = new RecordingBehaviour("B", journal);
        var stranger = new RecordingBehaviour("S", journal);

        // S was never registered, yet unregistering it still sends it an exit for the current
        // state. The later change to Ready must add nothing, because B has left by then.
        action.RegisterBehaviour(b);
        action.UnregisterBehaviour(b);
        action.UnregisterBehaviour(stranger);
        action.State = ActionState.Ready;

        int cooldown = Hash("InGameAction.Cooldown");
        Assert.Equal(new[] { $"B.enter {cooldown}", $"B.exit {cooldown}", $"S.exit {cooldown}" }, journal);
    }

    [Fact]
    public void SupportedStatesAreTheKeysInDeclarationOrder()
    {
        Assert.Equal(new[] { "InGameAction.Ready", "InGameAction.Placing", "InGameAction.Cooldown" }, action.GetSupportedStates());
    }

    [Fact]
    public void DestroyingRunsTheCurrentExitHandlerOnceAndTellsNoBehaviour()
    {
        action.Begin(ActionState.Placing);
        var journal = new List<string>();
        action.RegisterBehaviour(new RecordingBehaviour("B", journal));
        action.journal.Clear();
        journal.Clear();

        EngineObject.Destroy(action.gameObject);
        // Stepping past the destruction gives a repeated exit call the chance to show up in the
        // journal.
        host.Step(2);

        Assert.Equal(new[] { "Placing_Exit" }, action.journal);
        Assert.Empty(journal);
    }

    [Fact]
    public void AnUndeclaredValueFailsWithoutChangingState()
    {
        action.Begin(ActionState.Ready);

        // The cast produces a value for which the machine has no state. The lookup has to fail
        // before the new state is stored, so Ready is still current afterwards.
        var error = Assert.Throws<KeyNotFoundException>(() => action.State = (ActionState)7);

        Assert.Contains("InGameAction has no state 7", error.Message);
        Assert.Equal(ActionState.Ready, action.State);
    }

    [Fact]
    public void ACloneHasItsOwnHandlersAndBehaviours()
    {
        action.Begin(ActionState.Ready);
        var journal = new List<string>();
        action.RegisterBehaviour(new RecordingBehaviour("B", journal));
        action.journal.Clear();
        journal.Clear();

        // If the clone shared its journal, handlers or behaviours with the source, moving the copy
        // to Placing would write into one of the two lists cleared above.
        var copy = EngineObject.Instantiate(action.gameObject).GetComponent<InGameAction>()!;
        copy.journal.Clear();
        copy.Begin(ActionState.Ready);
        copy.State = ActionState.Placing;

        Assert.Empty(action.journal);
        Assert.Empty(journal);
        Assert.Equal(ActionState.Ready, action.State);
        Assert.Contains("Placing_Enter", copy.journal);
    }
}
