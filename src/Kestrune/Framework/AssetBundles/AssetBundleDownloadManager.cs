namespace Kestrune.AssetBundles;

/// <summary>Hands out one shared, use-counted download per archive name; a faulted one is replaced by a fresh download.</summary>
public abstract class AssetBundleDownloadManager
{
    private readonly Dictionary<string, AssetBundleDownloadOperation> operations = new(StringComparer.Ordinal);

    /// <summary>Live downloads by archive name (for diagnostics and tests).</summary>
    public IReadOnlyDictionary<string, AssetBundleDownloadOperation> Operations => operations;

    /// <summary>The cache file of an archive of the given digest.</summary>
    /// <exception cref="ArgumentException">The name or digest is refused, or the path would leave the cache folder.</exception>
    public abstract string GetCachePathForBundle(string assetBundleName, string crc);

    /// <summary>
    /// The live download of the archive with one more use and at least the given priority; a new one when there is
    /// none or it faulted. The key is the name alone: a second request with another digest shares the first download.
    /// </summary>
    public AssetBundleDownloadOperation DownloadBundle(string bundleName, string crc, float priority)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        if (operations.TryGetValue(bundleName, out var existing) && !existing.IsFaulted && !existing.IsCancelled)
        {
            existing.SetPriority(priority);
            existing.IncreaseUsage();
            return existing;
        }
        return DownloadBundleInternal(bundleName, crc ?? "", priority);
    }

    /// <summary>Creates a new download, which registers itself.</summary>
    protected abstract AssetBundleDownloadOperation DownloadBundleInternal(string bundleName, string crc, float priority);

    /// <summary>Puts the download under its archive name, replacing any other.</summary>
    public void Register(AssetBundleDownloadOperation op) => operations[op.assetBundleName] = op;

    /// <summary>Removes the entry of the download's name when it is that download (a replacement stays).</summary>
    public void Unregister(AssetBundleDownloadOperation op)
    {
        if (operations.TryGetValue(op.assetBundleName, out var current) && ReferenceEquals(current, op))
        {
            operations.Remove(op.assetBundleName);
        }
    }
}
