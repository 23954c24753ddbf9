namespace LoginServer;

/// <summary>What a token was issued for; a token serves only the purpose it was made for.</summary>
public static class TokenPurpose
{
    /// <summary>A back-end ID token: proves the back-end user for an hour.</summary>
    public const string Id = "id";

    /// <summary>Gets new ID tokens for its user; kept by the device.</summary>
    public const string Refresh = "refresh";

    /// <summary>A login token: signs a device in as an account's back-end user, once.</summary>
    public const string Login = "login";

    /// <summary>A sign-in provider's token for one of its services ("provider:google").</summary>
    public static string Provider(string service) => "provider:" + service;

    /// <summary>A one-use server code of the old Google Play Games sign-in.</summary>
    public const string OldServerCode = "code:gpgsold";
}
