/*
 * Wires the feedback callback to the view's own Close, so invoking it dismisses the popup and
 * nothing else.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupFeedback"/> alone: the feedback prompt.</summary>
public sealed class PopupFeedbackTestPresenter : FakePresenter<PopupFeedback>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.onFeedback = view.Close;
    }
}
