/*
 * Turns the callbacks of the SDK held by SocialPlatformManager into the string answers of
 * ISocialPlatform. Login first gets the SDK initialised, re-entering itself from the completion
 * callback, and only then opens the log-in; GetToken goes through Login when nobody is signed in
 * and then starts over. The initialisation count and the friend list live in the shared
 * SocialPlatformState, while the running log-in flag belongs to the instance.
 */
using System.Text.Json;
using Engine.Timing;

namespace Kestrune.Social;

/// <summary>
/// Facebook login with read permissions, access-token refresh, and friends through the graph interface. The SDK's
/// initialisation is started at most <see cref="MaxInitialisations"/> times; a sign-in after that fails with "FAILURE".
/// </summary>
public sealed class FacebookClient : ISocialPlatform
{
    public const int MaxInitialisations = 3;

    private bool isLoggingIn;

    /// <summary>The cached friend list, none until fetched, cleared at logout.</summary>
    public static FBFriend[]? Friends => SocialPlatformManager.State.facebookFriends;

    /// <summary>Read permissions asked at login.</summary>
    public List<string> Permissions { get; } = new();

    public void Login(Action? onSucess, Action<string>? onFailed, bool silent)
    {
        if (SocialPlatformManager.Facebook is not { } sdk)
        {
            onFailed?.Invoke("FAILURE");
            return;
        }
        if (!sdk.IsInitialized)
        {
            // Every pass that finds the SDK uninitialised uses up one start. With completions that
            // leave it uninitialised, the count goes 1, 2, 3 and the fourth pass ends here, which
            // stops the re-entry below from looping forever.
            if (SocialPlatformManager.State.facebookInitialisations >= MaxInitialisations)
            {
                onFailed?.Invoke("FAILURE");
                return;
            }
            SocialPlatformManager.State.facebookInitialisations++;
            // The second callback freezes game time while the game is hidden and sets the scale to
            // 1, not to its earlier value, when it is shown again.
            sdk.Init(() =>
            {
                if (sdk.IsInitialized)
                {
                    sdk.ActivateApp();
                }
                Login(onSucess, onFailed, silent);
            }, shown => Time.timeScale = shown ? 1f : 0f);
            return;
        }
        if (isLoggingIn)
        {
            throw new InvalidOperationException("Already logging in Facebook");
        }
        isLoggingIn = true;
        sdk.LogInWithReadPermissions(Permissions, result =>
        {
            // Cleared before any callback runs, so a callback may call Login again without hitting
            // the exception above.
            isLoggingIn = false;
            if (!string.IsNullOrEmpty(result.Error))
            {
                onFailed?.Invoke(result.Error);
            }
            else if (!result.Cancelled || result.AccessToken is { TokenString.Length: > 0 })
            {
                // A cancelled result that still carries a non-empty token counts as success; only
                // cancellation without one becomes "CANCELLED".
                onSucess?.Invoke();
            }
            else
            {
                onFailed?.Invoke("CANCELLED");
            }
        });
    }

    public void Logout()
    {
        if (IsAuthenticated())
        {
            SocialPlatformManager.Facebook!.LogOut();
            SocialPlatformManager.State.facebookFriends = null;
        }
    }

    public void GetToken(Action<string>? onSuccess, Action<string>? onFailed)
    {
        if (!IsAuthenticated())
        {
            // Starts over after the sign-in so the new token passes the same checks; a log-in
            // already running makes this throw.
            Login(() => GetToken(onSuccess, onFailed), onFailed, silent: false);
            return;
        }
        var sdk = SocialPlatformManager.Facebook!;
        if (sdk.CurrentAccessToken is not { } token)
        {
            onFailed?.Invoke("NOT_AUTHENTICATED");
            return;
        }
        // Leaves the receiver time to use the token: at 12:00:00 UTC one expiring at 12:00:05 is
        // refreshed, one expiring at 12:00:10 is handed out. The comparison ignores DateTime
        // kinds, so the expiry must be in UTC.
        if (token.ExpirationTime < Time.UtcNow.AddSeconds(10))
        {
            sdk.RefreshCurrentAccessToken(result =>
            {
                if (!string.IsNullOrEmpty(result.Error))
                {
                    // Stricter than Login: cancellation fails even with a token, and the new token
                    // must not have expired, though the ten-second margin is not applied again.
                    onFailed?.Invoke(result.Error);
                }
                else if (result.Cancelled || result.AccessToken is not { TokenString.Length: > 0 } refreshed || refreshed.ExpirationTime < Time.UtcNow)
                {
                    onFailed?.Invoke("CANCELLED");
                }
                else
                {
                    onSuccess?.Invoke(refreshed.TokenString);
                }
            });
            return;
        }
        onSuccess?.Invoke(token.TokenString);
    }

    public bool IsAuthenticated() => SocialPlatformManager.Facebook is { IsInitialized: true, IsLoggedIn: true };

    public string? GetUserId() => SocialPlatformManager.Facebook?.CurrentAccessToken?.UserId;

    public string GetPlatform() => "facebook";

    public void GetFriends(Action<ISocialFriend[]> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The cache is consulted before the sign-in check, and callers receive the cached array
        // itself, so changing its elements changes it for everyone.
        if (Friends is not null)
        {
            callback(Friends);
            return;
        }
        if (!IsAuthenticated())
        {
            callback([]);
            return;
        }
        SocialPlatformManager.Facebook!.Graph("/me/friends?fields=id,name", (error, raw) =>
        {
            if (!string.IsNullOrEmpty(error) || ReadFriends(raw) is not { } friends)
            {
                callback([]);
                return;
            }
            // Only a readable answer is cached, even an empty one; after a failure the next call
            // asks again.
            SocialPlatformManager.State.facebookFriends = friends;
            callback(friends);
        });
    }

    /// <summary>Invites friends: an app request with <paramref name="message"/>, no recipients, empty data and title.</summary>
    public static void AppRequest(string message) => SocialPlatformManager.Facebook?.AppRequest(message, string.Empty, string.Empty);

    /// <summary>
    /// Null means malformed JSON, while an answer without data gives an empty array. IncludeFields
    /// is needed because the serializer skips public fields by default.
    /// </summary>
    private static FBFriend[]? ReadFriends(string raw)
    {
        try
        {
            return JsonSerializer.Deserialize<FBFriendResults>(raw, new JsonSerializerOptions { IncludeFields = true })?.data ?? [];
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A friend of the graph answer.</summary>
    public sealed class FBFriend : ISocialFriend
    {
        /// <summary>
        /// Filled by JSON name, matched case-sensitively, so renaming this field would leave it
        /// empty.
        /// </summary>
        public string id = string.Empty;

        public string GetUserId() => id;
    }

    /// <summary>The graph answer of the friend list.</summary>
    public sealed class FBFriendResults
    {
        public FBFriend[]? data;
    }
}
