namespace Engine.UI;

/// <summary>
/// A list of listeners a control calls (a button's click). Listeners added or removed while it is invoked take effect
/// from the next invocation; a listener that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool changed;

    public int listenerCount => listeners.Count;

    /// <summary>A new event with the same listeners (for a copied control, which must not share its source's event).</summary>
    public UIEvent Copy()
    {
        var copy = new UIEvent();
        copy.listeners.AddRange(listeners);
        copy.changed = true;
        return copy;
    }

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action listener) => changed |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke()
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var l in snapshot)
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Engine.Diagnostics.Log.Exception(e, "a UI event listener failed");
            }
        }
    }
}
