/*
 * Points onUnsecure at the view's own Close, so that choice just dismisses the popup; no linking
 * callback is set here.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupSecureAccount"/> alone: its link buttons.</summary>
public sealed class PopupSecureAccountTestPresenter : FakePresenter<PopupSecureAccount>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.onUnsecure = view.Close;
    }
}
