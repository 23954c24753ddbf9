using Engine.Core;

namespace Kestrune.Social;

/// <summary>
/// The one entry point of social sign-in: a registry of clients by service name, the device's default client whose
/// sign-ins and token requests it serialises (later callers wait for the running one), and a silent sign-in whenever
/// the application regains focus. The outside sign-in parts are handed in by the composition root.
/// </summary>
public sealed class SocialPlatformManager : Behaviour
{
    private static SocialPlatformManager? _instance;
    private static ISocialPlatform? defaultClient;
    private static bool isLoggingIn;
    private static bool isRequestingToken;
    private static Action? onAuthenticated;
    private static Action<string>? onAuthenticationFailed;
    private static Action<string>? onTokenReceived;
    private static Action<string>? onTokenFailed;
    private static readonly Dictionary<string, ISocialPlatform> clients = new(StringComparer.Ordinal);

    /// <summary>The default client signed in or out through the manager.</summary>
    public static event Action? OnAuthenticationChanged;

    /// <summary>The web client identifier every Google client is made with.</summary>
    public static string GPGS_CLIENT_ID { get; private set; } = string.Empty;

    /// <summary>The Google sign-in plugin; none: Google clients fail their sign-ins.</summary>
    public static IGoogleSignInPlugin? GoogleSignIn { get; set; }

    /// <summary>The Facebook SDK; none: the Facebook client fails its sign-ins.</summary>
    public static IFacebookSdk? Facebook { get; set; }

    /// <summary>Whether the games package is on the device (the default client is then "gpgs"); asked once.</summary>
    public static Func<bool> HasGamesPackage { get; set; } = static () => Kestrune.Util.System.IsPackageInstalled("com.google.android.play.games");

    /// <summary>The platform name of the default client.</summary>
    public static string DefaultService => Default.GetPlatform();

    private static ISocialPlatform Default => defaultClient ??= GetClient(HasGamesPackage() ? "gpgs" : "google")!;

    /// <summary>Stores the web client identifier and makes the persistent component once.</summary>
    public static void Init(string GPGS_ID)
    {
        GPGS_CLIENT_ID = GPGS_ID ?? string.Empty;
        if (!IsAlive(_instance))
        {
            var go = new GameObject("SocialPlatformManager");
            go.AddComponent<SocialPlatformManager>();
        }
    }

    /// <summary>The client of <paramref name="service"/>, made on first request; none for an unknown service.</summary>
    public static ISocialPlatform? GetClient(string service)
    {
        if (service is null)
        {
            return null;
        }
        if (clients.TryGetValue(service, out var known))
        {
            return known;
        }
        ISocialPlatform? made = service switch
        {
            "dummy" => new DummyImpl(),
            "facebook" => new FacebookClient(),
            "google" => new GoogleClient(GPGS_CLIENT_ID, gamesSignIn: false, serverCode: false),
            "gpgs" => new GoogleClient(GPGS_CLIENT_ID, gamesSignIn: true, serverCode: false),
            "gpgsold" => new GoogleClient(GPGS_CLIENT_ID, gamesSignIn: true, serverCode: true),
            _ => null,
        };
        if (made is not null)
        {
            clients[made.GetPlatform()] = made;
        }
        return made;
    }

    /// <summary>Signs the default client in; callers arriving while a sign-in runs are served by its answer.</summary>
    public static void Login(Action? onSuccess, Action<string>? onError, bool silent)
    {
        var client = Default;
        if (client.IsAuthenticated())
        {
            onSuccess?.Invoke();
            return;
        }
        onAuthenticated += onSuccess;
        onAuthenticationFailed += onError;
        if (isLoggingIn)
        {
            return;
        }
        isLoggingIn = true;
        client.Login(() =>
        {
            isLoggingIn = false;
            var success = onAuthenticated;
            onAuthenticated = null;
            onAuthenticationFailed = null;
            success?.Invoke();
            OnAuthenticationChanged?.Invoke();
        }, error =>
        {
            isLoggingIn = false;
            var failure = onAuthenticationFailed;
            onAuthenticated = null;
            onAuthenticationFailed = null;
            failure?.Invoke(error);
        }, silent);
    }

    /// <summary>A token of the default client; callers arriving while a request runs get its answer.</summary>
    public static void GetToken(Action<string>? onSuccess, Action<string>? onError)
    {
        var client = Default;
        if (!client.IsAuthenticated())
        {
            onError?.Invoke("NOT_LOGGED_IN");
            return;
        }
        onTokenReceived += onSuccess;
        onTokenFailed += onError;
        if (isRequestingToken)
        {
            return;
        }
        isRequestingToken = true;
        client.GetToken(token => Answer(success: true, token), error => Answer(success: false, error));
    }

    public static void Logout()
    {
        var client = Default;
        if (client.IsAuthenticated())
        {
            client.Logout();
            OnAuthenticationChanged?.Invoke();
        }
    }

    public static string? GetUserId() => Default.GetUserId();

    public static bool IsAuthenticated() => Default.IsAuthenticated();

    /// <summary>Forgets every client, callback and the component (tests; a host restart). The outside parts stay.</summary>
    public static void ResetStatics()
    {
        if (IsAlive(_instance))
        {
            Destroy(_instance!.gameObject);
        }
        _instance = null;
        defaultClient = null;
        isLoggingIn = false;
        isRequestingToken = false;
        onAuthenticated = null;
        onAuthenticationFailed = null;
        onTokenReceived = null;
        onTokenFailed = null;
        OnAuthenticationChanged = null;
        clients.Clear();
        GPGS_CLIENT_ID = string.Empty;
        FacebookClient.ResetStatics();
    }

    protected override void Awake()
    {
        if (IsAlive(_instance) && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        Login(null, null, silent: true);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && _instance == this)
        {
            Login(null, null, silent: true);
        }
    }

    private static void Answer(bool success, string text)
    {
        isRequestingToken = false;
        var received = onTokenReceived;
        var failed = onTokenFailed;
        onTokenReceived = null;
        onTokenFailed = null;
        if (success)
        {
            received?.Invoke(text);
        }
        else
        {
            failed?.Invoke(text);
        }
    }
}
