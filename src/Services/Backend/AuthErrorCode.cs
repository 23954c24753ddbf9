namespace Services.Backend;

/// <summary>The error codes of authentication failures.</summary>
public static class AuthErrorCode
{
    /// <summary>The identity service could not be reached or answered nothing readable.</summary>
    public const int NetworkRequestFailed = 1;

    /// <summary>The token or credential was refused.</summary>
    public const int InvalidCredential = 2;

    /// <summary>The request itself was refused as malformed.</summary>
    public const int InvalidRequest = 3;

    /// <summary>No identity service is configured on this device.</summary>
    public const int NotConfigured = 4;

    /// <summary>No user is signed in.</summary>
    public const int NoUser = 5;
}
