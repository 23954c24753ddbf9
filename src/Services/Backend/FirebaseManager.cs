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
    private Queue<Action>? answers;

    /// <summary>The one scene object named "FirebaseManager", or null before the first start.</summary>
    public static FirebaseManager? Instance => State.backendComponent;

    /// <summary>True once the last check succeeded (for the service set in use).</summary>
    public static bool Initialized => State.backendStarted;

    /// <summary>Same as <see cref="Initialized"/>.</summary>
    public static bool IsInitialized => Initialized;

    /// <summary>How many answers wait for the main thread.</summary>
    public static int Pending
    {
        get
        {
            var queue = State.startAnswers;
            lock (queue)
            {
                return queue.Count;
            }
        }
    }

    private static ServiceWrappersState State => ServicesState.Current.Wrappers;

    /// <summary>Checks the services again; <paramref name="result"/> hears the answer on the main thread, at the earliest the frame after the check.</summary>
    public static void Init(Action<bool>? result)
    {
        // The answer belongs to the service set asked, even when it arrives after another took its place.
        var state = State;
        if (state.backendComponent is null || !IsAlive(state.backendComponent))
        {
            var owner = new GameObject("FirebaseManager");
            state.backendComponent = owner.AddComponent<FirebaseManager>();
            state.backendComponent.answers = state.startAnswers;
        }
        ServicesState.Current.Registry.Bootstrap.Init(available =>
        {
            lock (state.startAnswers)
            {
                state.startAnswers.Enqueue(() =>
                {
                    state.backendStarted = available;
                    if (!available)
                    {
                        Log.Error("Failed to Initialized Firebase");
                    }
                    result?.Invoke(available);
                });
            }
        });
    }

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    public void Update()
    {
        if (answers is not { } queue)
        {
            return;
        }
        Action? next = null;
        lock (queue)
        {
            if (queue.Count > 0)
            {
                next = queue.Dequeue();
            }
        }
        next?.Invoke();
    }
}
