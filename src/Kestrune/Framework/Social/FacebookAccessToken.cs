namespace Kestrune.Social;

/// <summary>A Facebook access token with its user and expiry.</summary>
public sealed record FacebookAccessToken(string TokenString, string UserId, DateTime ExpirationTime)
{
    public override string ToString() => "FacebookAccessToken " + UserId;
}
