namespace Engine.Net;

/// <summary>
/// The one rule for an address the game fetches, opens or sends something to: absolute, https, or plain http to this
/// machine; a host, and no user name or password inside it. Anything else could carry a player's data in the clear or
/// to another machine.
/// </summary>
public static class SecureAddress
{
    /// <summary>True when <paramref name="address"/> passes the rule; <paramref name="uri"/> is then its parsed form.</summary>
    public static bool TryParse(string? address, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        if (string.IsNullOrEmpty(address) || !Uri.TryCreate(address, UriKind.Absolute, out uri) || !IsAllowed(uri))
        {
            uri = null;
            return false;
        }
        return true;
    }

    /// <summary>True when <paramref name="address"/> passes the rule.</summary>
    public static bool IsAllowed(string? address) => TryParse(address, out _);

    /// <summary>True when the parsed absolute <paramref name="uri"/> passes the rule.</summary>
    public static bool IsAllowed(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        return uri.IsAbsoluteUri && uri.Host.Length > 0 && uri.UserInfo.Length == 0
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));
    }
}
