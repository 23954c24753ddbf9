namespace Nexor.Stavex;

/// <summary>A host of state behaviours: it tells each registered behaviour its state changes.</summary>
public interface IStateMachine
{
    /// <summary>Adds a behaviour; hosts tell it their current state at once.</summary>
    void RegisterBehaviour(IStateBehaviour behaviour);

    void UnregisterBehaviour(IStateBehaviour behaviour);

    /// <summary>The names of the host's states, in the form behaviours and their configuration use.</summary>
    string[] GetSupportedStates();
}
