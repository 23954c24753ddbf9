namespace Kestrune.StateMachine.Behaviour;

/// <summary>One row of a behaviour configuration: the state (or visual event) it answers to and what to apply.</summary>
public sealed class StateConfig
{
    /// <summary>The state or event name as authored.</summary>
    public string stateName = "";

    /// <summary>The hash the row answers to, stored next to the name.</summary>
    public int stateHash;

    /// <summary>What the behaviour applies in that state (a clip, a material); may be missing.</summary>
    public object? data;
}
