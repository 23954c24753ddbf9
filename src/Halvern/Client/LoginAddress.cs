using Engine.Diagnostics;

namespace Halvern.Manager;

/// <summary>
/// The one check every login server address passes before it is used or stored: https, or http to a loopback host.
/// Anything else could send the player's sign-in token in the clear or to another machine. A refused address is
/// logged once (by its scheme and host only).
/// </summary>
public static class LoginAddress
{
    private static readonly HashSet<string> refused = new(StringComparer.Ordinal);

    /// <summary>True when <paramref name="address"/> is an absolute https address, or http to a loopback host.</summary>
    public static bool IsAcceptable(string? address) => Engine.Net.SecureAddress.IsAllowed(address);

    /// <summary>
    /// <paramref name="address"/> when acceptable; otherwise empty, after logging the refusal once per address (where
    /// it came from, its scheme and host; never the whole text, which may carry credentials).
    /// </summary>
    public static string Accept(string? address, string source)
    {
        if (string.IsNullOrEmpty(address) || IsAcceptable(address))
        {
            return address ?? string.Empty;
        }
        if (refused.Add(address))
        {
            var shown = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.Scheme + "://" + uri.Host : "(not an absolute address)";
            Log.Error($"login address from {source} refused: {shown} is neither https nor http to this machine");
        }
        return string.Empty;
    }

    /// <summary>True when both are absolute addresses with the same scheme, host and port.</summary>
    public static bool SameServer(string? a, string? b) =>
        Uri.TryCreate(a, UriKind.Absolute, out var x) && Uri.TryCreate(b, UriKind.Absolute, out var y)
        && string.Equals(x.Scheme, y.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(x.IdnHost, y.IdnHost, StringComparison.OrdinalIgnoreCase)
        && x.Port == y.Port;

    /// <summary>Forgets which refusals were logged (tests).</summary>
    public static void Reset() => refused.Clear();
}
