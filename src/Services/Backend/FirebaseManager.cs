using Engine.Core;
using Engine.Diagnostics;

namespace Services.Backend;

/// <summary>
/// The start of the back-end services: it checks what they need on the device and hands each answer to the main thread
/// through a queue that its scene component drains, one action per frame. Every other back-end wrapper refuses to
/// start before a check succeeded.
/// </summary>
public sealed class FirebaseManager : Behaviour, IUpdate
{
    private static readonly Queue<Action> queues = new();
    private static bool initialized;
    private static ServiceRegistry? checkedRegistry;

    /// <summary>The one scene object named "FirebaseManager", or null before the first start.</summary>
    public static FirebaseManager? Instance { get; private set; }

    /// <summary>True once the last check succeeded (for the service set in use).</summary>
    public static bool Initialized => initialized && ReferenceEquals(checkedRegistry, ServiceRegistry.Current);

    /// <summary>Same as <see cref="Initialized"/>.</summary>
    public static bool IsInitialized => Initialized;

    /// <summary>How many answers wait for the main thread.</summary>
    public static int Pending
    {
        get
        {
            lock (queues)
            {
                return queues.Count;
            }
        }
    }

    /// <summary>Checks the services again; <paramref name="result"/> hears the answer on the main thread, at the earliest the frame after the check.</summary>
    public static void Init(Action<bool>? result)
    {
        if (Instance is null || !IsAlive(Instance))
        {
            lock (queues)
            {
                // A component that died went with its host: what it still held belonged to that run.
                queues.Clear();
            }
            var owner = new GameObject("FirebaseManager");
            Instance = owner.AddComponent<FirebaseManager>();
        }
        var registry = ServiceRegistry.Current;
        registry.Bootstrap.Init(available =>
        {
            lock (queues)
            {
                queues.Enqueue(() =>
                {
                    initialized = available;
                    checkedRegistry = registry;
                    if (!available)
                    {
                        Log.Error("Failed to Initialized Firebase");
                    }
                    result?.Invoke(available);
                });
            }
        });
    }

    /// <summary>Forgets the answers and the component (tests).</summary>
    public static void Reset()
    {
        lock (queues)
        {
            queues.Clear();
        }
        initialized = false;
        checkedRegistry = null;
        Instance = null;
    }

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    public void Update()
    {
        Action? next = null;
        lock (queues)
        {
            if (queues.Count > 0)
            {
                next = queues.Dequeue();
            }
        }
        next?.Invoke();
    }
}
