using Halvern.Windows;
using Kestrune.Loading;
using Kestrune.UI.View;

namespace Halvern.Manager.States;

/// <summary>
/// The hand-over between phases: requested when a phase begins, and opened empty (progress 0, no text) when it ends,
/// so the next phase starts behind a blank loading screen.
/// </summary>
internal sealed class LoadingScreenCover
{
    private ILoadingOperation<IView?>? request;

    /// <summary>Requests the loading screen and steps the request once.</summary>
    public void Request(IViewManager viewManager)
    {
        request?.DisposeOperation();
        request = viewManager.RequestView<LoadingScreen>();
        request.MoveNext();
    }

    /// <summary>Opens the loading screen empty when the request has produced it, then gives the request back.</summary>
    public void Cover()
    {
        if (request is null)
        {
            return;
        }
        if (request.Done && !request.IsFaulted && request.Result is LoadingScreen screen)
        {
            screen.Progression = 0f;
            screen.Text = string.Empty;
            screen.Open();
        }
        request.DisposeOperation();
        request = null;
    }
}
