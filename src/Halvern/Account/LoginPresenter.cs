using Halvern.Windows;
using Kestrune.Debugging;
using Kestrune.Localisation;
using Kestrune.UI.View;
using Services;
using Services.Backend;

namespace Halvern.Account;

/// <summary>
/// The login screen: behind a connecting text it signs in to the back-end (its current user, else anonymously) and
/// gets an ID token for the library's login. A refused sign-in is shown in the message popup.
/// </summary>
public sealed class LoginPresenter : Presenter<LoadingScreen>
{
    private MessagePresenter? failure;

    public LoginPresenter(IViewManager viewManager)
        : base(viewManager)
    {
        shouldStack = false;
    }

    /// <summary>The signed-in user, once known.</summary>
    public BackendUser? User { get; private set; }

    /// <summary>True once the ID token arrived (the token itself is handed on, never kept in view or logs).</summary>
    public bool HasToken => token is not null;

    /// <summary>Raised with the ID token once it arrived; the library's login takes it.</summary>
    public event Action<string>? tokenReady;

    private string? token;

    protected override void Setup()
    {
        view!.Progression = 0f;
        view.Text = Localisation.GetLocaleText("gui", "login_connecting", "text");
    }

    protected override void OnViewOpened()
    {
        var authentication = ServiceRegistry.Current.Authentication;
        if (authentication.CurrentUser is { } known)
        {
            OnSignedIn(known, string.Empty);
        }
        else
        {
            authentication.SignInAnonymously(OnSignedIn);
        }
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        failure?.Dispose();
    }

    private void OnSignedIn(BackendUser? user, string error)
    {
        if (IsDisposed)
        {
            return;
        }
        if (user is null)
        {
            ShowFailure(error);
            return;
        }
        User = user;
        if (view is not null)
        {
            view.Progression = 0.5f;
        }
        ServiceRegistry.Current.Authentication.GetIdToken(OnToken);
    }

    private void OnToken(string? idToken, string error)
    {
        if (IsDisposed)
        {
            return;
        }
        if (idToken is null)
        {
            ShowFailure(error);
            return;
        }
        token = idToken;
        if (view is not null)
        {
            view.Progression = 1f;
        }
        tokenReady?.Invoke(idToken);
    }

    /// <summary>The library refused the login with the token: the screen shows its failure.</summary>
    public void LoginRefused() => ShowFailure("the game refused the login");

    private void ShowFailure(string error)
    {
        DebugLogger.LogException(new InvalidOperationException("sign-in failed: " + error));
        failure?.Dispose();
        failure = new MessagePresenter(viewManager, Localisation.GetLocaleText("gui", "login_failed", "text"));
        failure.Present();
    }
}
