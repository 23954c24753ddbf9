using System.Numerics;
using Engine.Core;

/// <summary>Keeps one plain clone of <see cref="prefab"/> under this object, made on first use; no pool is involved.</summary>
public sealed class InstancePrefab : Behaviour
{
    /// <summary>The template.</summary>
    public GameObject? prefab;

    /// <summary>The clone, or null before the first use.</summary>
    public GameObject? instance;

    /// <summary>The clone's T component; the clone is made at this object's origin when none exists.</summary>
    public T? GetInstance<T>()
        where T : class
    {
        if (!IsAlive(instance) && prefab is not null && IsAlive(prefab))
        {
            instance = Instantiate(prefab, transform, worldPositionStays: false);
            instance.transform.localScale = Vector3.One;
            instance.transform.localPosition = Vector3.Zero;
        }
        return instance?.GetComponent<T>();
    }
}
