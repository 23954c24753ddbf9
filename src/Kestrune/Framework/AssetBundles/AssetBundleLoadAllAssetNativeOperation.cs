/*
 * Loads a whole archive in two stages: the shared archive operation opens it, then a background
 * job decodes its assets into a new array. The constructor takes one use of the archive operation,
 * and Update drives the rest, starting the job at most once and ending when it finishes or when
 * the archive gave nothing to read. Disposal and the end of the job both report to the use field,
 * so an archive still being read is not given back too early.
 */
using Engine.Assets;
using Kestrune.Loading;

namespace Kestrune.AssetBundles;

/// <summary>
/// Loads every asset of an archive on a worker once the shared archive operation is done. Holds one use of it, given
/// back on disposal, or when disposed while the assets still decode, as soon as that ends.
/// </summary>
public sealed class AssetBundleLoadAllAssetNativeOperation : AssetBundleLoadAllAssetOperation
{
    private readonly AssetBundleLoadingOperation loadingOperation;
    private BackgroundJob<object[]>? request;
    private ArchiveUse use;
    private string requestError = "";

    public AssetBundleLoadAllAssetNativeOperation(AssetBundleLoadManager loadManager, string assetBundleName, float priority)
        : base(loadManager, assetBundleName, priority)
    {
        loadingOperation = loadManager.LoadFinalBundle(loadManager.GetFinalBundleName(assetBundleName), priority);
        use = new ArchiveUse(loadingOperation);
    }

    /// <summary>The shared archive operation.</summary>
    public AssetBundleLoadingOperation Loading => loadingOperation;

    public override object[]? Result => request is { IsDone: true } ? request.Value : null;

    /// <summary>
    /// Each stage counts half: an open archive with its job at 0.5 gives (1 + 0.5) * 0.5 = 0.75.
    /// </summary>
    public override float Progress => (Math.Clamp(loadingOperation.Progress, 0f, 1f) + (request?.Progress ?? 0f)) * 0.5f;

    /// <summary>
    /// Ending with no request and no cancellation means the archive operation finished without a
    /// Result, which counts as a fault even when that operation reports none.
    /// </summary>
    public override bool IsFaulted => requestError.Length != 0 || loadingOperation.IsFaulted || (Done && request is null && !base.IsCancelled);

    public override string Error
    {
        get
        {
            if (loadingOperation.IsFaulted)
            {
                return "OperationFaulted:" + loadingOperation.Error;
            }
            if (requestError.Length != 0)
            {
                return requestError;
            }
            return Done && request is null && !base.IsCancelled ? $"Bundle was null: archive '{loadingOperation.assetBundleName}' was not opened" : "";
        }
    }

    public override bool IsCancelled => base.IsCancelled || loadingOperation.IsCancelled;

    public override ILoadingOperation[] GetDependantOperations() => [loadingOperation];

    protected override void Update()
    {
        if (loadingOperation.MoveNext())
        {
            return;
        }
        if (!loadingOperation.IsCancelled && !loadingOperation.IsFaulted)
        {
            if (request is null && loadingOperation.Result is { } archive)
            {
                request = StartRequest(archive);
                return;
            }
            if (request is { IsDone: false })
            {
                return;
            }
        }
        Done = true;
    }

    /// <summary>
    /// A null request does not match the pattern, so disposal before the job starts reports no
    /// running read.
    /// </summary>
    protected override void OnDisposing() => use.Dispose(readRunning: request is { IsDone: false });

    private BackgroundJob<object[]> StartRequest(AssetArchive archive) =>
        BackgroundJob<object[]>.Start(() =>
        {
            // Single-asset loads lock the same object, so jobs that share an archive read it in
            // turn.
            lock (archive)
            {
                var all = archive.LoadAll();
                var copy = new object[all.Count];
                for (var i = 0; i < copy.Length; i++)
                {
                    copy[i] = all[i];
                }
                return copy;
            }
        }, job =>
        {
            if (job.Failure is { } failure)
            {
                requestError = failure is AssetArchiveException ? failure.Message : $"archive '{loadingOperation.assetBundleName}': loading its assets failed: {failure.Message}";
            }
            // Reached after success and failure alike, since a failed read must also stop holding
            // the archive.
            use.ReadEnded();
        });
}
