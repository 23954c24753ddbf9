/*
 * Makes the Google restore callback close the popup, so invoking it restores no account; no other
 * callback is set here.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupRestoreAccount"/> alone: its service buttons.</summary>
public sealed class PopupRestoreAccountTestPresenter : FakePresenter<PopupRestoreAccount>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.onRestoreGoogle = view.Close;
    }
}
