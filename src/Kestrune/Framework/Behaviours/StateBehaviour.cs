using Engine.Core;
using Nexor.Stavex;
using EngineBehaviour = Engine.Core.Behaviour;

namespace Kestrune.StateMachine.Behaviour;

/// <summary>
/// A component that a state host (anything that implements <see cref="IStateMachine"/>) tells about its state changes.
/// When it is created it registers with the host set in <see cref="driver"/>, or else with the nearest host on its own
/// object or above; without a host it is never called.
/// </summary>
public abstract class StateBehaviour : EngineBehaviour, IStateBehaviour
{
    /// <summary>The host of a behaviour, held as the component that implements it.</summary>
    public sealed class StateMachine
    {
        /// <summary>The host component (assignable by the author).</summary>
        public Component? component;

        /// <summary>The component as a host; writing keeps the value only when it is a component.</summary>
        public IStateMachine? stateMachine
        {
            get => component as IStateMachine;
            set => component = value as Component;
        }
    }

    /// <summary>The host this behaviour registers with.</summary>
    protected StateMachine driver = new();

    /// <summary>Called just before the behaviour registers with its host.</summary>
    protected virtual void OnWillRegister()
    {
    }

    public abstract bool OnEnterState(int stateHash);

    public abstract void OnExitState(int stateHash);

    public abstract float GetDuration(int stateHash);

    protected override void Awake() => Register();

    /// <summary>Finds the host when none is set, then registers with it (which tells the behaviour the current state).</summary>
    public void Register()
    {
        driver.stateMachine ??= GetComponentInParent<IStateMachine>(includeInactive: true);
        if (driver.stateMachine is { } host)
        {
            OnWillRegister();
            host.RegisterBehaviour(this);
        }
    }

    /// <summary>Leaves the host, when one is known.</summary>
    public void Unregister() => driver.stateMachine?.UnregisterBehaviour(this);

    /// <summary>The behaviour's host as its component (for example to read its class name).</summary>
    protected Component? HostComponent => driver.component;

    /// <summary>
    /// A clone gets its own holder: a host found above the source is looked up again above the clone, a host
    /// assigned elsewhere is kept.
    /// </summary>
    protected override void OnCloned(Component source)
    {
        var sourceHost = ((StateBehaviour)source).driver.component;
        bool above = sourceHost is not null && source.transform.IsChildOf(sourceHost.transform);
        driver = new StateMachine { component = above ? null : sourceHost };
    }
}
