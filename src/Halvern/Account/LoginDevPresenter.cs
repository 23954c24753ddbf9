using Engine.Storage;
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The developer login: a user name, remembered between runs, handed to the library's login by user id. Nothing in
/// the game constructs it; the developer's road signs in through the login server instead.
/// </summary>
public sealed class LoginDevPresenter : Presenter<LoginWindow>
{
    /// <summary>The stored text preference of the last user name.</summary>
    public const string UserNamePreference = "username";

    public const string EmptyUserName = "Empty User Name";
    public const string FailedToLogin = "Failed to Login";

    private readonly Action onDevLogin;

    private readonly Func<string, bool> userIdLogin;

    /// <param name="userIdLogin">The library's login by user id; the library's own when not given.</param>
    public LoginDevPresenter(IViewManager viewManager, Func<string, bool>? userIdLogin = null)
        : base(viewManager)
    {
        onDevLogin = DevLogin;
        this.userIdLogin = userIdLogin ?? LoginManager.UserIdLogin;
    }

    protected override void Setup()
    {
        var window = view!;
        window.Username = PlayerPrefs.GetString(UserNamePreference, string.Empty);
        window.IsDevLogin = true;
        window.Error = string.Empty;
        window.Log = string.Empty;
        window.Url = SettingsManager.GetValue("gameclient", "loginurl", ServiceInitialisation.GetDefaultLoginUrl());
        window.Interactable = true;
        window.onDevLogin += onDevLogin;
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (view is not null)
        {
            view.onDevLogin -= onDevLogin;
        }
    }

    private void DevLogin()
    {
        if (!IsPresenting || view is null)
        {
            return;
        }
        var name = view.Username;
        if (name.Length == 0)
        {
            view.Error = EmptyUserName;
            return;
        }
        PlayerPrefs.SetString(UserNamePreference, name);
        PlayerPrefs.Save();
        if (userIdLogin(name))
        {
            view.Interactable = false;
        }
        else
        {
            view.Error = FailedToLogin;
        }
    }
}
