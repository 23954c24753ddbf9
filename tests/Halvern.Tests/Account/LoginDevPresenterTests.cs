/*
 * Drives the developer login window through its presenter, with a delegate standing in for the
 * library's login. Present builds both, records each name the delegate receives and waits until
 * the window is open; the tests then set the name, invoke the window's callback and read back the
 * window and the stored preference.
 */
using Engine.Storage;
using Halvern.Tests.Windows;
using Halvern.UI.Presenter;
using Halvern.Windows;

namespace Halvern.Tests.Account;

/// <summary>The developer login: the remembered name, the empty name, and the library's answer.</summary>
public sealed class LoginDevPresenterTests : IDisposable
{
    private readonly PopupWorld world = new();
    private readonly List<string> logins = new();

    public void Dispose()
    {
        world.Dispose();
    }

    /// <summary>
    /// The delegate's return value is the library's answer, so accepted decides whether a login
    /// succeeds.
    /// </summary>
    private (LoginDevPresenter Presenter, LoginWindow Window) Present(bool accepted)
    {
        var presenter = new LoginDevPresenter(world.Manager, name =>
        {
            logins.Add(name);
            return accepted;
        });
        presenter.Present();
        world.Driver.Until("the login window", () => presenter.View is { IsOpened: true }, 120);
        return (presenter, presenter.View!);
    }

    /// <summary>
    /// An empty name never reaches the delegate. Only an accepted login leaves the window locked;
    /// both failures unlock it for another try.
    /// </summary>
    [Theory]
    [InlineData("", false, LoginDevPresenter.EmptyUserName, true)]
    [InlineData("ann", true, "", false)]
    [InlineData("ann", false, LoginDevPresenter.FailedToLogin, true)]
    public void A_login_sends_the_name_and_shows_what_went_wrong(string typed, bool accepted, string error, bool interactable)
    {
        var (presenter, window) = Present(accepted);
        window.Username = typed;

        window.onDevLogin!();

        Assert.Equal(typed.Length == 0 ? [] : [typed], logins);
        Assert.Equal(error, window.errorField!.text);
        Assert.Equal(interactable, window.Interactable);
        // The name is stored even when the login is refused, as the third case shows.
        Assert.Equal(typed.Length == 0 ? string.Empty : typed, PlayerPrefs.GetString(LoginDevPresenter.UserNamePreference, string.Empty));
        presenter.Dispose();
    }

    [Fact]
    public void The_last_name_is_offered_again_and_the_developer_group_shows()
    {
        // Must be stored before Present, because the window is filled while it is being presented.
        PlayerPrefs.SetString(LoginDevPresenter.UserNamePreference, "bo");
        var (presenter, window) = Present(true);

        Assert.Equal("bo", window.Username);
        Assert.True(window.DevLoginGroup!.activeSelf);
        Assert.Equal(Halvern.Manager.SettingsManager.GetValue("gameclient", "loginurl", Halvern.Manager.ServiceInitialisation.GetDefaultLoginUrl()), window.loginUrl!.text);
        presenter.Dispose();
        // Disposing the presenter also takes its callback off the window.
        Assert.Null(window.onDevLogin);
    }
}
