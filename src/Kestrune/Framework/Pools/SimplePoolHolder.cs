using Engine.Core;
using Engine.Diagnostics;

namespace Kestrune.Pool;

/// <summary>
/// The scene object that owns a registered pool: when it is created it builds the pool of <see cref="ObjectToPool"/>
/// with <see cref="startSize"/> clones (at the scene root) and registers it; when it is destroyed it clears the pool
/// and removes it from the registry. A holder may be placed in a scene by hand.
/// </summary>
public sealed class SimplePoolHolder : Behaviour
{
    /// <summary>The template of the pool.</summary>
    public GameObject? ObjectToPool;

    /// <summary>Clones made in advance.</summary>
    public int startSize;

    internal int registeredKey;
    internal bool ownsPool;

    /// <summary>The pool this holder serves (the one already registered when its template was pooled before).</summary>
    public SimplePool<SimplePoolableObject>? Pool { get; private set; }

    /// <summary>The template's instance identifier, or 0 when the template no longer exists.</summary>
    public int poolId => EngineObject.IsAlive(ObjectToPool) ? ObjectToPool!.InstanceId : 0;

    protected override void Awake()
    {
        if (!IsAlive(ObjectToPool))
        {
            Log.Error($"pool holder '{name}' has no template to pool; it makes no pool");
            return;
        }
        if (SimplePoolManager.ExistingPool(ObjectToPool!) is { } existing)
        {
            // A second holder for the same template: the first pool stays the registered one.
            Log.Error($"pool holder '{name}': '{ObjectToPool!.name}' is already pooled by another holder; that pool is kept");
            Pool = existing;
            return;
        }
        Pool = new SimplePool<SimplePoolableObject>(ObjectToPool!, startSize);
        ownsPool = true;
        SimplePoolManager.RegisterPool(this);
    }

    protected override void OnDestroy()
    {
        if (!ownsPool)
        {
            return;
        }
        Pool?.Clear();
        SimplePoolManager.UnregisterPool(this);
    }
}
