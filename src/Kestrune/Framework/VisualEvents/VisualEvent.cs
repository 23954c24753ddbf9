using Engine.Core;
using Nexor.Stavex;

namespace Kestrune.Event;

/// <summary>
/// A named moment of a widget ("Button.onClick") that the visual components on the same object react to. Created once
/// per widget; <see cref="Execute"/> calls every <see cref="IVisualEventHandler"/> of the target object itself (not of
/// its children) with the event's hash, in component order, without allocating.
/// </summary>
public sealed class VisualEvent
{
    // One scratch list for all events: dispatch is main-thread only and not re-entrant.
    private static readonly List<IVisualEventHandler> handlers = new();
    private static bool dispatching;

    /// <summary>The name hash of the event name (the state-host hash).</summary>
    public readonly int eventHash;

    /// <summary>The object whose components receive the event.</summary>
    public readonly GameObject target;

    public VisualEvent(GameObject target, string eventName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(eventName);
        this.target = target;
        eventHash = StateNameHash.Of(eventName);
    }

    /// <summary>Calls every handler component of <see cref="target"/> with <see cref="eventHash"/>.</summary>
    /// <exception cref="InvalidOperationException">A handler executed a visual event itself.</exception>
    public void Execute()
    {
        if (dispatching)
        {
            throw new InvalidOperationException($"a visual event was executed from inside a handler of another (on '{target.name}'); dispatch is not re-entrant");
        }
        if (!EngineObject.IsAlive(target))
        {
            return;
        }
        dispatching = true;
        try
        {
            handlers.Clear();
            target.GetComponents(handlers);
            for (int i = 0; i < handlers.Count; i++)
            {
                handlers[i].OnVisualEvent(eventHash);
            }
        }
        finally
        {
            handlers.Clear();
            dispatching = false;
        }
    }
}
