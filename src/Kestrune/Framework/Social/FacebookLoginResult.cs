namespace Kestrune.Social;

/// <summary>The answer of a Facebook log-in or token refresh.</summary>
public sealed record FacebookLoginResult(string? Error, bool Cancelled, FacebookAccessToken? AccessToken);
