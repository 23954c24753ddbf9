/*
 * Subscribes to the popup's feedback event in Setup and, for a press while the popup is presented,
 * logs "feedback" to analytics before opening the support desk's ticket list.
 */
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.UI.View;
using Services.SupportDesk;

namespace Halvern.UI.Presenter;

/// <summary>A one-button popup that opens the player's support requests.</summary>
public sealed class FeedbackPresenter : Presenter<PopupFeedback>
{
    private readonly Action onFeedback;

    public FeedbackPresenter(IViewManager viewManager)
        : base(viewManager) => onFeedback = OnFeedback;

    protected override void Setup() => view!.onFeedback += onFeedback;

    protected override void OnDisposing()
    {
        base.OnDisposing();
        // The view can still be null here, and then there is no window to detach the handler from.
        if (view is not null)
        {
            view.onFeedback -= onFeedback;
        }
    }

    private void OnFeedback()
    {
        if (!IsPresenting)
        {
            return;
        }
        PluginManager.LogAnalytics("feedback");
        Zendesk.ShowTicketList();
    }
}
