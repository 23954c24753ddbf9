using Engine.Core;

namespace Kestrune.Pool;

/// <summary>
/// Base of every pooled scene object. A pooled object is idle (in its pool), in use (<see cref="activated"/>), marked
/// (returned at its next late step) or destroyed (never used again). Objects placed in a scene by hand, without a pool,
/// activate themselves when they start and simply become inactive when deactivated.
/// </summary>
public class SimplePoolableObject : Behaviour, ILateUpdate
{
    /// <summary>Gives the object back to the pool that made it; null for an object placed by hand.</summary>
    public Action<object>? push;

    /// <summary>Set when the object is being destroyed.</summary>
    public bool isDestroyed;

    /// <summary>Set by <see cref="MarkForPool"/>; the object is returned at its next late step.</summary>
    public bool markForPool;

    // Guards against handing one object out twice when something returns it twice.
    internal bool inPool;

    /// <summary>True while the object is taken from its pool (or, placed by hand, while it is active).</summary>
    public bool activated { get; private set; }

    /// <summary>Takes the object into use: unless destroyed or already in use, clears the mark and calls <see cref="OnActivate"/>.</summary>
    public void Activate()
    {
        if (isDestroyed || activated)
        {
            return;
        }
        markForPool = false;
        activated = true;
        OnActivate();
    }

    /// <summary>Ends the use: calls <see cref="OnDeactivate"/> and gives the object back to its pool (unless it is being destroyed).</summary>
    public void Deactivate()
    {
        if (!activated)
        {
            return;
        }
        activated = false;
        OnDeactivate();
        if (push is not null && !isDestroyed)
        {
            push(this);
        }
    }

    /// <summary>Returns the object to its pool.</summary>
    public virtual void PutInPool() => Deactivate();

    /// <summary>Returns the object at its next late step.</summary>
    public void MarkForPool() => markForPool = true;

    /// <summary>Shows the object: the base activates its scene object.</summary>
    protected virtual void OnActivate() => gameObject.SetActive(true);

    /// <summary>Hides the object: the base deactivates its scene object, unless it is being destroyed.</summary>
    protected virtual void OnDeactivate()
    {
        if (!isDestroyed)
        {
            gameObject.SetActive(false);
        }
    }

    /// <summary>Returns a marked object. Derived objects that add their own late step call this first.</summary>
    public virtual void LateUpdate()
    {
        if (markForPool)
        {
            markForPool = false;
            PutInPool();
        }
    }

    /// <summary>
    /// A pooled object that was never handed out hides itself; an object placed by hand activates itself.
    /// Overrides call this first.
    /// </summary>
    protected override void Start()
    {
        if (activated)
        {
            return;
        }
        if (push is not null)
        {
            gameObject.SetActive(false);
        }
        else if (!isDestroyed)
        {
            Activate();
        }
    }

    /// <summary>Marks the object destroyed and ends its use without giving it back.</summary>
    protected override void OnDestroy()
    {
        isDestroyed = true;
        Deactivate();
    }

    /// <summary>A clone starts idle and unowned, whatever state its template was in.</summary>
    protected override void OnCloned(Component source)
    {
        push = null;
        isDestroyed = false;
        markForPool = false;
        inPool = false;
        activated = false;
    }
}
