using System.Numerics;
using Engine.Core;

namespace Kestrune.Pool;

/// <summary>Takes pooled copies of an effect and places them at this object.</summary>
public sealed class InstancePoolableObject : Behaviour
{
    /// <summary>Whether taken copies are parented under this object.</summary>
    public bool parent;

    /// <summary>The pooled template of the effect.</summary>
    public SimplePoolableObject? fx;

    /// <summary>The copy taken by <see cref="GetInstance{T}"/>, or null.</summary>
    public SimplePoolableObject? instance;

    /// <summary>Places a pooled copy here; it is not remembered and returns to its pool by its own means.</summary>
    public void InstanceFX() => Take();

    /// <summary>The remembered copy (taken when none is held), as T.</summary>
    public T? GetInstance<T>()
        where T : class
    {
        if (!IsAlive(instance))
        {
            instance = Take();
        }
        return instance as T;
    }

    private SimplePoolableObject? Take()
    {
        if (fx is null || !IsAlive(fx))
        {
            return null;
        }
        var copy = SimplePoolManager.GetObjectFromPool<SimplePoolableObject>(fx.gameObject);
        if (copy is null)
        {
            return null;
        }
        copy.transform.position = transform.position;
        if (parent)
        {
            copy.transform.SetParent(transform, worldPositionStays: true);
            copy.transform.localScale = Vector3.One;
        }
        return copy;
    }
}
