/*
 * Connects the popup's service buttons to one RestoreFlow that it owns. A button handler passes
 * its service id to Start, which sets the flow's Service and executes it; the flow then shows its
 * own questions, wait popup and errors. The handlers are attached in Setup and detached at
 * disposal.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Account;

/// <summary>The restore-account popup: each service button starts the restore flow for that service, above it.</summary>
public sealed class RestoreAccountPresenter : Presenter<PopupRestoreAccount>
{
    private readonly RestoreFlow restoreFlow;

    public RestoreAccountPresenter(IViewManager viewManager)
        : base(viewManager) => restoreFlow = new RestoreFlow(viewManager, showErrors: true) { IsInitiateFromRestore = true };

    /// <summary>The flow its buttons start (tests).</summary>
    internal RestoreFlow Restore => restoreFlow;

    protected override void Setup()
    {
        view!.onRestoreFacebook += RestoreFacebook;
        view.onRestoreGameCenter += RestoreGameCenter;
        view.onRestoreGPGS += RestoreGpgs;
        view.onRestoreGPGSOld += RestoreGpgsOld;
        view.onRestoreGoogle += RestoreGoogle;
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        // Disposing the flow cancels a run in progress, so its pending callbacks stop at their
        // next token check.
        restoreFlow.Dispose();
        if (view is not null)
        {
            view.onRestoreFacebook -= RestoreFacebook;
            view.onRestoreGameCenter -= RestoreGameCenter;
            view.onRestoreGPGS -= RestoreGpgs;
            view.onRestoreGPGSOld -= RestoreGpgsOld;
            view.onRestoreGoogle -= RestoreGoogle;
        }
    }

    private void RestoreFacebook() => Start("facebook");

    private void RestoreGpgs() => Start("gpgs");

    private void RestoreGpgsOld() => Start("gpgsold");

    private void RestoreGoogle() => Start("google");

    // This build has no Game Center sign-in.
    private void RestoreGameCenter()
    {
    }

    private void Start(string service)
    {
        // Service must be set first, since Execute reads it at once through OnStart.
        restoreFlow.Service = service;
        // No callbacks are needed because the flow shows its errors itself.
        restoreFlow.Execute(null, null);
    }
}
