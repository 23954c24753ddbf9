/*
 * Steps an archive's dependencies and its download side by side, then opens the downloaded file on
 * a worker through the base class's OpenStep. Faults, cancellation and priority combine the base
 * state with the download's. Disposal runs the base release first, then gives the download back.
 */
using Engine.Assets;
using Kestrune.Loading;

namespace Kestrune.AssetBundles;

/// <summary>
/// A downloaded archive opened by an asynchronous request once the download is done. The catalogue never chooses it
/// (every open here is asynchronous anyway); it differs from the HTTP variant in how it reports progress and passes
/// priority to the download.
/// </summary>
public sealed class AssetBundleODRLoadingOperation : AssetBundleLoadingOperation
{
    /// <summary>
    /// Still null while the base constructor runs, which already calls OnIncreasePriority; hence
    /// the null checks.
    /// </summary>
    private readonly AssetBundleDownloadOperation? download;
    private BackgroundJob<AssetArchive>? request;
    private AssetArchive? bundle;

    public AssetBundleODRLoadingOperation(AssetBundleLoadManager loadManager, string assetBundleName, float priority)
        : base(loadManager, assetBundleName, priority)
    {
        download = loadManager.downloadManager.DownloadBundle(assetBundleName, bundleInfo.crc ?? "", priority);
    }

    public override AssetArchive? Result => bundle;

    /// <summary>
    /// Falls back to the job's value, so an archive opened but not yet copied by OpenStep is still
    /// unloaded on disposal.
    /// </summary>
    protected override AssetArchive? Opened => bundle ?? request?.Value;

    public override float Progress
    {
        get
        {
            var requestPart = request is null ? 0f : request.Progress;
            var downloadPart = download is null ? 0f : Math.Clamp(download.Progress, 0f, 1f);
            // Dependencies weigh half, download and open a quarter each: with dependencies and
            // download finished but no open, (1 + 0.5) * 0.5 = 0.75.
            return (base.Progress + ((requestPart + downloadPart) * 0.5f)) * 0.5f;
        }
    }

    public override bool IsFaulted => base.IsFaulted || download?.IsFaulted == true;

    public override string Error
    {
        get
        {
            var own = base.Error;
            return own.Length != 0 ? own : download?.Error ?? "";
        }
    }

    public override bool IsCancelled => base.IsCancelled || download?.IsCancelled == true;

    public override ILoadingOperation[] GetDependantOperations() => download is null ? dependenciesOperations : [.. dependenciesOperations, download];

    protected override string ArchivePath => download!.Result;

    protected override void Update()
    {
        var depsRunning = UpdateDeps();
        // Called before the test, so that running dependencies don't hold the download back.
        var downloading = download!.MoveNext();
        if (depsRunning || downloading)
        {
            return;
        }
        OpenStep(ref request, ref bundle);
    }

    protected override void OnIncreasePriority()
    {
        base.OnIncreasePriority();
        download?.SetPriority(priority);
    }

    protected override void OnDisposing()
    {
        // Must come before the fields are cleared, because it unloads what Opened reads from them.
        base.OnDisposing();
        request = null;
        download?.DisposeOperation();
        bundle = null;
    }
}
