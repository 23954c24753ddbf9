using Kestrune.Debugging;
using Kestrune.Loading;
using Kestrune.Runner;

namespace Kestrune.UI.View;

/// <summary>
/// The controller of one window type: it requests the window from the view manager, waits for it and for the extra
/// loads a derived presenter adds, fills it (<see cref="Setup"/>), opens it above every stacked window, blocks the
/// windows under it while shown, and closes it on <see cref="Stop"/>. It is itself a loading operation, so others can
/// wait until its window is ready. Main thread only.
/// </summary>
public abstract class Presenter<T> : IPresenter
    where T : class, IView
{
    /// <summary>The window, once the loads are done; null before and when loading failed.</summary>
    protected T? view;

    /// <summary>Whether <see cref="Stop"/> closes the window.</summary>
    protected bool closeOnStop;

    /// <summary>Whether the window goes on the stack and blocks the windows under it; false for full-screen and in-match windows.</summary>
    protected bool shouldStack;

    /// <summary>The manager the window was requested from.</summary>
    protected readonly IViewManager viewManager;

    private readonly List<ILoadingOperation> dependantOperations = new();
    private readonly ILoadingOperation<IView?> viewOperation;
    private readonly Action openView;
    private readonly Action onViewClosedByWindow;
    private bool stacked;
    private IReadOnlyList<IView>? blockedUnder;
    private bool viewOpened;
    private bool disposedValue;
    private bool disposing;
    private string failure = "";
    private Action? onFinished;

    protected Presenter(IViewManager viewManager)
    {
        this.viewManager = viewManager ?? throw new ArgumentNullException(nameof(viewManager));
        closeOnStop = true;
        shouldStack = true;
        openView = OpenView;
        onViewClosedByWindow = OnClosedByWindow;
        viewOperation = viewManager.RequestView<T>();
        dependantOperations.Add(viewOperation);
    }

    /// <summary>The window, or null.</summary>
    public T? View => view;

    public bool IsPresenting { get; private set; }

    /// <summary>The loads are finished and the window is set up.</summary>
    public bool Done { get; private set; }

    public bool IsCancelled { get; private set; }

    /// <summary>Whether the presenter has been disposed.</summary>
    protected bool IsDisposed => disposedValue;

    public virtual float Progress
    {
        get
        {
            if (dependantOperations.Count == 0)
            {
                return 1f;
            }
            float sum = 0f;
            for (int i = 0; i < dependantOperations.Count; i++)
            {
                var op = dependantOperations[i];
                sum += op.Done ? 1f : op.Progress;
            }
            return sum / dependantOperations.Count;
        }
    }

    /// <summary>A load faulted; this stays readable after the presenter disposed itself over it.</summary>
    public virtual bool IsFaulted
    {
        get
        {
            if (failure.Length > 0)
            {
                return true;
            }
            for (int i = 0; i < dependantOperations.Count; i++)
            {
                if (dependantOperations[i].IsFaulted)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public virtual string Error
    {
        get
        {
            if (failure.Length > 0)
            {
                return failure;
            }
            for (int i = 0; i < dependantOperations.Count; i++)
            {
                var op = dependantOperations[i];
                if (op.IsFaulted)
                {
                    return op.GetType().Name + ": " + op.Error;
                }
            }
            return "";
        }
    }

    public object? Current => null;

    public virtual void Present(Action? onFinished = null)
    {
        ThrowIfDisposed();
        if (IsPresenting)
        {
            return;
        }
        this.onFinished = onFinished;
        if (shouldStack && blockedUnder is null)
        {
            // Every window shown now ends up under this one, which opens above them all.
            blockedUnder = viewManager.BlockUnder(view);
        }
        IsPresenting = true;
        OpenView();
    }

    public virtual void Stop()
    {
        ThrowIfDisposed();
        if (!IsPresenting || !closeOnStop)
        {
            return;
        }
        if (view is not null && viewOpened)
        {
            view.Close();
        }
        else
        {
            // Nothing is open yet: presenting ends now, and the open that the finished loads would do is skipped.
            StopPresenting();
        }
    }

    public virtual ILoadingOperation[] GetDependantOperations() => dependantOperations.ToArray();

    public virtual void DisposeOperation() => Dispose();

    public virtual void Run(Action? onDone = null)
    {
        ThrowIfDisposed();
        CoroutineHolder.ExecuteOperation(this, onDone);
    }

    /// <summary>Releases the presenter once: <see cref="OnDisposing"/> runs, then it is marked disposed.</summary>
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (disposedValue || disposing)
        {
            return;
        }
        disposing = true;
        try
        {
            OnDisposing();
        }
        finally
        {
            disposedValue = true;
        }
    }

    public virtual bool Cancel()
    {
        if (!Done)
        {
            IsCancelled = true;
            for (int i = 0; i < dependantOperations.Count; i++)
            {
                dependantOperations[i].Cancel();
            }
        }
        return IsCancelled;
    }

    /// <summary>One step of the loads; false once the window is set up (the step after), a load failed, or the presenter was disposed.</summary>
    public virtual bool MoveNext()
    {
        if (Done || disposedValue)
        {
            return false;
        }
        bool allDone = true;
        for (int i = 0; i < dependantOperations.Count; i++)
        {
            var op = dependantOperations[i];
            if (op.MoveNext())
            {
                allDone = false;
            }
            else if (op.IsFaulted)
            {
                return false;
            }
        }
        if (allDone && !disposedValue)
        {
            if (!viewOperation.IsFaulted && !viewOperation.IsCancelled && viewOperation.Result is { } loaded)
            {
                view = (T)loaded;
                Setup();
            }
            Done = true;
        }
        return true;
    }

    public void Reset()
    {
    }

    /// <summary>Adds a load that must finish before the window is set up and opened.</summary>
    protected void AddDependantOperation(ILoadingOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        dependantOperations.Add(operation);
    }

    /// <summary>Fills the window once it is found, before it opens.</summary>
    protected abstract void Setup();

    /// <summary>Called when the window has closed, before presenting ends.</summary>
    protected virtual void OnViewClosed()
    {
    }

    /// <summary>Called right after the window was told to open.</summary>
    protected virtual void OnViewOpened()
    {
    }

    /// <summary>
    /// Called once at disposal: a presenting presenter stops at once (the window is closed without animation), then
    /// every dependant operation is given back. Overrides call this.
    /// </summary>
    protected virtual void OnDisposing()
    {
        if (IsPresenting)
        {
            // The window's closed state calls the close handler, which stops presenting; without an open window, stop here.
            if (view is not null && viewOpened)
            {
                view.ForceClose();
            }
            if (IsPresenting)
            {
                StopPresenting();
            }
        }
        for (int i = 0; i < dependantOperations.Count; i++)
        {
            dependantOperations[i].DisposeOperation();
        }
        dependantOperations.Clear();
    }

    protected void HideOtherViews() => viewManager.HideAllExcept(view);

    protected void ShowAll() => viewManager.ShowAll();

    /// <summary>The sink of failures reported to derived presenters: cancellations are silent, the rest logged; both dispose.</summary>
    protected void OnException(Exception exception)
    {
        if (exception is not OperationCanceledException)
        {
            DebugLogger.LogException(exception);
        }
        Dispose();
    }

    private void OpenView()
    {
        if (!IsPresenting)
        {
            return;
        }
        if (IsFaulted)
        {
            // Kept, since disposal gives the failed loads back: the owner tells a failure from a normal end by it.
            failure = Error;
            Dispose();
            return;
        }
        if (!Done)
        {
            Run(openView);
            return;
        }
        if (disposedValue)
        {
            return;
        }
        if (view is null)
        {
            Dispose();
            return;
        }
        view.SortingOrder = viewManager.GetMaximalSortingOrder() + 10;
        if (shouldStack && !stacked)
        {
            viewManager.AddToStack(view);
            stacked = true;
        }
        viewOpened = true;
        view.Open(onViewClosedByWindow);
        OnViewOpened();
    }

    private void OnClosedByWindow()
    {
        viewOpened = false;
        OnViewClosed();
        StopPresenting();
    }

    private void StopPresenting()
    {
        IsPresenting = false;
        if (stacked)
        {
            viewManager.RemoveFromStack(view!);
            stacked = false;
        }
        if (blockedUnder is not null)
        {
            viewManager.UnblockUnder(blockedUnder);
            blockedUnder = null;
        }
        onFinished?.Invoke();
    }

    private void ThrowIfDisposed()
    {
        if (disposedValue)
        {
            throw new InvalidOperationException("Presenter is disposed " + GetType().Name);
        }
    }
}
