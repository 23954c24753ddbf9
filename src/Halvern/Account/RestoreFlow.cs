using Kestrune.UI.View;

namespace Halvern.Account;

/// <summary>
/// The account-restore flow. Restoring a saved account needs a social sign-in, which this build does not offer, so
/// executing it reports that at once through the error callback.
/// </summary>
public sealed class RestoreFlow : IDisposable
{
    private readonly IViewManager viewManager;
    private readonly bool showErrors;

    public RestoreFlow(IViewManager viewManager, bool showErrors)
    {
        this.viewManager = viewManager ?? throw new ArgumentNullException(nameof(viewManager));
        this.showErrors = showErrors;
    }

    public bool IsInitiateFromRestore { get; set; }

    public string Service { get; set; } = string.Empty;

    public bool IsDisposed { get; private set; }

    /// <summary>Runs the flow; <paramref name="onError"/> hears why it could not.</summary>
    public void Execute(Action? onComplete, Action<string>? onError)
    {
        _ = viewManager;
        _ = showErrors;
        _ = onComplete;
        onError?.Invoke($"restoring an account through \"{Service}\" is not available");
    }

    public void Dispose() => IsDisposed = true;
}
