using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Kestrune.Pool;

/// <summary>
/// The registry of pools, one per template, keyed by the template's instance identifier. Each registered pool lives
/// as long as its holder object ("Pool " and the template's name); the registry belongs to the host whose objects it
/// holds, so a new host starts with none.
/// </summary>
public static class SimplePoolManager
{
    private static Dictionary<int, SimplePool<SimplePoolableObject>> poolsByKey => Running.poolsByKey;

    private static Dictionary<GameObject, SimplePool<SimplePoolableObject>> poolsByTemplate => Running.poolsByTemplate;

    private static Dictionary<int, SimplePoolHolder> holdersByKey => Running.holdersByKey;

    private static Registry Running => HostState<Registry>.Of(EngineHost.RequireCurrent());

    /// <summary>
    /// The pool of <paramref name="obj"/>: the registered one (the other arguments are then ignored), or a new one
    /// owned by a new holder object, kept across scene loads when <paramref name="dontDestroyOnLoad"/> is set.
    /// </summary>
    public static SimplePool<SimplePoolableObject>? CreatePoolWithObject(GameObject obj, int startsize = 0, bool dontDestroyOnLoad = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!EngineObject.IsAlive(obj))
        {
            Log.Error("a pool was asked for a destroyed template");
            return null;
        }
        int key = obj.InstanceId;
        if (PoolExists(key))
        {
            return poolsByKey[key];
        }
        var go = new GameObject("Pool " + obj.name);
        go.SetActive(false);
        var holder = go.AddComponent<SimplePoolHolder>();
        holder.ObjectToPool = obj;
        holder.startSize = startsize;
        go.SetActive(true);
        if (dontDestroyOnLoad)
        {
            EngineObject.DontDestroyOnLoad(go);
        }
        return holder.Pool;
    }

    /// <summary>
    /// An activated object from the pool of <paramref name="obj"/> (made on first use with no clones in advance), or
    /// null when no pool could be had or the object is not a <typeparamref name="T"/>.
    /// </summary>
    public static T? GetObjectFromPool<T>(GameObject obj)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        var pool = ExistingPool(obj) ?? CreatePoolWithObject(obj, 0, false);
        var item = pool?.Pop();
        if (item is null)
        {
            return null;
        }
        if (item is T typed)
        {
            return typed;
        }
        Log.Error($"pooled '{obj.name}' is a {item.GetType().Name}, not a {typeof(T).Name}; it goes back to its pool");
        item.PutInPool();
        return null;
    }

    /// <summary>The live registered pool of a template, or null.</summary>
    internal static SimplePool<SimplePoolableObject>? ExistingPool(GameObject template)
    {
        if (!EngineObject.IsAlive(template) || !poolsByTemplate.TryGetValue(template, out var pool))
        {
            return null;
        }
        return PoolExists(template.InstanceId) ? pool : null;
    }

    /// <summary>Whether a live pool with a live template is registered under the key; a stale one is deleted.</summary>
    internal static bool PoolExists(int poolId)
    {
        if (!poolsByKey.TryGetValue(poolId, out var pool))
        {
            return false;
        }
        if (pool is not null && EngineObject.IsAlive(pool.GetPoolObject()))
        {
            return true;
        }
        DeletePool(poolId);
        return false;
    }

    internal static void RegisterPool(SimplePoolHolder holder)
    {
        int key = holder.poolId;
        if (holdersByKey.TryGetValue(key, out var first) && EngineObject.IsAlive(first))
        {
            Log.Error($"pool holder '{holder.name}': a pool of that template is registered by '{first.name}'; the first is kept");
            return;
        }
        holder.registeredKey = key;
        holdersByKey[key] = holder;
        poolsByKey[key] = holder.Pool!;
        if (EngineObject.IsAlive(holder.ObjectToPool))
        {
            poolsByTemplate[holder.ObjectToPool!] = holder.Pool!;
        }
    }

    internal static void UnregisterPool(SimplePoolHolder holder)
    {
        // A holder may go while its host shuts down.
        var registry = HostState<Registry>.Current;
        var holdersByKey = registry.holdersByKey;
        var poolsByKey = registry.poolsByKey;
        var poolsByTemplate = registry.poolsByTemplate;
        int key = holder.registeredKey;
        if (!holdersByKey.TryGetValue(key, out var registered) || !ReferenceEquals(registered, holder))
        {
            return;
        }
        holdersByKey.Remove(key);
        poolsByKey.Remove(key);
        if (holder.ObjectToPool is not null)
        {
            poolsByTemplate.Remove(holder.ObjectToPool);
        }
    }

    private static void DeletePool(int id)
    {
        if (holdersByKey.TryGetValue(id, out var holder))
        {
            // Out of the registry at once; the holder's own destruction then clears its pool at the end of the frame.
            UnregisterPool(holder);
            if (EngineObject.IsAlive(holder) && EngineObject.IsAlive(holder.gameObject))
            {
                EngineObject.Destroy(holder.gameObject);
            }
        }
        poolsByKey.Remove(id);
        holdersByKey.Remove(id);
    }

    /// <summary>One host's pools.</summary>
    private sealed class Registry
    {
        public readonly Dictionary<int, SimplePool<SimplePoolableObject>> poolsByKey = new();
        public readonly Dictionary<GameObject, SimplePool<SimplePoolableObject>> poolsByTemplate = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<int, SimplePoolHolder> holdersByKey = new();
    }
}
