/*
 * Produces one typed asset in three stages: the shared archive operation opens the archive, a
 * background job decodes the named asset, and the job's completion callback converts it to T.
 * Update polls the first two stages and sets Done, while the callback fills result or
 * requestError. The archive operation may be shared with other loads, so this load holds a use of
 * it from construction until disposal or the end of a running decode.
 */
using Engine.Assets;
using Kestrune.Loading;

namespace Kestrune.AssetBundles;

/// <summary>
/// Loads one asset from an archive: waits for the shared archive operation, then decodes the asset on a worker. Holds
/// one use of the archive operation, given back when this load is disposed, or, when disposed while the asset still
/// decodes, as soon as that ends.
/// </summary>
public sealed class AssetBundleLoadAssetFromBundleOperation<T> : AssetBundleLoadAssetOperation<T>
    where T : class
{
    private readonly AssetBundleLoadingOperation loading;
    private BackgroundJob<object>? request;
    private ArchiveUse use;
    /// <summary>
    /// Written only by the completion callback after a successful conversion, so it stays null
    /// while decoding and after a failure.
    /// </summary>
    private T? result;
    private string requestError = "";

    public AssetBundleLoadAssetFromBundleOperation(AssetBundleLoadManager loadManager, string assetBundleName, string assetName, float priority)
        : base(loadManager, assetBundleName, assetName, priority)
    {
        loading = loadManager.LoadBundle(assetBundleName, priority);
        use = new ArchiveUse(loading);
    }

    /// <summary>The shared archive operation.</summary>
    public AssetBundleLoadingOperation Loading => loading;

    public override T? Result => result;

    public override float Progress => (RequestPart + Math.Clamp(loading.Progress, 0f, 1f)) * 0.5f;

    public override bool IsFaulted => requestError.Length != 0 || loading.IsFaulted || ArchiveMissing;

    // Once a request started the archive was there; after its release the archive operation no longer holds it.
    private bool ArchiveMissing => request is null && loading.Done && loading.Result is null;

    /// <summary>
    /// This load's own failure comes first, then the archive operation's, and last the case where
    /// that operation ended without an archive and without an error text.
    /// </summary>
    public override string Error
    {
        get
        {
            if (requestError.Length != 0)
            {
                return requestError;
            }
            var e = loading.Error;
            if (e.Length != 0)
            {
                return e;
            }
            return ArchiveMissing ? $"archive '{loading.assetBundleName}' was not opened, so its asset '{AssetConversion.Describe(assetName)}' cannot load" : "";
        }
    }

    public override ILoadingOperation[] GetDependantOperations() => [loading];

    private float RequestPart => request is null ? 0f : request.Progress;

    protected override void Update()
    {
        if (loading.MoveNext())
        {
            return;
        }
        if (!loading.IsFaulted && !loading.IsCancelled)
        {
            // Tested before loading.Result, so a decode already under way is followed to its end
            // whatever the archive operation holds by then.
            if (request is not null)
            {
                if (!request.IsDone)
                {
                    return;
                }
            }
            else if (loading.Result is { } archive)
            {
                request = StartRequest(archive);
                return;
            }
        }
        Done = true;
    }

    protected override void OnDisposing() => use.Dispose(readRunning: request is { IsDone: false });

    private BackgroundJob<object> StartRequest(AssetArchive archive)
    {
        var name = assetName;
        return BackgroundJob<object>.Start(() =>
        {
            // The lock covers the decode alone; conversion happens later in the callback, outside
            // it.
            lock (archive)
            {
                return archive.Load(name);
            }
        }, job =>
        {
            // A true answer ends the callback here: neither a result nor an error is stored, and
            // no object is built.
            if (use.ReadEnded())
            {
                return;
            }
            if (job.Failure is { } failure)
            {
                requestError = failure is AssetArchiveException ? failure.Message : $"archive '{loading.assetBundleName}', asset '{AssetConversion.Describe(name)}': {failure.Message}";
                return;
            }
            try
            {
                result = AssetConversion.Convert<T>(job.Value!, loadManager.Templates, loading.assetBundleName, name);
            }
            catch (Exception e) when (e is InvalidCastException or KeyNotFoundException or InvalidOperationException)
            {
                // These exception types keep their message as it is; the general catch below adds
                // the archive and asset names. Either way the failure shows through IsFaulted
                // instead of leaving the callback.
                requestError = e.Message;
            }
            catch (Exception e)
            {
                requestError = $"archive '{loading.assetBundleName}', asset '{AssetConversion.Describe(name)}': building it failed: {e.Message}";
            }
        });
    }
}
