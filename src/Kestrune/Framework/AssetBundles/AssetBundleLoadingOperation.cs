using Engine.Assets;
using Kestrune.Loading;

namespace Kestrune.AssetBundles;

/// <summary>
/// The shared, use-counted operation that opens one archive after its dependencies. Every user gives its use back with
/// <see cref="DisposeOperation"/>; the last one unregisters it, unloads the archive and releases the dependencies.
/// </summary>
public abstract class AssetBundleLoadingOperation : LoadingOperation<AssetArchive?>
{
    /// <summary>One operation per entry of the archive's dependencies, in that order.</summary>
    protected readonly AssetBundleLoadingOperation[] dependenciesOperations;

    /// <summary>The catalogue.</summary>
    protected readonly AssetBundleLoadManager loadManager;

    /// <summary>Set when the archive's own opening failed (or its name was refused); names the archive.</summary>
    protected string localError = "";

    /// <summary>Unloading the archive also releases the objects loaded from it (cleared by <see cref="PreserveAssets"/>).</summary>
    protected bool clearAsset = true;

    private UsageCount usage = new();

    protected AssetBundleLoadingOperation(AssetBundleLoadManager loadManager, string assetBundleName, float priority)
    {
        this.loadManager = loadManager ?? throw new ArgumentNullException(nameof(loadManager));
        this.assetBundleName = assetBundleName;
        bundleInfo = loadManager.GetBundleInfo(assetBundleName);
        if (BundleNames.Check(assetBundleName) is { } problem)
        {
            localError = problem;
            dependenciesOperations = [];
        }
        else
        {
            dependenciesOperations = new AssetBundleLoadingOperation[bundleInfo.deps.Length];
            for (var i = 0; i < dependenciesOperations.Length; i++)
            {
                dependenciesOperations[i] = loadManager.LoadFinalBundle(bundleInfo.deps[i], priority);
            }
        }
        SetPriority(priority);
        loadManager.Register(this);
    }

    /// <summary>The final archive name.</summary>
    public string assetBundleName { get; }

    /// <summary>The archive's information from the catalogue.</summary>
    public AssetBundleLoadManager.BundleInfo bundleInfo { get; }

    /// <summary>How many users hold the operation.</summary>
    public int Usage => usage.Value;

    /// <summary>Whether unloading releases the loaded objects too.</summary>
    public bool ClearsAssets => clearAsset;

    /// <summary>1 without dependencies, else their mean progress.</summary>
    public override float Progress
    {
        get
        {
            if (dependenciesOperations.Length == 0)
            {
                return 1f;
            }
            var sum = 0f;
            foreach (var d in dependenciesOperations)
            {
                sum += Math.Clamp(d.Progress, 0f, 1f);
            }
            return sum / dependenciesOperations.Length;
        }
    }

    public override bool IsFaulted => localError.Length != 0 || AnyDependency(static d => d.IsFaulted);

    public override bool IsCancelled => base.IsCancelled || AnyDependency(static d => d.IsCancelled);

    /// <summary>The archive's own failure, else the first dependency's, each naming its archive.</summary>
    public override string Error
    {
        get
        {
            if (localError.Length != 0)
            {
                return localError;
            }
            foreach (var d in dependenciesOperations)
            {
                var e = d.Error;
                if (e.Length != 0)
                {
                    return $"archive '{assetBundleName}': dependency failed: {e}";
                }
            }
            return "";
        }
    }

    public override ILoadingOperation[] GetDependantOperations() => dependenciesOperations;

    /// <summary>Keeps the objects loaded from this archive and its dependencies alive when they are unloaded.</summary>
    public virtual void PreserveAssets()
    {
        clearAsset = false;
        foreach (var d in dependenciesOperations)
        {
            d.PreserveAssets();
        }
    }

    /// <summary>One more user.</summary>
    public void IncreaseUsage() => usage.Increase();

    /// <summary>One use fewer; the last one disposes a finished operation or cancels an unfinished one.</summary>
    public override void DisposeOperation()
    {
        if (usage.Release())
        {
            base.DisposeOperation();
        }
    }

    /// <summary>Steps the dependencies; true while any still runs, false at once when one faulted or was cancelled.</summary>
    protected bool UpdateDeps()
    {
        var running = false;
        foreach (var d in dependenciesOperations)
        {
            if (d.IsFaulted || d.IsCancelled)
            {
                return false;
            }
            running |= d.MoveNext();
        }
        return running;
    }

    protected override void OnIncreasePriority()
    {
        // Runs from the base constructor too, before the dependencies exist.
        if (dependenciesOperations is null)
        {
            return;
        }
        foreach (var d in dependenciesOperations)
        {
            d.SetPriority(priority);
        }
    }

    protected override void OnDisposing()
    {
        loadManager.Unregister(this);
        ArchiveRelease.Unload(Opened, clearAsset);
        foreach (var d in dependenciesOperations)
        {
            d.DisposeOperation();
        }
    }

    /// <summary>The opened archive, or null; what <see cref="OnDisposing"/> unloads.</summary>
    protected abstract AssetArchive? Opened { get; }

    // NOTE: the callers pass static lambdas, which the compiler caches, so a read allocates nothing.
    private bool AnyDependency(Func<AssetBundleLoadingOperation, bool> test)
    {
        foreach (var d in dependenciesOperations)
        {
            if (test(d))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The file the archive opens from; read when the open starts and when it fails.</summary>
    protected abstract string ArchivePath { get; }

    /// <summary>
    /// One step of the open, once the dependencies (and any download) have finished: a cancelled or faulted operation
    /// ends; otherwise <see cref="ArchivePath"/> is opened on a worker, and when that ends the operation ends with the
    /// archive in <paramref name="bundle"/>, or with the reason it failed.
    /// </summary>
    private protected void OpenStep(ref BackgroundJob<AssetArchive>? job, ref AssetArchive? bundle)
    {
        if (IsCancelled || IsFaulted)
        {
            Done = true;
            return;
        }
        if (job is null)
        {
            job = OpenInBackground(ArchivePath);
            return;
        }
        if (!job.IsDone)
        {
            return;
        }
        if (job.Failure is { } failure)
        {
            localError = OpenFailure(failure, ArchivePath);
        }
        bundle = job.Value;
        Done = true;
    }

    /// <summary>
    /// Opens the archive file on a worker. When the operation was disposed before the file opened, the archive is
    /// unloaded at once instead of being handed to anyone.
    /// </summary>
    private protected BackgroundJob<AssetArchive> OpenInBackground(string path) =>
        BackgroundJob<AssetArchive>.Start(() => AssetArchive.Open(path, assetBundleName), job =>
        {
            if (IsCancelled && job.Value is { } orphan)
            {
                ArchiveRelease.Unload(orphan, clearAsset);
            }
        });

    /// <summary>The text of a failed open, naming the archive and the file.</summary>
    protected string OpenFailure(Exception failure, string path) =>
        failure is AssetArchiveException ? failure.Message : $"archive '{assetBundleName}': cannot open '{path}': {failure.Message}";
}
