using Engine.Threading;
using Kestrune.Social;
using Services.Social;

namespace Halvern.Account;

/// <summary>The Facebook SDK over the local sign-in provider; its answers come on the main thread.</summary>
public sealed class LocalFacebookSdk(LocalSignInProvider provider) : IFacebookSdk
{
    private readonly LocalSignInProvider provider = provider ?? throw new ArgumentNullException(nameof(provider));
    private string? accountName;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken is not null;

    public FacebookAccessToken? CurrentAccessToken { get; private set; }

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
        accountName = null;
        provider.SignOut();
    }

    public void RefreshCurrentAccessToken(Action<FacebookLoginResult> callback) => Answer(silent: true, callback);

    /// <summary>The messages of the app requests sent (tests).</summary>
    public List<string> AppRequests { get; } = new();

    /// <summary>How many graph requests were made (tests).</summary>
    public int GraphRequests { get; private set; }

    /// <summary>The friend list of the signed-in account, from the provider (fixtures make friends there).</summary>
    public void Graph(string path, Action<string, string> callback)
    {
        GraphRequests++;
        if (accountName is not { } name)
        {
            MainThreadQueue.Current.Post(() => callback("NOT_AUTHENTICATED", string.Empty));
            return;
        }
        MainThreadQueue.Current.RunInBackground(
            () => System.Text.Json.JsonSerializer.Serialize(new { data = provider.FriendsOf(name).Select(static f => new { id = f.FacebookId, name = f.Name }).ToArray() }),
            body => callback(string.Empty, body),
            _ => callback("FAILURE", string.Empty));
    }

    public void AppRequest(string message, string title, string data) => AppRequests.Add(message ?? string.Empty);

    // The provider is asked off the main thread; the token, with the provider's lifetime on the engine clock, is made back on it.
    private void Answer(bool silent, Action<FacebookLoginResult> callback) =>
        MainThreadQueue.Current.RunInBackground(
            () => provider.SignIn(silent) is { } user ? new SignedIn(user, provider.TokenWithLifetime(user.Name, "facebook")) : null,
            signedIn =>
            {
                if (signedIn is null)
                {
                    callback(new FacebookLoginResult(null, Cancelled: true, null));
                    return;
                }
                accountName = signedIn.User.Name;
                CurrentAccessToken = new FacebookAccessToken(signedIn.Token.Token, signedIn.User.FacebookId, Engine.Timing.Time.UtcNow + signedIn.Token.Lifetime);
                callback(new FacebookLoginResult(null, Cancelled: false, CurrentAccessToken));
            }, _ => callback(new FacebookLoginResult("FAILURE", Cancelled: false, null)));

    private sealed record SignedIn(ProviderUser User, (string Token, TimeSpan Lifetime) Token);
}
