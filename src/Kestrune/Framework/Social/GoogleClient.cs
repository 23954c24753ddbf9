using Kestrune.Tasks;

namespace Kestrune.Social;

/// <summary>
/// Google sign-in, plain ("google") or through the games sign-in ("gpgs"), whose tokens are ID tokens, or the old
/// games sign-in ("gpgsold"), whose tokens are one-use server codes: every code after the first signs in again.
/// </summary>
public sealed class GoogleClient : ISocialPlatform
{
    private readonly string _platform;
    private readonly GoogleSignInConfiguration configuration;
    private readonly bool useServerCode;
    private GoogleSignInUser? _user;
    private bool initialCodeUsed;
    private bool isLoggingIn;

    public GoogleClient(string webClientId, bool gamesSignIn, bool serverCode)
    {
        useServerCode = serverCode;
        configuration = new GoogleSignInConfiguration(webClientId ?? string.Empty, gamesSignIn, RequestIdToken: !serverCode, RequestAuthCode: serverCode, ForceTokenRefresh: true);
        _platform = !gamesSignIn ? "google" : serverCode ? "gpgsold" : "gpgs";
    }

    public void Login(Action? onSucess, Action<string>? onFailed, bool silent)
    {
        if (isLoggingIn)
        {
            throw new InvalidOperationException("Already login in");
        }
        if (SocialPlatformManager.GoogleSignIn is not { } plugin)
        {
            onFailed?.Invoke("FAILURE");
            return;
        }
        isLoggingIn = true;
        Task<GoogleSignInUser> task;
        try
        {
            task = plugin.SignIn(configuration, silent);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            task = Task.FromException<GoogleSignInUser>(e);
        }
        task.ContinueOnMainThread(done =>
        {
            isLoggingIn = false;
            if (done.IsCanceled)
            {
                onFailed?.Invoke("CANCELLED");
            }
            else if (done.IsFaulted)
            {
                onFailed?.Invoke("FAILURE");
            }
            else
            {
                // The task has completed here: reading its result does not wait.
#pragma warning disable RS0030
                _user = done.Result;
#pragma warning restore RS0030
                onSucess?.Invoke();
            }
        });
    }

    public void Logout()
    {
        SocialPlatformManager.GoogleSignIn?.SignOut(configuration);
        _user = null;
    }

    public void GetToken(Action<string>? onSuccess, Action<string>? onFailed)
    {
        if (_user is null)
        {
            onFailed?.Invoke("NOT_AUTHENTICATED");
            return;
        }
        if (!useServerCode)
        {
            onSuccess?.Invoke(_user.IdToken);
            return;
        }
        if (!initialCodeUsed)
        {
            initialCodeUsed = true;
            onSuccess?.Invoke(_user.AuthCode);
            return;
        }
        // A server code serves once: a new one needs a new sign-in.
        Logout();
        Login(() => onSuccess?.Invoke(_user!.AuthCode), onFailed, silent: false);
    }

    public bool IsAuthenticated() => _user is not null;

    public string? GetUserId() => _user?.UserId;

    public string GetPlatform() => _platform;

    public void GetFriends(Action<ISocialFriend[]> callback) => callback?.Invoke([]);
}
