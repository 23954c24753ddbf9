/*
 * Sets onShowPrivacy to null, so this presenter attaches no action for showing the privacy text.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupPrivacy"/> alone: the consent question.</summary>
public sealed class PopupPrivacyTestPresenter : FakePresenter<PopupPrivacy>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.onShowPrivacy = null;
    }
}
