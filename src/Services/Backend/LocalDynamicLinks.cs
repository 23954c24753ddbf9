using System.Security.Cryptography;
using System.Text;

namespace Services.Backend;

/// <summary>
/// The link service on this machine. Long links are built on the link domain with the store parameters; short links
/// are stable addresses on the same host (a digest of the long link), answered on a worker thread like the real
/// service's. Links received before anyone listens (the command line's <c>--link URL</c>) wait until deep links start.
/// </summary>
public sealed class LocalDynamicLinks : IDynamicLinks
{
    private readonly List<Uri> waiting = new();
    private Action<Uri>? linkReceived;

    public LocalDynamicLinks(string? persistentFolder = null)
    {
        Log = new ServiceCallLog("dynamiclinks", persistentFolder);
        // The route alone is kept, never the link's data.
        FirebaseDynamicLinks.RouteExecuted += route =>
        {
            if (ReferenceEquals(ServiceRegistry.Current.DynamicLinks, this))
            {
                Log.Record("Executed", ("route", route));
            }
        };
    }

    public ServiceHook Hook { get; } = new();

    public ServiceCallLog Log { get; }

    public event Action<Uri>? LinkReceived
    {
        add
        {
            linkReceived += value;
            var held = waiting.ToArray();
            waiting.Clear();
            foreach (var link in held)
            {
                linkReceived?.Invoke(link);
            }
        }
        remove => linkReceived -= value;
    }

    public void Init()
    {
        Hook.ThrowIfFailing("dynamic links", nameof(Init));
        Log.Record(nameof(Init));
    }

    /// <summary>Delivers <paramref name="link"/> as if the device had opened it; held until deep links listen.</summary>
    public void Receive(Uri link)
    {
        ArgumentNullException.ThrowIfNull(link);
        Log.Record(nameof(Receive), ("route", link.AbsolutePath));
        if (linkReceived is null)
        {
            waiting.Add(link);
            return;
        }
        linkReceived(link);
    }

    public Uri GetLongLink(Uri link, string domainUriPrefix, string bundleId, string appStoreId, string packageName)
    {
        ArgumentNullException.ThrowIfNull(link);
        var query = "link=" + Uri.EscapeDataString(link.AbsoluteUri) + "&ibi=" + Uri.EscapeDataString(bundleId) + "&isi=" + Uri.EscapeDataString(appStoreId)
            + "&apn=" + Uri.EscapeDataString(packageName);
        return new Uri(domainUriPrefix.TrimEnd('/') + "/?" + query);
    }

    public void GetShortLinkAsync(Uri longLink, Action<ShortLinkAnswer> done)
    {
        ArgumentNullException.ThrowIfNull(longLink);
        ArgumentNullException.ThrowIfNull(done);
        Log.Record(nameof(GetShortLinkAsync));
        var failing = Hook.IsFailing(nameof(GetShortLinkAsync), out var error);
        var cancelled = Hook.IsFailing("Cancel", out _);
        _ = Task.Run(() =>
        {
            if (cancelled)
            {
                done(new ShortLinkAnswer(null, [], null, true));
                return;
            }
            if (failing)
            {
                done(new ShortLinkAnswer(null, [], new ServiceException("dynamic links: " + error), false));
                return;
            }
            var digest = SHA256.HashData(Encoding.UTF8.GetBytes(longLink.AbsoluteUri));
            var code = Convert.ToHexStringLower(digest.AsSpan(0, 6));
            var shortLink = new Uri(longLink.GetLeftPart(UriPartial.Authority) + "/" + code);
            done(new ShortLinkAnswer(shortLink, [], null, false));
        });
    }
}
