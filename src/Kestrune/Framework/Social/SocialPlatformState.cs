namespace Kestrune.Social;

/// <summary>
/// One game's social sign-in, behind <see cref="SocialPlatformManager"/> and <see cref="FacebookClient"/>: the outside
/// sign-in parts handed in, the clients made, the default one and its running sign-in and token request with their
/// waiting callers, the Facebook SDK's start count and the friends fetched.
/// </summary>
public sealed class SocialPlatformState
{
    internal readonly Dictionary<string, ISocialPlatform> clients = new(StringComparer.Ordinal);
    internal SocialPlatformManager? instance;
    internal ISocialPlatform? defaultClient;
    internal bool isLoggingIn;
    internal bool isRequestingToken;
    internal Action? onAuthenticated;
    internal Action<string>? onAuthenticationFailed;
    internal Action<string>? onTokenReceived;
    internal Action<string>? onTokenFailed;
    internal Action? onAuthenticationChanged;
    internal string gpgsClientId = string.Empty;
    internal IGoogleSignInPlugin? googleSignIn;
    internal IFacebookSdk? facebook;
    internal Func<bool> hasGamesPackage = static () => Kestrune.Util.System.IsPackageInstalled("com.google.android.play.games");
    internal int facebookInitialisations;
    internal FacebookClient.FBFriend[]? facebookFriends;
}
