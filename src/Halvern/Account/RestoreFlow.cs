using Kestrune.UI.View;

namespace Halvern.Account;

/// <summary>
/// The account-restore flow. Restoring a saved account needs a social sign-in, which this build does not offer, so
/// executing it reports that at once through the error callback.
/// </summary>
public sealed class RestoreFlow : IDisposable
{
    public RestoreFlow(IViewManager viewManager, bool showErrors)
    {
        ArgumentNullException.ThrowIfNull(viewManager);
        ShowErrors = showErrors;
    }

    /// <summary>Whether the flow shows its failures itself (the tutorial's restore does not).</summary>
    public bool ShowErrors { get; }

    public bool IsInitiateFromRestore { get; set; }

    public string Service { get; set; } = string.Empty;

    public bool IsDisposed { get; private set; }

    /// <summary>Runs the flow; <paramref name="onError"/> hears why it could not.</summary>
    public void Execute(Action? onComplete, Action<string>? onError)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        onError?.Invoke($"restoring an account through \"{Service}\" is not available");
    }

    public void Dispose() => IsDisposed = true;
}
