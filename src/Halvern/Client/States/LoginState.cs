using Halvern.Account;
using Halvern.Windows;
using Services;
using Services.Attribution;
using Services.Backend;
using Services.SupportDesk;
using System.Text;
using System.Text.Json;

namespace Halvern.Manager.States;

/// <summary>
/// The "login" state: takes the device's login address, loads the "login" scene and presents the login screen; when
/// the player leaves it logged in (towards the lobby or a match), the client's session set-up runs.
/// </summary>
public class LoginState : PluginState
{
    private LoginPresenter? loginPresenter;

    public override string Name => "login";

    /// <summary>The login presenter while the state is current (tests).</summary>
    internal LoginPresenter? Presenter => loginPresenter;

    public override void begin()
    {
        base.begin();
        SetLoginUrl();
        // Additive: the windows live in scenes of their own, which replacing the loaded scenes would take away.
        Engine.Scenes.SceneManager.LoadScene(HalvernGame.LoginScene, Engine.Scenes.LoadSceneMode.Additive);
        loginPresenter = new LoginPresenter(_context.gameInitialization!.viewManager);
        loginPresenter.Present();
    }

    public override void end()
    {
        base.end();
        if (_machine.nextState is LobbyState or MatchState)
        {
            OnPlayerLoggedIn();
        }
        loginPresenter?.Dispose();
        loginPresenter = null;
    }

    /// <summary>The device's "loginurl", when set and safe, becomes the login address setting.</summary>
    private static void SetLoginUrl()
    {
        var native = LoginAddress.Accept(SettingsManager.GetNativeValue("loginurl"), "the device setting \"loginurl\"");
        if (native.Length != 0)
        {
            SettingsManager.SetValue("gameclient", "loginurl", native);
        }
    }

    internal static void OnPlayerLoggedIn()
    {
        CardRenderer.Clear();
        Halvern.StaticData.StaticData.Init();
        var services = ServiceRegistry.Current;
        if (FirebaseAuthentication.CurrentUser is { } user)
        {
            var attribution = services.Attribution;
            if (attribution.IsEnabled)
            {
                attribution.SetCustomerUserId(user.UserId);
                if (attribution.AttributionId.Length != 0)
                {
                    services.Analytics.SetUserProperty("AppsFlyer_ID", attribution.AttributionId);
                }
            }
            var debug = IsDebugServer() ? "True" : "False";
            services.Analytics.SetUserProperty("debug", debug);
            attribution.SetAdditionalData(new Dictionary<string, string> { ["debug"] = debug });
            services.Analytics.SetUserId(user.UserId);
            InitializeZendesk(user.UserId);
            services.CrashReporter.SetUserId(user.UserId);
            SetTrackingParameters(user.UserId, attribution);
        }
        PluginManager.LogAnalytics("login");
    }

    /// <summary>
    /// Whether the login address in use is another server than production: scheme, host and port compared as parsed
    /// addresses, so a look-alike host that merely starts with the production text counts as another server.
    /// </summary>
    internal static bool IsDebugServer()
    {
        var production = DeploymentSettings.Current.ProductionLoginUrl;
        var current = SettingsManager.GetValue("gameclient", "loginurl", string.Empty);
        return !LoginAddress.SameServer(current, production);
    }

    private static void InitializeZendesk(string userId)
    {
        if (ZendeskManager.Initialized)
        {
            ZendeskManager.Identity = userId;
            return;
        }
        var deployment = DeploymentSettings.Current;
        var anonymous = FirebaseRemote.Enabled && FirebaseRemote.GetValue<bool>("zendesk_use_anonymous");
        ZendeskManager.Init(deployment.SupportDeskUrl, deployment.SupportDeskAppId, deployment.SupportDeskClientId, userId, anonymous);
        // A broken article id is reported now, once, rather than when a player taps for it.
        _ = Zendesk.IsArticleId(deployment.DropChanceArticleId);
        FirebaseMessagingManager.onMessageReceived += OnPushMessage;
        try
        {
            FirebaseMessagingManager.RegisterNotifications(static token =>
            {
                if (!string.IsNullOrEmpty(token))
                {
                    Zendesk.RegisterDevice(token);
                }
            });
        }
        catch (ServiceException e)
        {
            Engine.Diagnostics.Log.Warning("support desk: push registration refused: " + e.Message);
        }
    }

    private static void OnPushMessage(PushMessage message)
    {
        if (message.Data.TryGetValue("origin", out var origin) && origin == "zendesk")
        {
            Zendesk.GetUpdatedTickets();
        }
    }

    /// <summary>Sends "SetTrackingData" at once: the desktop has no advertising identifier to wait for.</summary>
    private static void SetTrackingParameters(string userId, IAttribution attribution)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("customer_user_id", userId);
            writer.WriteString("platform", "android");
            if (attribution.IsEnabled)
            {
                writer.WriteString("appsflyer_id", attribution.AttributionId);
            }
            writer.WriteEndObject();
        }
        DllUtil.SendJsonRPC("SetTrackingData", Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
