using Halvern.Account;
using Kestrune.Localisation;
using Services.Backend;

namespace Halvern.Manager.States;

/// <summary>
/// The "Error" state: shows the error's text and, once a return to login was asked for (the message closed, a good
/// refresh after "VersionMismatch", or a "Disconnect" soon after a resume) and more than 5 s passed, asks the library
/// for its login screen, entering the login state itself when the library refuses.
/// </summary>
public class ErrorState : PluginState
{
    private MessagePresenter? errorPresenter;
    private bool requestRelogin;
    private float timer;

    /// <summary>The error code, written by the shell after <see cref="PluginState.begin"/>.</summary>
    public string Error { get; set; } = string.Empty;

    public override string Name => "Error";

    /// <summary>The message shown, if any (tests).</summary>
    internal MessagePresenter? Message => errorPresenter;

    internal bool RequestRelogin => requestRelogin;

    public override void begin()
    {
        requestRelogin = false;
        base.begin();
        timer = 0f;
    }

    public override void update(float deltaTime)
    {
        base.update(deltaTime);
        timer += deltaTime;
        if (timer > 5f && requestRelogin)
        {
            GoToLogin();
        }
    }

    public override void firstUpdate()
    {
        PluginManager.LogAnalytics("pluginmanager_state_error",
            AnalyticsParameter.Of("from", (_machine.previousState as PluginState)?.Name ?? string.Empty),
            AnalyticsParameter.Of("to", "Error"), AnalyticsParameter.Of("error", Error));
        if (Error == "Disconnect" && (Engine.Timing.Time.UtcNow.ToLocalTime() - PluginManager.AppInForegroundTime).TotalSeconds < 30)
        {
            PluginManager.State.previousError = Error;
            requestRelogin = true;
            return;
        }
        if (Error == "VersionMismatch" && PluginManager.State.previousError != "VersionMismatch")
        {
            PluginManager.State.previousError = Error;
            FirebaseRemote.ForceRefresh = true;
            FirebaseRemote.UpdateValues(ok =>
            {
                if (ok)
                {
                    requestRelogin = true;
                }
                else
                {
                    ShowError();
                }
            });
            return;
        }
        PluginManager.State.previousError = Error;
        ShowError();
    }

    public override void end()
    {
        base.end();
        errorPresenter?.Dispose();
        errorPresenter = null;
    }

    private void ShowError()
    {
        if (!active)
        {
            return;
        }
        var text = Localisation.GetLocaleText("gui", Error, "text");
        errorPresenter = new MessagePresenter(_context.gameInitialization!.viewManager, text);
        errorPresenter.Present(OnMessageClosed);
    }

    private void OnMessageClosed()
    {
        if (Error == "VersionMismatch")
        {
            Kestrune.Util.System.OpenStore();
        }
        if (active)
        {
            requestRelogin = true;
        }
    }

    private void GoToLogin()
    {
        requestRelogin = false;
        if (!DllUtil.IsInitialized)
        {
            return;
        }
        if (!LoginManager.EnterLoginScreen())
        {
            _machine.changeState<LoginState>();
        }
    }
}
