/*
 * Gives the busy popup one localised message, looked up under login_connecting in the gui texts,
 * when there is a view.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupLoading"/> alone: the busy indicator.</summary>
public sealed class PopupLoadingTestPresenter : FakePresenter<PopupLoading>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.Message = Kestrune.Localisation.Localisation.GetLocaleText("gui", "login_connecting", "text");
    }
}
