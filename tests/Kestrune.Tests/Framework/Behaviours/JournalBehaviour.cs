/*
 * Turns the typed hooks of a configurable behaviour into lines of text, so that tests can compare
 * which hooks ran, in what order and with which row data.
 */
using Kestrune.StateMachine.Behaviour;

namespace Kestrune.Tests.Framework.Behaviours;

/// <summary>A configurable behaviour over text data that journals its typed hooks.</summary>
public sealed class JournalBehaviour : ConfigurabaleBehaviour<BehaviourConfig<string>, string>
{
    public readonly List<string> journal = new();

    public bool AllowNull
    {
        set => allowNull = value;
    }

    /// <summary>
    /// Null data is written as the word "null", which keeps a hook called without a row apart from
    /// a hook not called.
    /// </summary>
    protected override void OnEnterState(string? data) => journal.Add("enter " + (data ?? "null"));

    protected override void OnExitState(string? data) => journal.Add("exit " + (data ?? "null"));

    protected override void OnVisualEvent(string? data) => journal.Add("event " + (data ?? "null"));

    /// <summary>
    /// Gives a predictable duration from the text, such as 0.4 for the four letters of "glow".
    /// </summary>
    protected override float GetDuration(string data) => data.Length / 10f;
}
