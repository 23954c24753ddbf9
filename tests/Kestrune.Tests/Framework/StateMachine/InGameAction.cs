/*
 * Journals its state handlers so that tests can compare their order. Begin sets the initial state,
 * and State and TimeInState open protected members of the base class to the tests.
 */
using Nexor.StavexLite;

namespace Kestrune.Tests.Framework.StateMachine;

/// <summary>Shaped like the match's draggable card action: Ready and Placing have all handlers, Cooldown only enters.</summary>
public sealed class InGameAction : StavexLite<ActionState>
{
    public readonly List<string> journal = new();
    public int changes;

    public void Begin(ActionState first) => initialState = first;

    public ActionState State
    {
        get => currentState;
        set => currentState = value;
    }

    public float TimeInState => elapsedTimeInState;

    private void Ready_Enter() => journal.Add("Ready_Enter");

    private void Ready_Tick() => journal.Add("Ready_Tick");

    /// <summary>
    /// Writes both states into the entry, because their values during an exit handler show whether
    /// the switch has already been made.
    /// </summary>
    private void Ready_Exit() => journal.Add($"Ready_Exit current={currentState} previous={previousState}");

    private void Placing_Enter() => journal.Add("Placing_Enter");

    private void Placing_Exit() => journal.Add("Placing_Exit");

    private void Cooldown_Enter() => journal.Add("Cooldown_Enter");

    protected override void OnStateChanged() => journal.Add("changed");
}
