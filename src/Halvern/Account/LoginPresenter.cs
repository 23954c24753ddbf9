using Halvern.Manager;
using Halvern.Manager.States;
using Halvern.Windows;
using Kestrune.Debugging;
using Kestrune.Localisation;
using Kestrune.UI.View;
using Services;
using Services.Backend;

namespace Halvern.Account;

/// <summary>
/// The login screen: signs the device in to the back-end (as its known user, as the account of its sign-in identity
/// by login token, or as a new anonymous user), gets a fresh ID token and hands it to the library's login. Failures
/// are shown in popups and the sign-in starts again when they close. No token reaches a log or analytics.
/// </summary>
public sealed class LoginPresenter : Presenter<LoadingScreen>
{
    private CancellationTokenSource? cancellation;
    private bool logging;
    private MessagePresenter? messagePopup;
    private ExceptionPresenter? exceptionPopup;

    public LoginPresenter(IViewManager viewManager)
        : base(viewManager)
    {
        // Full screen: it neither blocks other windows nor takes the back key; the screen stays for the next phase.
        shouldStack = false;
        closeOnStop = false;
    }

    /// <summary>True once an ID token went to the library's login (the token itself is never kept).</summary>
    public bool HasToken { get; private set; }

    /// <summary>True while a sign-in is under way.</summary>
    public bool IsLogging => logging;

    protected override void Setup()
    {
        view!.Progression = 0.5f;
        view.Text = string.Empty;
    }

    protected override void OnViewOpened() => LoginWithFirebase();

    protected override void OnDisposing()
    {
        base.OnDisposing();
        messagePopup?.Dispose();
        exceptionPopup?.Dispose();
        if (logging)
        {
            cancellation?.Cancel();
        }
        cancellation?.Dispose();
        cancellation = null;
    }

    private void LoginWithFirebase()
    {
        if (!IsPresenting)
        {
            return;
        }
        var address = SettingsManager.GetValue("gameclient", "loginurl", string.Empty);
        var debug = LoginState.IsDebugServer();
        ServiceRegistry.Current.Analytics.SetUserProperty("debug", debug ? "True" : "False");
        if (view is not null)
        {
            view.Text = debug ? address : string.Empty;
        }
        if (logging)
        {
            return;
        }
        if (view is not null)
        {
            view.Progression = 0.5f;
        }
        logging = true;
        cancellation?.Dispose();
        cancellation = new CancellationTokenSource();
        var token = cancellation.Token;
        if (FirebaseAuthentication.CurrentUser is not null)
        {
            Authenticate(token);
        }
        else if (AccountManager.SocialLoginToken.Length == 0)
        {
            SignInAnonymously(token);
        }
        else
        {
            SignInWithLoginToken(AccountManager.SocialLoginToken, token);
        }
    }

    private void SignInAnonymously(CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return;
        }
        FirebaseAuthentication.SignInAnomymously(() =>
        {
            PluginManager.LogAnalytics("login_new");
            if (!token.IsCancellationRequested)
            {
                Authenticate(token);
            }
        }, failure =>
        {
            if (!token.IsCancellationRequested)
            {
                OnFirebaseError(failure);
            }
        }, token);
    }

    private void SignInWithLoginToken(string loginToken, CancellationToken token)
    {
        FirebaseAuthentication.SignWithCustomToken(loginToken, () =>
        {
            PluginManager.LogAnalytics("login_restore");
            if (!token.IsCancellationRequested)
            {
                Authenticate(token);
            }
        }, failure =>
        {
            // A refused login token is dropped and the identity looked up again, even after a cancellation.
            if (failure.GetType() == typeof(FirebaseException))
            {
                AccountManager.ForceSocialProfilRefresh();
            }
            if (!token.IsCancellationRequested)
            {
                OnFirebaseError(failure);
            }
        }, token);
    }

    private void Authenticate(CancellationToken token)
    {
        if (view is not null)
        {
            view.Progression = 0.55f;
        }
        FirebaseAuthentication.GetToken(idToken =>
        {
            if (token.IsCancellationRequested)
            {
                return;
            }
            if (string.IsNullOrEmpty(idToken))
            {
                OnFirebaseError("Token is null");
                return;
            }
            if (view is not null)
            {
                view.Progression = 0.6f;
            }
            if (LoginManager.UserTokenLogin(idToken))
            {
                HasToken = true;
                return;
            }
            OnFirebaseError("Failed to UserTokenLogin");
        }, failure =>
        {
            if (!token.IsCancellationRequested)
            {
                OnFirebaseError(failure);
            }
        }, refresh: true);
    }

    private void OnFirebaseError(Exception? failure)
    {
        logging = false;
        if (failure is null || !IsPresenting)
        {
            return;
        }
        // The failure's type, never its text: a message may quote what was sent.
        PluginManager.LogAnalytics("login_error", AnalyticsParameter.Of("error", ErrorName(failure)));
        DebugLogger.LogException(failure);
        exceptionPopup ??= new ExceptionPresenter(viewManager, null);
        exceptionPopup.SetException(failure);
        exceptionPopup.Present(RetryAfterPopup);
    }

    private void OnFirebaseError(string code)
    {
        logging = false;
        if (!IsPresenting || string.IsNullOrEmpty(code))
        {
            return;
        }
        PluginManager.LogAnalytics("login_error", AnalyticsParameter.Of("error", code));
        messagePopup ??= new MessagePresenter(viewManager, string.Empty);
        messagePopup.SetMessage(Localisation.GetLocaleText("gui", code, "text"));
        messagePopup.Present(RetryAfterPopup);
    }

    private void RetryAfterPopup()
    {
        if (IsPresenting)
        {
            LoginWithFirebase();
        }
    }

    private static string ErrorName(Exception failure) => failure is FirebaseException firebase
        ? nameof(FirebaseException) + " " + firebase.ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : failure.GetType().Name;
}
