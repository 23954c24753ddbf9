/*
 * Acts as a small state machine host for behaviour tests. A behaviour that registers is told the
 * current state at once, and Change then walks the registered ones through exit and enter.
 */
using Engine.Core;
using Nexor.Stavex;

namespace Kestrune.Tests.Framework.Behaviours;

/// <summary>A widget-like host whose states are named "LimitedCollector.empty" and so on.</summary>
public sealed class LimitedCollector : Behaviour, IStateMachine
{
    public readonly List<IStateBehaviour> registered = new();
    public string state = "empty";

    /// <summary>
    /// Computed from the state field on each read, so its value changes as soon as Change assigns
    /// the new name.
    /// </summary>
    public int Hash => StateNameHash.Of("LimitedCollector." + state);

    public void RegisterBehaviour(IStateBehaviour behaviour)
    {
        registered.Add(behaviour);
        behaviour.OnEnterState(Hash);
    }

    public void UnregisterBehaviour(IStateBehaviour behaviour) => registered.Remove(behaviour);

    public string[] GetSupportedStates() => ["LimitedCollector.empty", "LimitedCollector.progress", "LimitedCollector.full"];

    protected override void OnCloned(Component source) => registered.Clear();

    public void Change(string next)
    {
        // Exits run before the assignment because Hash must still name the old state. Hooks must
        // not register or unregister here, since changing the list breaks the enumeration.
        foreach (var b in registered)
        {
            b.OnExitState(Hash);
        }
        state = next;
        foreach (var b in registered)
        {
            b.OnEnterState(Hash);
        }
    }
}
