using Engine.Hosting;

namespace Engine.Core;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed. Destruction is deferred to the end of the frame;
/// <see cref="IsAlive"/> tells live objects from destroyed ones.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    [ThreadStatic]
    private static int createdOnThisThread;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
        createdOnThisThread++;
    }

    /// <summary>Objects made on the calling thread so far: a frame that makes any spawned or loaded something.</summary>
    public static int CreatedOnThisThread => createdOnThisThread;

    /// <summary>Unique for the life of the process.</summary>
    public int InstanceId { get; private set; }

    internal void ResetInstanceId()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
        createdOnThisThread++;
    }

    public abstract string name { get; set; }

    /// <summary>True once destruction took effect.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between <see cref="Destroy"/> and the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a game object (with its children and components) or a component at the end of the frame, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        EngineHost.RequireCurrent().Lifecycle.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once; meant for tools and tests.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        EngineHost.RequireCurrent().Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root game object (or the root of a component's object) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"{obj.GetType().Name} cannot be kept across loads", nameof(obj)),
        };
        EngineHost.RequireCurrent().Scenes.MoveToPersistent(go.transform.root.gameObject);
    }

    /// <summary>Clones a game object hierarchy (or the object of a component, returning the matching component).</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : EngineObject => ObjectCloner.Clone(original, parent, worldPositionStays);

    public override string ToString() => $"{GetType().Name} '{name}'";
}
