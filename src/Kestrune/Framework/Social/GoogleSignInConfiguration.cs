namespace Kestrune.Social;

/// <summary>How a Google client asks the sign-in plugin to sign in.</summary>
public sealed record GoogleSignInConfiguration(string WebClientId, bool UseGameSignIn, bool RequestIdToken, bool RequestAuthCode, bool ForceTokenRefresh);
