using Engine.Core;
using Engine.Diagnostics;

namespace Kestrune.Pool;

/// <summary>
/// A pool of clones of one template. <see cref="Pop"/> hands out the most recently returned live object (or a new
/// clone) already activated; objects come back through their own <see cref="SimplePoolableObject.Deactivate"/>.
/// Taking and returning an idle object allocates nothing.
/// </summary>
public sealed class SimplePool<T>
    where T : SimplePoolableObject
{
    private readonly GameObject template;
    private readonly Stack<T> idle;
    private readonly Action<object> pushCallback;
    private bool destroyed;
    private int madeCount;

    /// <summary>Makes <paramref name="startSize"/> inactive clones of <paramref name="template"/> in advance.</summary>
    public SimplePool(GameObject template, int startSize = 0, Transform? defaultParent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(startSize);
        this.template = template;
        DefaultParent = defaultParent;
        idle = new Stack<T>(Math.Max(startSize, 4));
        pushCallback = Push;
        Reserve(startSize);
    }

    /// <summary>
    /// A pool of <paramref name="template"/>, which is switched off so that it never shows itself; null without a template
    /// (a window built without that kind of row).
    /// </summary>
    public static SimplePool<T>? OfTemplate(GameObject? template, Transform? defaultParent = null)
    {
        if (template is null)
        {
            return null;
        }
        template.SetActive(false);
        return new SimplePool<T>(template, 0, defaultParent);
    }

    /// <summary>Raised once when the pool is cleared.</summary>
    public event Action? onClear;

    /// <summary>Called with each new clone's scene object right after it is made.</summary>
    public Action<GameObject>? OnInstantiate { get; set; }

    /// <summary>
    /// When set, a pop that finds the pool empty makes half as many idle clones again as the pool has made so far, so a
    /// pool reaches its peak in a few growths early on rather than one allocation at each new peak later (the fights of
    /// a match grow their shots and effects that way).
    /// </summary>
    public bool GrowsAhead { get; set; }

    /// <summary>How many clones the pool has made.</summary>
    public int MadeCount => madeCount;

    /// <summary>The parent of new clones; null puts them at the scene root.</summary>
    public Transform? DefaultParent { get; set; }

    /// <summary>Idle objects waiting in the pool (destroyed ones included until a pop skips them).</summary>
    public int GetPoolSize() => idle.Count;

    /// <summary>The template the pool clones.</summary>
    public GameObject GetPoolObject() => template;

    /// <summary>An activated object, reused or newly cloned; null when the pool was cleared or its template is gone.</summary>
    public T? Pop()
    {
        if (destroyed)
        {
            return null;
        }
        T? item = null;
        while (idle.Count > 0)
        {
            var candidate = idle.Pop();
            if (EngineObject.IsAlive(candidate) && !candidate.isDestroyed)
            {
                item = candidate;
                break;
            }
        }
        if (!EngineObject.IsAlive(template))
        {
            if (item is not null)
            {
                idle.Push(item);
            }
            return null;
        }
        if (item is null)
        {
            item = CreateClone();
            if (item is null)
            {
                return null;
            }
            if (GrowsAhead)
            {
                Reserve(madeCount / 2);
            }
        }
        item.inPool = false;
        item.Activate();
        return item;
    }

    /// <summary>Takes an object back; a cleared pool destroys it. Missing, destroyed or already returned objects are refused.</summary>
    public void Push(T item)
    {
        if (!EngineObject.IsAlive(item) || item.isDestroyed)
        {
            return;
        }
        if (destroyed)
        {
            EngineObject.Destroy(item.gameObject);
            return;
        }
        if (item.inPool)
        {
            Log.Error($"pool of '{template.name}': '{item.name}' was returned twice; the second return is ignored");
            return;
        }
        item.inPool = true;
        idle.Push(item);
    }

    /// <summary>The return callback of every clone.</summary>
    public void Push(object item)
    {
        if (item is T typed)
        {
            Push(typed);
        }
        else
        {
            Log.Error($"pool of '{template.name}' of {typeof(T).Name} was handed a {item?.GetType().Name ?? "null"}; it is not taken back");
        }
    }

    /// <summary>Destroys the pool: idle objects are destroyed, objects in use are destroyed when they come back.</summary>
    public void Clear()
    {
        if (destroyed)
        {
            return;
        }
        destroyed = true;
        while (idle.Count > 0)
        {
            var item = idle.Pop();
            if (EngineObject.IsAlive(item) && EngineObject.IsAlive(item.gameObject))
            {
                EngineObject.Destroy(item.gameObject);
            }
        }
        onClear?.Invoke();
    }

    /// <summary>Makes <paramref name="count"/> more idle clones now.</summary>
    public void Reserve(int count)
    {
        for (int i = 0; i < count && !destroyed; i++)
        {
            var spare = CreateClone();
            if (spare is null)
            {
                return;
            }
            spare.gameObject.SetActive(false);
            spare.inPool = true;
            idle.Push(spare);
        }
    }

    private T? CreateClone()
    {
        var clone = EngineObject.Instantiate(template, DefaultParent, worldPositionStays: false);
        madeCount++;
        OnInstantiate?.Invoke(clone);
        var item = clone.GetComponent<T>();
        if (item is null)
        {
            Log.Error($"pool template '{template.name}' has no {typeof(T).Name}; its clone is destroyed");
            EngineObject.Destroy(clone);
            return null;
        }
        item.push = pushCallback;
        return item;
    }
}
