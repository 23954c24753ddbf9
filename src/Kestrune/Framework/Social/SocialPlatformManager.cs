using Engine.Core;
using Engine.Hosting;

namespace Kestrune.Social;

/// <summary>
/// The one entry point of social sign-in: a registry of clients by service name, the device's default client whose
/// sign-ins and token requests it serialises (later callers wait for the running one), and a silent sign-in whenever
/// the application regains focus. The outside sign-in parts are handed in by the composition root.
/// </summary>
public sealed class SocialPlatformManager : Behaviour
{
    /// <summary>The default client signed in or out through the manager.</summary>
    public static event Action? OnAuthenticationChanged { add => State.onAuthenticationChanged += value; remove => State.onAuthenticationChanged -= value; }

    /// <summary>The web client identifier every Google client is made with.</summary>
    public static string GPGS_CLIENT_ID => State.gpgsClientId;

    /// <summary>The Google sign-in plugin; none: Google clients fail their sign-ins.</summary>
    public static IGoogleSignInPlugin? GoogleSignIn { get => State.googleSignIn; set => State.googleSignIn = value; }

    /// <summary>The Facebook SDK; none: the Facebook client fails its sign-ins.</summary>
    public static IFacebookSdk? Facebook { get => State.facebook; set => State.facebook = value; }

    /// <summary>Whether the games package is on the device (the default client is then "gpgs"); asked once.</summary>
    public static Func<bool> HasGamesPackage { get => State.hasGamesPackage; set => State.hasGamesPackage = value; }

    /// <summary>The platform name of the default client.</summary>
    public static string DefaultService => Default.GetPlatform();

    /// <summary>The current game's.</summary>
    internal static SocialPlatformState State => HostState<SocialPlatformState>.Current;

    private static ISocialPlatform Default => State.defaultClient ??= GetClient(State.hasGamesPackage() ? "gpgs" : "google")!;

    /// <summary>Stores the web client identifier and makes the persistent component once.</summary>
    public static void Init(string GPGS_ID)
    {
        State.gpgsClientId = GPGS_ID ?? string.Empty;
        if (!IsAlive(State.instance))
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
        var clients = State.clients;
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
        var state = State;
        state.onAuthenticated += onSuccess;
        state.onAuthenticationFailed += onError;
        if (state.isLoggingIn)
        {
            return;
        }
        state.isLoggingIn = true;
        client.Login(() =>
        {
            state.isLoggingIn = false;
            var success = state.onAuthenticated;
            state.onAuthenticated = null;
            state.onAuthenticationFailed = null;
            success?.Invoke();
            state.onAuthenticationChanged?.Invoke();
        }, error =>
        {
            state.isLoggingIn = false;
            var failure = state.onAuthenticationFailed;
            state.onAuthenticated = null;
            state.onAuthenticationFailed = null;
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
        var state = State;
        state.onTokenReceived += onSuccess;
        state.onTokenFailed += onError;
        if (state.isRequestingToken)
        {
            return;
        }
        state.isRequestingToken = true;
        client.GetToken(token => Answer(state, success: true, token), error => Answer(state, success: false, error));
    }

    public static void Logout()
    {
        var client = Default;
        if (client.IsAuthenticated())
        {
            client.Logout();
            State.onAuthenticationChanged?.Invoke();
        }
    }

    public static string? GetUserId() => Default.GetUserId();

    public static bool IsAuthenticated() => Default.IsAuthenticated();

    protected override void Awake()
    {
        if (IsAlive(State.instance) && State.instance != this)
        {
            Destroy(gameObject);
            return;
        }
        State.instance = this;
        DontDestroyOnLoad(gameObject);
        Login(null, null, silent: true);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && State.instance == this)
        {
            Login(null, null, silent: true);
        }
    }

    private static void Answer(SocialPlatformState state, bool success, string text)
    {
        state.isRequestingToken = false;
        var received = state.onTokenReceived;
        var failed = state.onTokenFailed;
        state.onTokenReceived = null;
        state.onTokenFailed = null;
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
