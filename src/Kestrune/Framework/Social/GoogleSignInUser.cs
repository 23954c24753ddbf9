namespace Kestrune.Social;

/// <summary>A user signed in through the Google sign-in plugin.</summary>
public sealed record GoogleSignInUser(string UserId, string IdToken, string AuthCode)
{
    // The tokens are secrets: the generated text would print them.
    public override string ToString() => "GoogleSignInUser " + UserId;
}
