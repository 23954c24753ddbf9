using Kestrune.Loading;

namespace Kestrune.AssetBundles;

/// <summary>A shared, use-counted download of one archive into the cache; its result is the cache file's path.</summary>
public abstract class AssetBundleDownloadOperation : LoadingOperation<string>
{
    private UsageCount usage = new();

    protected AssetBundleDownloadOperation(AssetBundleDownloadManager downloadManager, string assetBundleName, string crc, float priority)
    {
        this.downloadManager = downloadManager ?? throw new ArgumentNullException(nameof(downloadManager));
        this.assetBundleName = assetBundleName ?? throw new ArgumentNullException(nameof(assetBundleName));
        this.crc = crc ?? "";
        SetPriority(priority);
        downloadManager.Register(this);
    }

    /// <summary>The archive's final name.</summary>
    public string assetBundleName { get; }

    /// <summary>The expected digest (32 hexadecimal digits), or empty.</summary>
    public string crc { get; }

    /// <summary>The manager that created it.</summary>
    public AssetBundleDownloadManager downloadManager { get; }

    /// <summary>How many users hold the download.</summary>
    public int Usage => usage.Value;

    /// <summary>A diagnostic status text.</summary>
    public virtual string GetTaskStatus() => "None";

    /// <summary>The size the response announced; 0 while unknown, and for an archive found in the cache.</summary>
    public abstract ulong DownloadSize { get; }

    /// <summary>Body bytes received so far.</summary>
    public abstract ulong DownloadedBytes { get; }

    /// <summary>One more user.</summary>
    public void IncreaseUsage() => usage.Increase();

    /// <summary>One use fewer; the last one disposes a finished download or cancels a running one.</summary>
    public override void DisposeOperation()
    {
        if (usage.Release())
        {
            base.DisposeOperation();
        }
    }

    protected override void OnDisposing() => downloadManager.Unregister(this);
}
