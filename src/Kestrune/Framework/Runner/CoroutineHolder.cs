using Kestrune.Debugging;
using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Engine.Routines;

namespace Kestrune.Runner;

/// <summary>
/// The process-wide runner of loading operations and other step routines. Each routine runs once a frame on the
/// engine's routine scheduler until it ends; then every completion callback registered for it is called, in
/// registration order. Asking it to run a routine it already runs only adds the callback, so several parties can
/// wait on one operation.
/// </summary>
public sealed class CoroutineHolder : Behaviour
{
    /// <summary>Routines being run, for diagnostics and tests.</summary>
    public static int RunningCount => State.runningRoutines.Count + State.runningYields.Count;

    /// <summary>Whether <paramref name="routine"/> is being run.</summary>
    public static bool IsRunning(IEnumerator routine) => State.runningRoutines.ContainsKey(routine);

    // What the runner runs belongs to the host that runs it: a new host starts with an empty runner.
    private static RunnerState State => HostState<RunnerState>.Of(EngineHost.RequireCurrent());

    private static CoroutineHolder Instance
    {
        get
        {
            var state = State;
            if (!IsAlive(state.instance))
            {
                var go = new GameObject("CoroutineHolder");
                state.instance = go.AddComponent<CoroutineHolder>();
                DontDestroyOnLoad(go);
            }
            return state.instance!;
        }
    }

    /// <summary>
    /// Runs <paramref name="routine"/> (its first step at once) and calls <paramref name="callback"/> when it ends,
    /// however it ends. Without a routine the callback is called at once.
    /// </summary>
    public static void ExecuteOperation(IEnumerator? routine, Action? callback = null)
    {
        if (routine is null)
        {
            callback?.Invoke();
            return;
        }
        _ = Instance;
        var state = State;
        // Registered before the first step, so a step that asks for the same routine only adds its callback.
        if (!AddCallback(state.runningRoutines, routine, callback))
        {
            return;
        }
        var host = EngineHost.RequireCurrent();
        var frames = host.GetOrAddSystem(FramePhase.EarlyUpdate, static () => new FrameCounter());
        var running = host.Routines.Start(new OncePerFrame(routine, frames));
        if (running.IsDone)
        {
            Finish(state.runningRoutines, routine, running);
        }
        else
        {
            state.engineRoutines[routine] = running;
            running.completed += r =>
            {
                state.engineRoutines.Remove(routine);
                Finish(state.runningRoutines, routine, r);
            };
        }
    }

    /// <summary>
    /// Stops running <paramref name="routine"/> before its end (for an owner that called it off); its completion
    /// callbacks are called at once. Nothing happens when it is not being run.
    /// </summary>
    public static void Stop(IEnumerator routine)
    {
        if (EngineHost.Current is not { } host)
        {
            return;
        }
        if (State.engineRoutines.TryGetValue(routine, out var running))
        {
            host.Routines.Stop(running);
        }
    }

    /// <summary>
    /// Waits for an engine wait condition (a <see cref="CustomYieldInstruction"/>, a <see cref="WaitForSeconds"/>...)
    /// and then calls <paramref name="callback"/>; without a condition the callback is called at once.
    /// </summary>
    public static void Yield(object? yield, Action? callback = null)
    {
        if (yield is null)
        {
            callback?.Invoke();
            return;
        }
        _ = Instance;
        var yields = State.runningYields;
        if (!AddCallback(yields, yield, callback))
        {
            return;
        }
        var running = EngineHost.RequireCurrent().Routines.Start(WaitFor(yield));
        if (running.IsDone)
        {
            Finish(yields, yield, running);
        }
        else
        {
            running.completed += r => Finish(yields, yield, r);
        }
    }

    /// <summary>
    /// Steps a routine at most once a frame: its first step runs inside the start call, and a routine handed over
    /// before the frame's routine pass (from an update) is not stepped again in that same pass. What the routine
    /// yields is passed on, so the scheduler still runs nested routines and waits.
    /// </summary>
    private sealed class OncePerFrame(IEnumerator routine, FrameCounter frames) : IEnumerator
    {
        private bool started;
        private bool yieldedWait;
        private int startFrame;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                startFrame = frames.serial;
                return Step();
            }
            if (!yieldedWait && frames.serial == startFrame)
            {
                Current = null;
                return true;
            }
            return Step();
        }

        public void Reset()
        {
        }

        private bool Step()
        {
            if (!routine.MoveNext())
            {
                Current = null;
                return false;
            }
            Current = routine.Current;
            yieldedWait = Current is not null;
            return true;
        }
    }

    /// <summary>What one host's runner runs: the routines with their waiting callbacks, and the waits.</summary>
    private sealed class RunnerState
    {
        public readonly Dictionary<IEnumerator, List<Action>> runningRoutines = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<IEnumerator, Routine> engineRoutines = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<object, List<Action>> runningYields = new(ReferenceEqualityComparer.Instance);
        public CoroutineHolder? instance;
    }

    /// <summary>Counts frames from their very start, so a start between frames and one inside a frame differ.</summary>
    private sealed class FrameCounter : IFrameSystem
    {
        public int serial;

        public void Step(FramePhase phase) => serial++;
    }

    private static IEnumerator WaitFor(object yield)
    {
        yield return yield;
    }

    /// <summary>
    /// Adds <paramref name="callback"/> to the ones waiting on <paramref name="key"/>; true when <paramref name="key"/>
    /// was not waited on yet and so has to be started.
    /// </summary>
    private static bool AddCallback<TKey>(Dictionary<TKey, List<Action>> map, TKey key, Action? callback)
        where TKey : notnull
    {
        bool isNew = !map.TryGetValue(key, out var callbacks);
        if (callbacks is null)
        {
            callbacks = new List<Action>(2);
            map[key] = callbacks;
        }
        if (callback is not null)
        {
            callbacks.Add(callback);
        }
        return isNew;
    }

    private static void Finish<TKey>(Dictionary<TKey, List<Action>> map, TKey key, Routine routine)
        where TKey : notnull
    {
        if (routine.Error is { } error)
        {
            DebugLogger.LogException(error);
        }
        if (!map.Remove(key, out var callbacks))
        {
            return;
        }
        foreach (var callback in callbacks)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                DebugLogger.LogException(e);
            }
        }
    }
}
