using Engine.Core;
using Nexor.Stavex;

namespace Kestrune.StateMachine.Behaviour;

/// <summary>
/// Shows exactly the child named after the host's current state. With <see cref="useDriveName"/> (the default) a child
/// answers to the host's class name, "." and its own name ("LimitedCollector.full"), as enum-driven and widget hosts
/// name their states; without it, to its bare name, as controller states are named.
/// </summary>
public sealed class SelectorBehaviour : StateBehaviour
{
    /// <summary>Children by the hash they answer to.</summary>
    public Dictionary<int, GameObject> childrenNameHash = new();

    /// <summary>Whether child names are prefixed with the host's class name and ".".</summary>
    public bool useDriveName = true;

    protected override void OnWillRegister()
    {
        string prefix = useDriveName && HostComponent is { } host ? host.GetType().Name + "." : "";
        childrenNameHash.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            childrenNameHash[StateNameHash.Of(prefix + child.name)] = child;
        }
    }

    /// <summary>Activates the child of the state and deactivates every other; true when a child matched.</summary>
    public override bool OnEnterState(int stateHash)
    {
        bool matched = false;
        foreach (var (hash, child) in childrenNameHash)
        {
            if (!IsAlive(child))
            {
                continue;
            }
            bool match = hash == stateHash;
            matched |= match;
            child.SetActive(match);
        }
        return matched;
    }

    public override void OnExitState(int stateHash)
    {
    }

    public override float GetDuration(int stateHash) => 0f;

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        childrenNameHash = new Dictionary<int, GameObject>();
    }
}
