/*
 * Records the order of handlers when one state change starts another. Begin sets the initial
 * state, and assigning State starts the chain. Handler names join a state and an event, so
 * renaming a state means renaming its handlers.
 */
using Nexor.StavexLite;

namespace Kestrune.Tests.Framework.StateMachine;

/// <summary>An action whose Placing state moves straight on to Cooldown from its enter handler.</summary>
public sealed class BouncingAction : StavexLite<ActionState>
{
    public readonly List<string> journal = new();

    public void Begin(ActionState first) => initialState = first;

    public ActionState State
    {
        get => currentState;
        set => currentState = value;
    }

    private void Ready_Exit() => journal.Add("Ready_Exit");

    private void Placing_Enter()
    {
        journal.Add("Placing_Enter");
        // The second change begins while this handler is still running.
        currentState = ActionState.Cooldown;
    }

    private void Placing_Exit() => journal.Add("Placing_Exit");

    private void Cooldown_Enter() => journal.Add("Cooldown_Enter");

    protected override void OnStateChanged() => journal.Add($"changed {currentState}");
}
