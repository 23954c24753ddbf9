namespace Services.Backend;

/// <summary>The link service: received links, long links of its own domain, and short links.</summary>
public interface IDynamicLinks
{
    /// <summary>Raised with every link the device receives, wherever the service raises it.</summary>
    event Action<Uri>? LinkReceived;

    /// <summary>Checks the service can start; throws a <see cref="ServiceException"/> when it cannot.</summary>
    void Init();

    /// <summary>The long link of the service for <paramref name="link"/>, with the store parameters of the application.</summary>
    Uri GetLongLink(Uri link, string domainUriPrefix, string bundleId, string appStoreId, string packageName);

    /// <summary>Asks for a short link (path option "short"); the answer comes on a worker thread.</summary>
    void GetShortLinkAsync(Uri longLink, Action<ShortLinkAnswer> done);
}
