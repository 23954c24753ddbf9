using Engine.Threading;
using Kestrune.Social;
using Services.Social;

namespace Halvern.Account;

/// <summary>The Facebook SDK over the local sign-in provider; its answers come on the main thread.</summary>
public sealed class LocalFacebookSdk(LocalSignInProvider provider) : IFacebookSdk
{
    private readonly LocalSignInProvider provider = provider ?? throw new ArgumentNullException(nameof(provider));

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken is not null;

    public FacebookAccessToken? CurrentAccessToken { get; private set; }

    /// <summary>How long a new access token lives (fixtures shorten it).</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(1);

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        IsInitialized = true;
        MainThreadQueue.Current.Post(onInitComplete);
    }

    public void ActivateApp()
    {
    }

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback) =>
        Answer(silent: false, callback);

    public void LogOut()
    {
        CurrentAccessToken = null;
        provider.SignOut();
    }

    public void RefreshCurrentAccessToken(Action<FacebookLoginResult> callback) => Answer(silent: true, callback);

    /// <summary>The Facebook user ids of the signed-in account's friends (fixtures set them).</summary>
    public List<string> Friends { get; } = new();

    /// <summary>The messages of the app requests sent (tests).</summary>
    public List<string> AppRequests { get; } = new();

    /// <summary>How many graph requests were made (tests).</summary>
    public int GraphRequests { get; private set; }

    public void Graph(string path, Action<string, string> callback)
    {
        GraphRequests++;
        // The friends the graph gives, written by a JSON writer from the fixture's ids.
        var body = System.Text.Json.JsonSerializer.Serialize(new { data = Friends.Select(static id => new { id, name = string.Empty }).ToArray() });
        MainThreadQueue.Current.Post(() => callback(string.Empty, body));
    }

    public void AppRequest(string message, string title, string data) => AppRequests.Add(message ?? string.Empty);

    // The provider is asked off the main thread; the token, with its expiry on the engine clock, is made back on it.
    private void Answer(bool silent, Action<FacebookLoginResult> callback) =>
        MainThreadQueue.Current.RunInBackground(() => provider.SignIn(silent) is { } user ? (user.FacebookId, provider.Token(user.Name, "facebook")) : default,
            signedIn =>
            {
                if (signedIn.FacebookId is null)
                {
                    callback(new FacebookLoginResult(null, Cancelled: true, null));
                    return;
                }
                CurrentAccessToken = new FacebookAccessToken(signedIn.Item2, signedIn.FacebookId, Engine.Timing.Time.UtcNow + TokenLifetime);
                callback(new FacebookLoginResult(null, Cancelled: false, CurrentAccessToken));
            }, _ => callback(new FacebookLoginResult("FAILURE", Cancelled: false, null)));
}
