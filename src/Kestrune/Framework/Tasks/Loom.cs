using Kestrune.Debugging;
using Engine.Core;
using Engine.Hosting;
using Engine.Timing;

namespace Kestrune.Tasks;

/// <summary>
/// Runs work handed over from other threads on the main thread, in the component's per-frame update: first every
/// action queued before that update, in the order queued, then the delayed actions whose game time has come. What is
/// queued while they run waits for the next frame, and nothing runs while the component does not update. An action
/// that throws is reported and the others still run.
/// </summary>
public sealed class Loom : Behaviour, ILoom, IUpdate
{
    private static Loom? _instance;

    private readonly object actionsGate = new();
    private readonly object delayedGate = new();
    // Swapped with _actions at each update, so that queuing never waits for the batch and neither list is reallocated.
    private List<Action> _actions = new();
    private List<Action> _currentActions = new();
    private readonly List<(float Due, Action Action)> _delayed = new();
    private readonly List<(float Due, Action Action)> _currentDelayed = new();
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

    /// <summary>Actions without delay waiting for the next update; safe from any thread.</summary>
    public int PendingCount
    {
        get
        {
            lock (actionsGate)
            {
                return _actions.Count;
            }
        }
    }

    private bool IsOfCurrentHost => ReferenceEquals(host, EngineHost.Current);

    protected override void Awake() => Bind();

    // The clock of the host the component lives in; bound at creation, or at the first use before it.
    private void Bind()
    {
        if (host is not null)
        {
            return;
        }
        host = EngineHost.RequireCurrent();
        time = host.Time;
    }

    protected override void OnEnable() => Load();

    public void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    public void QueueOnMainThread(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (time == 0f)
        {
            lock (actionsGate)
            {
                _actions.Add(action);
            }
            return;
        }
        Bind();
        lock (delayedGate)
        {
            _delayed.Add((this.time!.time + time, action));
        }
    }

    /// <summary>Runs the actions queued before this frame, then the delayed ones that are due, each in queue order.</summary>
    public void Update()
    {
        Load();
        Bind();
        lock (actionsGate)
        {
            (_currentActions, _actions) = (_actions, _currentActions);
        }
        for (int i = 0; i < _currentActions.Count; i++)
        {
            RunGuarded(_currentActions[i]);
        }
        // Clearing drops the references, so finished actions and what they hold can be collected.
        _currentActions.Clear();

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

    /// <summary>A copy starts with no actions of its own.</summary>
    protected override void OnCloned(Component source)
    {
        _actions = new List<Action>();
        _currentActions = new List<Action>();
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

    private static void RunGuarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            DebugLogger.LogException(e);
        }
    }
}
