using Engine.Assets;
using Kestrune.Loading;

namespace Kestrune.AssetBundles;

/// <summary>Opens an archive that does not ship: downloaded into the cache when missing there, then opened from the cache file.</summary>
public sealed class AssetBundleHttpLoadingOperation : AssetBundleLoadingOperation, IArchiveDownload
{
    private readonly AssetBundleDownloadOperation download;
    private AssetArchive? bundle;
    private BackgroundJob<AssetArchive>? openJob;

    public AssetBundleHttpLoadingOperation(AssetBundleLoadManager loadManager, string assetBundleName, float priority)
        : base(loadManager, assetBundleName, priority)
    {
        download = loadManager.downloadManager.DownloadBundle(assetBundleName, bundleInfo.crc ?? "", priority);
        TotalSize = download.Done ? 0 : bundleInfo.size;
    }

    /// <summary>The meta size of the archive when it had to be downloaded; 0 when it was in the cache.</summary>
    public ulong TotalSize { get; }

    /// <summary>The shared download.</summary>
    public AssetBundleDownloadOperation Download => download;

    /// <summary>The download has ended.</summary>
    public bool DownloadDone => download.Done;

    /// <summary>Bytes the download received so far.</summary>
    public ulong TotalDownloaded => download.DownloadedBytes;

    public override AssetArchive? Result => bundle;

    protected override AssetArchive? Opened => bundle ?? openJob?.Value;

    public override float Progress => (base.Progress + Math.Clamp(download.Progress, 0f, 1f)) * 0.5f;

    public override bool IsFaulted => base.IsFaulted || download.IsFaulted;

    public override string Error
    {
        get
        {
            var own = base.Error;
            return own.Length != 0 ? own : download.Error;
        }
    }

    public override bool IsCancelled => base.IsCancelled || download.IsCancelled;

    public override ILoadingOperation[] GetDependantOperations() => [.. dependenciesOperations, download];

    protected override string ArchivePath => download.Result;

    protected override void Update()
    {
        var depsRunning = UpdateDeps();
        var downloading = download.MoveNext();
        if (depsRunning || downloading)
        {
            return;
        }
        OpenStep(ref openJob, ref bundle);
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        download.DisposeOperation();
        bundle = null;
    }
}
