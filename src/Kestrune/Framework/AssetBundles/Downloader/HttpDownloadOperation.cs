using System.Globalization;
using System.Security.Cryptography;
using Engine.Diagnostics;
using Engine.Net;

namespace Kestrune.AssetBundles.Downloader;

/// <summary>
/// Downloads one archive into its own temporary file, hashing it (MD5) as the bytes arrive, compares the digest on a
/// worker, and only then moves it to the cache name, so a file under a cache name is always complete and verified. An archive without a digest is refused:
/// nothing that does not ship is ever opened unverified.
/// </summary>
public sealed class HttpDownloadOperation : AssetBundleDownloadOperation
{
    /// <summary>Suffix of temporary files; the start-up clean-up deletes any left behind.</summary>
    public const string TemporarySuffix = ".tmp";

    private const int DigestBufferSize = 1 << 20;

    private static readonly HttpRequestSettings DigestAsItArrives = new() { Digest = HashAlgorithmName.MD5 };

    private readonly HttpAssetBundleDownloader manager;
    private HttpRequest? downloadTask;
    private BackgroundJob<string>? crcTask;
    private ulong _totalSize;
    private string _error = "";

    public HttpDownloadOperation(HttpAssetBundleDownloader downloadManager, string assetBundleName, string crc, float priority)
        : base(downloadManager, assetBundleName, crc, priority)
    {
        manager = downloadManager;
        url = "";
        cachePath = "";
        donwloadPath = "";
        if (this.crc.Length == 0)
        {
            Fail($"archive '{assetBundleName}' has no digest: an archive that does not ship is never opened unverified");
            return;
        }
        try
        {
            cachePath = downloadManager.GetCachePathForBundle(assetBundleName, this.crc);
        }
        catch (ArgumentException e)
        {
            Fail(e.Message);
            return;
        }
        url = downloadManager.GetRemoteUrl(assetBundleName, this.crc);
        // Each download has its own temporary file, so a retry never writes into a file an earlier check still reads.
        donwloadPath = cachePath + "." + Guid.NewGuid().ToString("N")[..12] + TemporarySuffix;
        if (File.Exists(cachePath))
        {
            Done = true;
        }
    }

    /// <summary>The address fetched.</summary>
    public string downloadUrl => url;

    /// <summary>The address fetched.</summary>
    public string url { get; }

    /// <summary>The cache file (the result).</summary>
    public string cachePath { get; }

    /// <summary>This download's temporary file.</summary>
    public string donwloadPath { get; }

    /// <summary>True once the request was sent (an archive found in the cache never sends one).</summary>
    public bool RequestSent => downloadTask is not null;

    public override string Result => cachePath;

    /// <summary>The request's progress; 1 for an archive found in the cache, which sends none.</summary>
    public override float Progress => downloadTask?.Progress ?? (Done && !IsFaulted ? 1f : 0f);

    public override ulong DownloadedBytes => downloadTask is null ? 0 : (ulong)Math.Max(0, downloadTask.BytesReceived);

    public override ulong DownloadSize => _totalSize;

    public override string Error => _error;

    public override bool IsFaulted => _error.Length != 0;

    public override string GetTaskStatus() =>
        downloadTask is null ? "None" : !downloadTask.IsDone ? "Downloading" : crcTask is { IsDone: false } ? "Checking" : "Done";

    protected override void Update()
    {
        if (downloadTask is null)
        {
            downloadTask = (manager.Http ?? HttpService.Current).GetFile(url, donwloadPath, DigestAsItArrives);
            return;
        }
        if (_totalSize == 0 && downloadTask.StatusCode == 200)
        {
            // A missing, empty or malformed size header keeps the size unknown (0).
            var header = downloadTask.GetResponseHeader("Content-Length");
            if (!string.IsNullOrEmpty(header) && ulong.TryParse(header, NumberStyles.None, CultureInfo.InvariantCulture, out var size))
            {
                _totalSize = size;
            }
        }
        if (!downloadTask.IsDone)
        {
            return;
        }
        if (!downloadTask.Succeeded)
        {
            Fail($"archive '{assetBundleName}': {downloadTask.Error ?? "the download failed"}");
            DeleteTemporaryLater();
            return;
        }
        var arrivedDigest = downloadTask.Digest;
        crcTask ??= BackgroundJob<string>.Start(() => CheckCRC(arrivedDigest), job =>
        {
            if (job.Failure is { } failure)
            {
                _error = $"archive '{assetBundleName}': {failure.Message}";
            }
            Done = true;
        });
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (downloadTask is { IsDone: false } running)
        {
            running.Abort();
            DeleteTemporaryLater();
        }
    }

    private void Fail(string message)
    {
        _error = message;
        Done = true;
    }

    /// <summary>Deletes this download's temporary file on a worker once its request has let go of it.</summary>
    private void DeleteTemporaryLater()
    {
        var path = donwloadPath;
        var finished = downloadTask?.Completion ?? Task.CompletedTask;
        finished.ContinueWith(_ => TryDelete(path), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// On a worker: compare the digest (the one taken as the bytes arrived, else one read from the temporary file), then
    /// move the file to the cache name. Throws to fail.
    /// </summary>
    private string CheckCRC(string? arrivedDigest)
    {
        var thread = Thread.CurrentThread;
        SetThreadPriority(thread, priority > 1f ? ThreadPriority.AboveNormal : priority < 1f ? ThreadPriority.BelowNormal : ThreadPriority.Normal);
        try
        {
            var actual = arrivedDigest ?? DigestOfFile();
            if (!string.Equals(actual, crc, StringComparison.OrdinalIgnoreCase))
            {
                TryDelete(donwloadPath);
                throw new InvalidDataException($"CRC mismatch: expected {crc.ToUpperInvariant()}, the file from {url} has {actual}");
            }
            try
            {
                File.Move(donwloadPath, cachePath, overwrite: false);
            }
            catch (IOException) when (File.Exists(cachePath))
            {
                // Another download of the same digest moved its checked file in first; that file is as good.
                TryDelete(donwloadPath);
            }
            return cachePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(donwloadPath);
            throw new IOException($"cannot check or move {donwloadPath}: {e.Message}", e);
        }
        finally
        {
            SetThreadPriority(thread, ThreadPriority.Normal);
        }
    }

    private string DigestOfFile()
    {
        using var file = new FileStream(donwloadPath, FileMode.Open, FileAccess.Read, FileShare.None, DigestBufferSize, FileOptions.SequentialScan);
        return Convert.ToHexString(MD5.HashData(file));
    }

    private static void SetThreadPriority(Thread thread, ThreadPriority value)
    {
        try
        {
            thread.Priority = value;
        }
        catch (Exception e) when (e is ThreadStateException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            // Some systems refuse priority changes; the check runs at the default priority then.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot delete the temporary archive file {path}: {e.Message}");
        }
    }
}
