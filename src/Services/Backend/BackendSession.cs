namespace Services.Backend;

/// <summary>What the identity service answers a sign-in: the user, a fresh ID token, and the refresh token the device keeps.</summary>
public sealed record BackendSession(string UserId, string IdToken, string RefreshToken)
{
    // The tokens are secrets: a record's generated text would print them.
    public override string ToString() => "BackendSession " + UserId;
}
