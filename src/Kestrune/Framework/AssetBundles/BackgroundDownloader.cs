using System.Collections;
using Engine.Diagnostics;
using Engine.Hosting;
using Kestrune.Runner;

namespace Kestrune.AssetBundles;

/// <summary>
/// Fetches every archive of a list into the download cache in the background, at most <see cref="ConcurrentDownload"/>
/// at once, in list order. A failed archive gives its place to the others and is tried again after a delay that
/// doubles from <see cref="FirstRetryDelay"/> up to <see cref="MaxRetryDelay"/>, for as long as it takes: the
/// downloader completes once every archive is in the cache, and never gives up the list. An archive the lists give no
/// usable digest (or name) for is skipped with a warning. Every download it asks for is given back. Main thread only;
/// runs as a routine on the operation runner.
/// </summary>
public sealed class BackgroundDownloader
{
    /// <summary>The downloader's state.</summary>
    public enum Estate
    {
        none = 0,
        started = 1,
        completed = 2,

        /// <summary>Never entered: a failing archive is retried until it arrives. Kept for readers that show it.</summary>
        faulted = 3,
    }

    private readonly AssetBundleLoadManager manager;
    private readonly string[] backgroundList;
    private readonly List<Slot> currentOperations = new();
    private ulong _totalBytes;
    private ulong _downloadedBytes;
    private int run;

    /// <summary>Run when the downloader completes.</summary>
    public Action? onDownloaded;

    /// <param name="loadManager">The catalogue whose download manager and archive information are used.</param>
    /// <param name="bundleToDownload">Final archive names, in download order.</param>
    public BackgroundDownloader(AssetBundleLoadManager loadManager, IEnumerable<string> bundleToDownload)
    {
        manager = loadManager ?? throw new ArgumentNullException(nameof(loadManager));
        backgroundList = bundleToDownload?.ToArray() ?? throw new ArgumentNullException(nameof(bundleToDownload));
    }

    public Estate State { get; private set; } = Estate.none;

    /// <summary>How many downloads may run at once; a lowered limit takes effect as running downloads finish.</summary>
    public int ConcurrentDownload { get; set; } = 3;

    /// <summary>The priority of every download it creates.</summary>
    public float Priority { get; set; } = 0.1f;

    /// <summary>How many failed downloads have been started again.</summary>
    public int Retry { get; private set; }

    /// <summary>Seconds before the first retry of an archive.</summary>
    public float FirstRetryDelay { get; set; } = 1f;

    /// <summary>The longest wait between two tries, in seconds.</summary>
    public float MaxRetryDelay { get; set; } = 30f;

    /// <summary>Metadata sizes of the archives missing at the start.</summary>
    public ulong TotalBytes => _totalBytes;

    /// <summary>Bytes finished plus bytes in progress, as the responses announced them.</summary>
    public ulong DownloadedBytes => _downloadedBytes;

    /// <summary>1 once completed, else downloaded over total bytes within 0 to 1 (0 while the total is 0).</summary>
    public float Progress =>
        State == Estate.completed ? 1f : _totalBytes == 0 ? 0f : Math.Clamp((float)((double)_downloadedBytes / _totalBytes), 0f, 1f);

    /// <summary>Seconds to wait after the <paramref name="failures"/>-th failed try of an archive: doubling, capped.</summary>
    public float RetryDelayAfter(int failures) =>
        Math.Min(MaxRetryDelay, FirstRetryDelay * MathF.Pow(2f, Math.Clamp(failures, 1, 30) - 1));

    /// <summary>The archives of the list.</summary>
    public IReadOnlyList<string> Bundles => backgroundList;

    /// <summary>Starts the background routine; only warns while it runs already.</summary>
    public void StartDownloads()
    {
        if (State == Estate.started)
        {
            Log.Warning("Background downlaod is already running");
            return;
        }
        if (backgroundList.Length == 0)
        {
            Log.Info("No bundle to donwload in BG");
            Complete();
            return;
        }
        Log.Info("Donwloading in Background:\n" + string.Join("\n", backgroundList));
        CoroutineHolder.ExecuteOperation(Routine(++run));
    }

    private IEnumerator Routine(int id)
    {
        State = Estate.started;
        Retry = 0;
        _totalBytes = 0;
        _downloadedBytes = 0;
        var pending = new List<Slot>();
        var skipped = 0;
        foreach (var name in backgroundList)
        {
            var info = manager.GetBundleInfo(name);
            var crc = info.crc ?? "";
            if (Unusable(name, crc) is { } problem)
            {
                // One bad record of the lists costs that archive alone; the others are still fetched.
                Log.Warning($"Background download skips archive '{name}': {problem}");
                skipped++;
                continue;
            }
            var op = manager.downloadManager.DownloadBundle(name, crc, Priority);
            if (op.Done && !op.IsFaulted && !op.IsCancelled)
            {
                // Already in the cache: nothing to fetch, and the use asked for goes straight back.
                op.DisposeOperation();
                continue;
            }
            pending.Add(new Slot(name, crc, op));
            _totalBytes += info.size;
        }
        currentOperations.Clear();
        if (pending.Count == 0)
        {
            if (skipped == 0)
            {
                Log.Info("All bundles are already donwloaded");
            }
            Complete();
            yield break;
        }
        // Archives that failed wait here, behind the untried ones, until their back-off has passed.
        var waiting = new List<Slot>();
        ulong completedBytes = 0;
        var next = 0;
        var time = EngineHost.RequireCurrent().Time;
        while (id == run)
        {
            ulong inProgress = 0;
            var now = time.unscaledTime;
            for (var i = currentOperations.Count - 1; i >= 0; i--)
            {
                var slot = currentOperations[i];
                var op = slot.Operation!;
                op.MoveNext();
                if (op.IsFaulted || op.IsCancelled)
                {
                    slot.Failures++;
                    var error = op.Error.Length != 0 ? op.Error : $"archive '{slot.Name}': the download was cancelled";
                    op.DisposeOperation();
                    slot.Operation = null;
                    var delay = RetryDelayAfter(slot.Failures);
                    slot.RetryAt = now + delay;
                    currentOperations.RemoveAt(i);
                    waiting.Add(slot);
                    Log.Warning($"Background download of '{slot.Name}' failed (try {slot.Failures}), next try in {delay:0.#} s: {error}");
                }
                else if (op.Done)
                {
                    completedBytes += op.DownloadSize;
                    op.DisposeOperation();
                    slot.Operation = null;
                    currentOperations.RemoveAt(i);
                }
                else
                {
                    inProgress += op.DownloadedBytes;
                }
            }
            _downloadedBytes = completedBytes + inProgress;
            if (currentOperations.Count == 0 && next == pending.Count && waiting.Count == 0)
            {
                Complete();
                yield break;
            }
            while (currentOperations.Count < Math.Max(1, ConcurrentDownload))
            {
                if (next < pending.Count)
                {
                    currentOperations.Add(pending[next++]);
                    continue;
                }
                var ready = FirstReady(waiting, now);
                if (ready < 0)
                {
                    break;
                }
                var slot = waiting[ready];
                waiting.RemoveAt(ready);
                slot.Operation = manager.downloadManager.DownloadBundle(slot.Name, slot.Crc, Priority);
                Retry++;
                currentOperations.Add(slot);
            }
            yield return null;
        }
    }

    /// <summary>Why an archive of the list cannot be fetched at all, or null.</summary>
    private static string? Unusable(string name, string crc)
    {
        if (BundleNames.Check(name) is { } problem)
        {
            return problem;
        }
        return BundleNames.IsDigest(crc)
            ? null
            : crc.Length == 0 ? "the archive lists give it no digest" : $"its digest '{crc}' is not 32 hexadecimal digits";
    }

    private static int FirstReady(List<Slot> waiting, float now)
    {
        for (var i = 0; i < waiting.Count; i++)
        {
            if (waiting[i].RetryAt <= now)
            {
                return i;
            }
        }
        return -1;
    }

    private void Complete()
    {
        State = Estate.completed;
        onDownloaded?.Invoke();
    }

    private sealed class Slot(string name, string crc, AssetBundleDownloadOperation op)
    {
        public string Name { get; } = name;
        public string Crc { get; } = crc;
        public AssetBundleDownloadOperation? Operation { get; set; } = op;
        public int Failures { get; set; }
        public float RetryAt { get; set; }
    }
}
