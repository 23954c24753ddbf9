using Kestrune.UI.View;

namespace Halvern.UI.Flow;

/// <summary>
/// A cancellable, multi-step procedure of the interface that shows its own popups and ends once, with completion or
/// with an error text. Each run gets a new cancellation token; callbacks of an earlier run check their own.
/// </summary>
public abstract class UIFlow : Kestrune.Loading.ICancellable, IDisposable
{
    protected readonly IViewManager viewManager;
    private bool disposed;
    private CancellationTokenSource? cancellation;
    private Action? onComplete;
    private Action<string>? onError;

    protected UIFlow(IViewManager viewManager) => this.viewManager = viewManager ?? throw new ArgumentNullException(nameof(viewManager));

    public bool IsRunning { get; private set; }

    /// <summary>True whenever the flow is not running.</summary>
    public virtual bool IsCancelled => !IsRunning;

    public bool IsDisposed => disposed;

    /// <summary>Starts a run; ignored while running or after disposal.</summary>
    public void Execute(Action? onComplete, Action<string>? onError)
    {
        if (IsRunning || disposed)
        {
            return;
        }
        this.onComplete = onComplete;
        this.onError = onError;
        IsRunning = true;
        cancellation?.Dispose();
        cancellation = new CancellationTokenSource();
        OnStart(cancellation.Token);
    }

    /// <summary>Stops the run without any callback; the popups shown stay open. False when not running.</summary>
    public virtual bool Cancel()
    {
        if (!IsRunning)
        {
            return false;
        }
        IsRunning = false;
        cancellation?.Cancel();
        return true;
    }

    public virtual void Dispose()
    {
        if (disposed)
        {
            return;
        }
        if (IsRunning)
        {
            Cancel();
        }
        disposed = true;
        OnDisposing();
        GC.SuppressFinalize(this);
    }

    protected abstract void OnStart(CancellationToken cancellationToken);

    protected virtual void OnDisposing()
    {
    }

    protected void FlowComplete()
    {
        IsRunning = false;
        onComplete?.Invoke();
    }

    protected void FlowFailed(string error)
    {
        IsRunning = false;
        onError?.Invoke(error);
    }
}
