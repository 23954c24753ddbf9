using System.Text.Json;
using Engine.Diagnostics;
using Kestrune.Debugging;
using Kestrune.Loading;
using Services;
using Services.Backend;

namespace Halvern.Manager;

/// <summary>
/// Starts the outside services besides the native library: crash reports and the back-end services at once, and, once
/// the player accepted the privacy terms, analytics collection, install attribution and push. A loading operation that
/// does no work when stepped: it completes through the services' answers.
/// </summary>
public sealed class ServiceInitialisation : ILoadingOperation
{
    /// <summary>The remote-configuration key of the login server's address.</summary>
    public const string LoginUrlKey = "client_gameclient_loginurl";

    private static readonly string[] attributionKeys = ["af_status", "media_source", "campaign", "ad_id", "campaign_id", "adset_id", "adset"];

    private bool complianceAccepted;
    private bool firebaseInitialized;

    public ServiceInitialisation() => InitFirebase();

    public float Progress => firebaseInitialized ? 1f : 0f;

    public bool Done => Error.Length != 0 || firebaseInitialized;

    public bool IsFaulted => Error.Length != 0;

    public string Error { get; private set; } = string.Empty;

    public bool IsCancelled => false;

    public object? Current => null;

    /// <summary>
    /// The login server's address: the device setting "loginurl" when set and acceptable (https, or http to this
    /// machine), else the deployment's production address.
    /// </summary>
    public static string GetDefaultLoginUrl()
    {
        var native = LoginAddress.Accept(SettingsManager.GetNativeValue("loginurl"), "the device setting \"loginurl\"");
        return native.Length != 0 ? native : DeploymentSettings.Current.ProductionLoginUrl;
    }

    /// <summary>The player-profile service beside the login server.</summary>
    public static string GetDefaultProfilesUrl() => GetDefaultLoginUrl().Replace("game-login", "game-profiles", StringComparison.Ordinal)
        .Replace("8091", "8914", StringComparison.Ordinal);

    /// <summary>Whether the platform's services package is recent enough.</summary>
    public static bool CheckGooglePlayServicesVerison() => Kestrune.Util.System.IsPackageVersion("com.google.android.gms", 12451000);

    public ILoadingOperation[] GetDependantOperations() => [];

    public bool MoveNext() => !firebaseInitialized && Error.Length == 0;

    /// <exception cref="NotImplementedException">Always: the intro steps this operation through its loader.</exception>
    public void Run(Action? onDone = null) => throw new NotImplementedException("ServiceInitialisation is stepped by its loader, never run");

    public bool Cancel() => false;

    public void Dispose()
    {
    }

    public void DisposeOperation()
    {
    }

    public void Reset()
    {
    }

    /// <summary>The consent steps, once: crash reports and analytics on, attribution started, push registered.</summary>
    public void ComplianceAccepted()
    {
        if (complianceAccepted)
        {
            return;
        }
        complianceAccepted = true;
        OnComplianceAccepted();
        OnNotificationAccepted();
    }

    private static ServiceRegistry Services => ServiceRegistry.Current;

    private void InitFirebase()
    {
        Swallow("crash reports", static () => Services.CrashReporter.SetCrashlyticsCollectionEnabled(true));
        FirebaseManager.Init(ok =>
        {
            if (!ok)
            {
                Error = "Failed to initialize Firebase";
                return;
            }
            OnFirebaseInitialized();
        });
    }

    private void OnFirebaseInitialized()
    {
        DebugLogger.onException -= ReportException;
        DebugLogger.onException += ReportException;
        try
        {
            FirebaseAuthentication.Init();
        }
        catch (Exception e)
        {
            Error = "Failed to initialize Firebase Auth : " + e.Message;
            return;
        }
        var deployment = DeploymentSettings.Current;
        Swallow("dynamic links", () => FirebaseDynamicLinks.Init(deployment.AppStoreId, deployment.MakerWebAddress, deployment.DeepLinkDomain));
        Swallow("remote configuration", static () =>
        {
            FirebaseRemote.Init(new Dictionary<string, object> { [LoginUrlKey] = GetDefaultLoginUrl() });
            var native = LoginAddress.Accept(SettingsManager.GetNativeValue("loginurl"), "the device setting \"loginurl\"");
            if (native.Length != 0)
            {
                FirebaseRemote.SetDefault(LoginUrlKey, native);
            }
        });
        firebaseInitialized = true;
    }

    private static void ReportException(Exception exception) => Services.CrashReporter.LogException(exception);

    private void OnComplianceAccepted()
    {
        Swallow("crash reports", static () => Services.CrashReporter.SetCrashlyticsCollectionEnabled(true));
        Swallow("analytics", static () =>
        {
            Services.Analytics.SetAnalyticsCollectionEnabled(true);
            Services.Analytics.SetUserProperty("build_number", Kestrune.Util.System.GetBuildNumber());
        });
        Swallow("attribution", () =>
        {
            var deployment = DeploymentSettings.Current;
            var attribution = Services.Attribution;
            attribution.Start(deployment.AttributionDeveloperKey, deployment.AppStoreId, string.Empty);
            attribution.ConversionDataReceived += SetAttributionData;
            if (attribution.ConversionData is { } known)
            {
                SetAttributionData(known);
            }
        });
    }

    private static void OnNotificationAccepted() =>
        Swallow("push registration", static () => FirebaseMessagingManager.RegisterNotifications(static token =>
        {
            // May arrive off the main thread: only hand the token on.
            if (!string.IsNullOrEmpty(token))
            {
                Services.Attribution.SetNotificationToken(token);
            }
        }));

    /// <summary>Copies the known attribution keys of <paramref name="conversionData"/> to analytics user properties; other data is logged and ignored.</summary>
    internal static void SetAttributionData(string conversionData)
    {
        var analytics = Services.Analytics;
        try
        {
            using var document = JsonDocument.Parse(conversionData);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("attribution conversion data is not a JSON object; ignored");
                return;
            }
            foreach (var key in attributionKeys)
            {
                if (document.RootElement.TryGetProperty(key, out var value) && Text(value) is { Length: > 0 } text)
                {
                    analytics.SetUserProperty(key, text);
                }
            }
        }
        catch (JsonException e)
        {
            Log.Warning("attribution conversion data is not JSON (" + e.Message + "); ignored");
            return;
        }
        if (Services.Attribution.AttributionId is { Length: > 0 } id)
        {
            analytics.SetUserProperty("AppsFlyer_ID", id);
        }
    }

    private static string Text(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? string.Empty,
        JsonValueKind.Null or JsonValueKind.Undefined => string.Empty,
        _ => value.GetRawText(),
    };

    // These steps may fail without stopping the start-up; the failure is still logged.
    private static void Swallow(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Warning($"service start-up: {step} failed: {e.Message}");
        }
    }
}
