using System.Numerics;
using Engine.Core;

namespace Kestrune.Pool;

/// <summary>Holds one pooled instance of <see cref="prefab"/> under this object, and gives it back when disabled.</summary>
public sealed class SimplePoolInstance : Behaviour
{
    /// <summary>The template of the instance.</summary>
    public GameObject? prefab;

    /// <summary>The instance currently taken, or null.</summary>
    public SimplePoolableObject? instance;

    /// <summary>The held instance (taken from the registry and placed at this object's origin when none is held), as T.</summary>
    public T? GetInstance<T>()
        where T : class
    {
        if (!IsAlive(instance) && prefab is not null)
        {
            instance = SimplePoolManager.GetObjectFromPool<SimplePoolableObject>(prefab);
            if (instance is not null)
            {
                instance.transform.SetParent(transform, worldPositionStays: true);
                instance.transform.localPosition = Vector3.Zero;
                instance.transform.localScale = Vector3.One;
            }
        }
        return instance as T;
    }

    /// <summary>Gives the held instance back to its pool and forgets it.</summary>
    public void Release()
    {
        if (IsAlive(instance))
        {
            instance!.PutInPool();
        }
        instance = null;
    }

    protected override void OnDisable() => Release();
}
