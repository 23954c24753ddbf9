using Kestrune.Event;

namespace Kestrune.StateMachine.Behaviour;

/// <summary>
/// A state behaviour driven by a configuration table: entering a state looks its hash up and applies the row's data;
/// visual events raised on the object are looked up in the same table.
/// </summary>
/// <typeparam name="T">The configuration class.</typeparam>
/// <typeparam name="D">The kind of data applied.</typeparam>
public abstract class ConfigurabaleBehaviour<T, D> : StateBehaviour, IVisualEventHandler
    where T : BehaviourConfig<D>
    where D : class
{
    /// <summary>The table of states.</summary>
    public T? configuration;

    /// <summary>The data of the last state entered.</summary>
    public D? activeStateData;

    /// <summary>When true the typed hooks are called also for states without data.</summary>
    protected bool allowNull;

    /// <summary>Applies the data of the state; false without a configuration, or without data unless <see cref="allowNull"/>.</summary>
    public sealed override bool OnEnterState(int stateHash)
    {
        if (configuration is null)
        {
            return false;
        }
        activeStateData = configuration.GetStateConfiguration(stateHash);
        if (activeStateData is null && !allowNull)
        {
            return false;
        }
        OnEnterState(activeStateData);
        return true;
    }

    /// <summary>Leaves the state entered last (the hash is not used).</summary>
    public sealed override void OnExitState(int stateHash)
    {
        if (activeStateData is not null || allowNull)
        {
            OnExitState(activeStateData);
        }
    }

    /// <summary>Applies the data configured for a visual event raised on this object.</summary>
    public virtual void OnVisualEvent(int eventHash)
    {
        if (configuration is null)
        {
            return;
        }
        var data = configuration.GetStateConfiguration(eventHash);
        if (data is not null || allowNull)
        {
            OnVisualEvent(data);
        }
    }

    /// <summary>Seconds needed for the state: 0 without configuration or data.</summary>
    public sealed override float GetDuration(int stateHash)
    {
        var data = configuration?.GetStateConfiguration(stateHash);
        return data is null ? 0f : GetDuration(data);
    }

    protected virtual void OnEnterState(D? data)
    {
    }

    protected virtual void OnExitState(D? data)
    {
    }

    protected virtual void OnVisualEvent(D? data)
    {
    }

    protected virtual float GetDuration(D data) => 0f;
}
