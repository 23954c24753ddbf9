using Kestrune.Debugging;
using Engine.Core;
using Engine.Hosting;
using Engine.Threading;
using Engine.Timing;

namespace Kestrune.Tasks;

/// <summary>
/// Runs work handed over from other threads on the main thread. Actions without delay go to the engine's main-thread
/// queue, which runs them once a frame in the order queued; delayed actions wait here, under their own lock, until
/// game time reaches them. An action that throws is reported and the others still run.
/// </summary>
public sealed class Loom : Behaviour, ILoom, IUpdate
{
    private static Loom? _instance;

    private readonly object delayedGate = new();
    private readonly List<(float Due, Action Action)> _delayed = new();
    private readonly List<(float Due, Action Action)> _currentDelayed = new();
    private MainThreadQueue? queue;
    private TimeState? time;
    private EngineHost? host;
    private bool m_HasLoaded;

    /// <summary>
    /// The queue component: the known one, else one found in the loaded scenes, else a new object "Loom". Main
    /// thread only.
    /// </summary>
    public static Loom Instance
    {
        get
        {
            if (IsAlive(_instance) && _instance!.IsOfCurrentHost)
            {
                return _instance;
            }
            _instance = GameObject.FindObjectOfType<Loom>(includeInactive: true);
            if (!IsAlive(_instance))
            {
                _instance = new GameObject("Loom").AddComponent<Loom>();
            }
            return _instance!;
        }
    }

    private bool IsOfCurrentHost => ReferenceEquals(host, EngineHost.Current);

    protected override void Awake() => Bind();

    // The queue and clock of the host the component lives in; bound at creation, or at the first use before it.
    private void Bind()
    {
        if (host is not null)
        {
            return;
        }
        host = EngineHost.RequireCurrent();
        queue = host.MainThread;
        time = host.Time;
    }

    protected override void OnEnable() => Load();

    public void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    public void QueueOnMainThread(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        Bind();
        if (time == 0f)
        {
            queue!.Post(RunGuarded, action);
            return;
        }
        lock (delayedGate)
        {
            _delayed.Add((this.time!.time + time, action));
        }
    }

    /// <summary>Runs the delayed actions that are due, in the order they were queued.</summary>
    public void Update()
    {
        Load();
        Bind();
        float now = time!.time;
        _currentDelayed.Clear();
        lock (delayedGate)
        {
            int kept = 0;
            for (int i = 0; i < _delayed.Count; i++)
            {
                if (_delayed[i].Due <= now)
                {
                    _currentDelayed.Add(_delayed[i]);
                }
                else
                {
                    _delayed[kept++] = _delayed[i];
                }
            }
            _delayed.RemoveRange(kept, _delayed.Count - kept);
        }
        for (int i = 0; i < _currentDelayed.Count; i++)
        {
            RunGuarded(_currentDelayed[i].Action);
        }
        _currentDelayed.Clear();
    }

    /// <summary>A copy starts with no delayed actions of its own.</summary>
    protected override void OnCloned(Component source)
    {
        _delayed.Clear();
        _currentDelayed.Clear();
        m_HasLoaded = false;
    }

    private void Load()
    {
        if (m_HasLoaded)
        {
            return;
        }
        m_HasLoaded = true;
        DontDestroyOnLoad(gameObject);
    }

    private static void RunGuarded(object? state)
    {
        try
        {
            ((Action)state!)();
        }
        catch (Exception e)
        {
            DebugLogger.LogException(e);
        }
    }
}
