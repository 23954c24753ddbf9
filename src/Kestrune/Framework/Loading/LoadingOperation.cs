using Kestrune.Debugging;
using Kestrune.Runner;

namespace Kestrune.Loading;

/// <summary>
/// Base of every loading operation. A derived operation does one step of work in <see cref="Update"/> and sets
/// <see cref="Done"/> when it has finished, successfully or not; setting it delivers the outcome to the handlers
/// attached with <see cref="Then"/>: a cancellation or a fault to the failure handlers, otherwise the result to the
/// success handlers. Each handler runs at most once.
/// </summary>
public abstract class LoadingOperation<T> : ILoadingOperation<T>
{
    private bool _done;
    private Action<T>? successHandler;
    private Action<Exception>? exceptionHandler;
    private bool cancelled;
    private bool disposedValue;
    private bool disposing;

    /// <summary>Scheduling priority, 0 at first; it only rises, through <see cref="SetPriority"/>.</summary>
    public float priority { get; private set; }

    public abstract float Progress { get; }

    public abstract bool IsFaulted { get; }

    public abstract string Error { get; }

    public abstract T Result { get; }

    /// <summary>Cancelled, or disposed.</summary>
    public virtual bool IsCancelled => cancelled || disposedValue;

    /// <summary>
    /// Whether the operation has ended. Writing true the first time delivers the outcome; any other write does nothing.
    /// </summary>
    public bool Done
    {
        get => _done;
        protected set
        {
            if (!value || _done)
            {
                return;
            }
            _done = true;
            DeliverOutcome();
        }
    }

    /// <summary>Always null: a runner steps the operation once a frame.</summary>
    public object? Current => null;

    /// <summary>One step of the work; sets <see cref="Done"/> when finished.</summary>
    protected abstract void Update();

    /// <summary>Steps the operation unless it is done; true while it is not done.</summary>
    public bool MoveNext()
    {
        if (!_done)
        {
            Update();
        }
        return !_done;
    }

    public void Reset()
    {
    }

    public virtual ILoadingOperation[] GetDependantOperations() => [];

    public void Run(Action? onDone = null)
    {
        if (onDone is not null && _done)
        {
            onDone();
            return;
        }
        CoroutineHolder.ExecuteOperation(this, onDone);
    }

    public void Then(Action<T>? successHandler, Action<Exception>? exceptionHandler)
    {
        this.successHandler += successHandler;
        this.exceptionHandler += exceptionHandler;
        if (_done)
        {
            DeliverOutcome();
        }
    }

    /// <summary>
    /// Cancels an unfinished operation: the failure handlers receive a cancellation, then the operation is disposed.
    /// Answers whether the operation is cancelled (false for one that had finished normally).
    /// </summary>
    public bool Cancel()
    {
        if (!_done)
        {
            cancelled = true;
            Done = true;
            Dispose(true);
        }
        return cancelled;
    }

    /// <summary>Disposes a finished operation and cancels an unfinished one.</summary>
    public virtual void DisposeOperation()
    {
        if (_done)
        {
            Dispose(true);
        }
        else
        {
            Cancel();
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Releases the operation once. An unfinished operation ends as cancelled first, so no success handler ever
    /// receives the result of work that was cut short.
    /// </summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposedValue || this.disposing)
        {
            return;
        }
        // Guards against a second disposal from inside the handlers or the hook.
        this.disposing = true;
        if (disposing)
        {
            if (!_done)
            {
                cancelled = true;
                Done = true;
            }
            OnDisposing();
        }
        disposedValue = true;
    }

    /// <summary>Raises the priority to <paramref name="p"/> when it is higher; lower or equal values are ignored.</summary>
    public void SetPriority(float p)
    {
        if (p > priority)
        {
            priority = p;
            OnIncreasePriority();
        }
    }

    /// <summary>Called when the priority rose; derived operations pass it on to their own requests.</summary>
    protected virtual void OnIncreasePriority()
    {
    }

    /// <summary>Called once when the operation is disposed; derived operations release what they hold.</summary>
    protected virtual void OnDisposing()
    {
    }

    /// <summary>Delivers a failure: both handler lists are cleared, then the failure handlers run.</summary>
    protected void SendException(Exception exception)
    {
        var handlers = exceptionHandler;
        exceptionHandler = null;
        successHandler = null;
        if (handlers is not null)
        {
            InvokeEach(handlers, exception);
        }
    }

    /// <summary>
    /// Delivers completion: both handler lists are cleared, then the success handlers run with <see cref="Result"/>.
    /// </summary>
    protected void SendCompleted()
    {
        var handlers = successHandler;
        successHandler = null;
        // A subscriber that heard the success must not hear a later cancellation (after disposal) as well.
        exceptionHandler = null;
        if (handlers is null)
        {
            return;
        }
        T result;
        try
        {
            result = Result;
        }
        catch (Exception e)
        {
            // A result that cannot be read is a failure, not a success without a value.
            SendException(e);
            return;
        }
        InvokeEach(handlers, result);
    }

    /// <summary>Runs every handler of the list, in order; one that throws is reported and the rest still run.</summary>
    private static void InvokeEach<TArg>(Action<TArg> handlers, TArg arg)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(arg);
            }
            catch (Exception e)
            {
                DebugLogger.LogException(e);
            }
        }
    }

    private void DeliverOutcome()
    {
        if (IsCancelled)
        {
            SendException(new OperationCanceledException("Cancelled"));
        }
        else if (IsFaulted)
        {
            SendException(new OperationFailedException("Error : " + Error));
        }
        else
        {
            SendCompleted();
        }
    }
}
