using Engine.Net;
using Engine.Storage;

namespace Kestrune.AssetBundles.Downloader;

/// <summary>
/// Downloads archives from a file host into the cache folder "AssetBundles/" of the persistent data folder. Remote
/// files are named archive name, "." and digest; cache files the same, so a cache file is trusted only under the
/// digest it was checked against.
/// </summary>
public sealed class HttpAssetBundleDownloader : AssetBundleDownloadManager
{
    private readonly string cacheRoot;

    /// <param name="url">The base address of the archive host, without a trailing "/".</param>
    /// <param name="persistentFolder">The persistent data folder; the current one when omitted.</param>
    /// <param name="http">The HTTP service; the process-wide one when omitted.</param>
    public HttpAssetBundleDownloader(string url, DataFolder? persistentFolder = null, HttpService? http = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url.TrimEnd('/');
        var folder = persistentFolder ?? DataFolders.Current.Persistent;
        cacheRoot = Path.TrimEndingDirectorySeparator(folder.GetFullPath(Utility.AssetBundlesOutputPath)) + Path.DirectorySeparatorChar;
        Http = http;
    }

    /// <summary>The base address of the archive host.</summary>
    public string Url { get; }

    /// <summary>The cache folder, ending in a separator.</summary>
    public string cachePath => cacheRoot;

    /// <summary>The HTTP service downloads go through; null for the process-wide one.</summary>
    internal HttpService? Http { get; }

    public override string GetCachePathForBundle(string assetBundleName, string crc)
    {
        if (BundleNames.Check(assetBundleName) is { } problem)
        {
            throw new ArgumentException(problem, nameof(assetBundleName));
        }
        if (crc.Length != 0 && !BundleNames.IsDigest(crc))
        {
            throw new ArgumentException($"archive '{assetBundleName}': digest '{crc}' is not 32 hexadecimal digits", nameof(crc));
        }
        var file = crc.Length == 0 ? assetBundleName : assetBundleName + "." + crc.ToUpperInvariant();
        var full = Path.GetFullPath(Path.Combine(cacheRoot, file));
        // Whatever the name held, the file must lie inside the cache folder.
        if (!full.StartsWith(cacheRoot, StringComparison.Ordinal))
        {
            throw new ArgumentException($"archive '{assetBundleName}': its cache path leaves the cache folder {cacheRoot}", nameof(assetBundleName));
        }
        return full;
    }

    /// <summary>The remote address: the base, "/", the name with each segment escaped, "." and the digest.</summary>
    public string GetRemoteUrl(string assetBundleName, string crc)
    {
        var segments = assetBundleName.Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            segments[i] = Uri.EscapeDataString(segments[i]);
        }
        var path = string.Join('/', segments);
        return crc.Length == 0 ? Url + "/" + path : Url + "/" + path + "." + Uri.EscapeDataString(crc.ToUpperInvariant());
    }

    protected override AssetBundleDownloadOperation DownloadBundleInternal(string bundleName, string crc, float priority) =>
        new HttpDownloadOperation(this, bundleName, crc, priority);
}
