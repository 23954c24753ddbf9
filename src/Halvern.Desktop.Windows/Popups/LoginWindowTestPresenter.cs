/*
 * Fills the login window with a local address, the developer login flag, a user name and a
 * localised log line; with a null view it does nothing.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="LoginWindow"/> alone: the developer login.</summary>
public sealed class LoginWindowTestPresenter : FakePresenter<LoginWindow>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.Url = "http://127.0.0.1:8913/login";
        view.IsDevLogin = true;
        view.Username = "developer";
        view.Log = Kestrune.Localisation.Localisation.GetLocaleText("gui", "login_ready", "text");
    }
}
