using System.Net;

namespace LoginServer;

/// <summary>
/// How many sign-ups each client address may make in a window of time: an open sign-up loop cannot grow the store
/// without bound. The counts start again with each window, so only the addresses of one window are held.
/// </summary>
public sealed class SignUpLimit
{
    private readonly int perWindow;
    private readonly TimeSpan window;
    private readonly TimeProvider clock;
    private readonly Dictionary<IPAddress, int> counts = new();
    private DateTimeOffset windowEnd = DateTimeOffset.MinValue;

    /// <param name="perWindow">Sign-ups per address and window; 0 for no limit.</param>
    public SignUpLimit(int perWindow, TimeSpan window, TimeProvider clock)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(perWindow);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(window, TimeSpan.Zero);
        this.perWindow = perWindow;
        this.window = window;
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>Counts one sign-up of <paramref name="address"/>; false when its window's are used up.</summary>
    public bool Take(IPAddress? address)
    {
        if (perWindow == 0)
        {
            return true;
        }
        // An IPv4 caller may arrive mapped into IPv6: both are one address.
        var key = address is null ? IPAddress.None : address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
        var now = clock.GetUtcNow();
        lock (counts)
        {
            if (now >= windowEnd)
            {
                counts.Clear();
                windowEnd = now + window;
            }
            var used = counts.GetValueOrDefault(key);
            if (used >= perWindow)
            {
                return false;
            }
            counts[key] = used + 1;
            return true;
        }
    }
}
