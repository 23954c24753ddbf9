using Engine.Diagnostics;

namespace Engine.Threading;

/// <summary>
/// Actions that any thread hands to the main thread. The frame loop calls <see cref="Drain"/> once a frame, which
/// runs what was posted before the call, in posting order; what is posted while it runs waits for the next frame, so
/// an action that posts itself cannot starve the frame. An action that throws is logged and the rest still run.
/// </summary>
public sealed class MainThreadQueue
{
    private static MainThreadQueue? current;

    private readonly object gate = new();
    // Two lists swapped at each drain: posting appends to one while the other runs, and neither is reallocated.
    private List<QueuedAction> pending = new(64);
    private List<QueuedAction> running = new(64);
    private bool draining;
    private int backgroundInFlight;

    /// <summary>The process-wide queue the frame loop drains; hosts and tests replace it or reset it.</summary>
    public static MainThreadQueue Current
    {
        get
        {
            var queue = Volatile.Read(ref current);
            if (queue is not null)
            {
                return queue;
            }
            Interlocked.CompareExchange(ref current, new MainThreadQueue(), null);
            return current!;
        }
        set => Volatile.Write(ref current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Forgets the current queue (and whatever waits in it); the next use makes a fresh one.</summary>
    public static void ResetCurrent() => Volatile.Write(ref current, null);

    /// <summary>Actions waiting for the next drain.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>Queues <paramref name="action"/> for the next drain; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(new QueuedAction(action, null, null));
    }

    /// <summary>
    /// Queues <paramref name="callback"/> with <paramref name="state"/>; a static callback with its state avoids
    /// allocating a closure per post.
    /// </summary>
    public void Post(Action<object?> callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Enqueue(new QueuedAction(null, callback, state));
    }

    /// <summary>
    /// Runs, on the calling (main) thread, every action posted before this call, in order. Returns how many ran.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called from inside an action being drained.</exception>
    public int Drain()
    {
        List<QueuedAction> batch;
        lock (gate)
        {
            if (draining)
            {
                throw new InvalidOperationException("MainThreadQueue.Drain was called from inside a queued action.");
            }
            if (pending.Count == 0)
            {
                return 0;
            }
            batch = pending;
            pending = running;
            running = batch;
            draining = true;
        }
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                var item = batch[i];
                try
                {
                    if (item.Action is not null)
                    {
                        item.Action();
                    }
                    else
                    {
                        item.Callback!(item.State);
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"A main-thread action failed: {e.Message}");
                }
            }
            return batch.Count;
        }
        finally
        {
            // Clearing drops the references, so finished actions and their state can be collected.
            batch.Clear();
            lock (gate)
            {
                draining = false;
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool, then <paramref name="onDone"/> on the main thread at the next
    /// drain, or <paramref name="onError"/> with the failure (logged instead when no handler is given).
    /// </summary>
    /// <returns>The background task, finished when the work has (before the main-thread part runs).</returns>
    public Task RunInBackground(Action work, Action? onDone = null, Action<Exception>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        return RunInBackground(() =>
        {
            work();
            return true;
        }, onDone is null ? null : _ => onDone(), onError);
    }

    /// <inheritdoc cref="RunInBackground(Action, Action?, Action{Exception}?)"/>
    public Task<T> RunInBackground<T>(Func<T> work, Action<T>? onDone = null, Action<Exception>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate)
        {
            backgroundInFlight++;
        }
        var task = Task.Run(work);
        _ = ContinueOnMainThreadAsync(task, onDone, onError);
        return task;
    }

    /// <summary>How many background works have not yet handed their result to the queue.</summary>
    public int BackgroundInFlight
    {
        get
        {
            lock (gate)
            {
                return backgroundInFlight;
            }
        }
    }

    /// <summary>
    /// Blocks until every background work started so far has handed its result to the queue, or the timeout passed;
    /// false on timeout. The headless host calls it before each frame, so that work on the pool finishes "within a
    /// frame" there, whatever the machine's load: frame-bounded test waits then mean the same everywhere.
    /// </summary>
    public bool WaitForBackgroundWork(TimeSpan timeout)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (gate)
        {
            while (backgroundInFlight > 0)
            {
                var left = timeout - System.Diagnostics.Stopwatch.GetElapsedTime(started);
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                {
                    return backgroundInFlight == 0;
                }
            }
            return true;
        }
    }

    private void BackgroundFinished()
    {
        lock (gate)
        {
            backgroundInFlight--;
            Monitor.PulseAll(gate);
        }
    }

    private async Task ContinueOnMainThreadAsync<T>(Task<T> task, Action<T>? onDone, Action<Exception>? onError)
    {
        T value;
        try
        {
            value = await task.ConfigureAwait(false);
        }
        catch (Exception error)
        {
            Post(() =>
            {
                if (onError is not null)
                {
                    onError(error);
                }
                else
                {
                    Log.Exception(error, $"Background work failed: {error.Message}");
                }
            });
            BackgroundFinished();
            return;
        }
        // Posted before the count drops, so a frame that waited for the work also drains its result.
        if (onDone is not null)
        {
            Post(() => onDone(value));
        }
        BackgroundFinished();
    }

    private void Enqueue(QueuedAction item)
    {
        lock (gate)
        {
            pending.Add(item);
        }
    }

    private readonly record struct QueuedAction(Action? Action, Action<object?>? Callback, object? State);
}
