/*
 * Checks BackgroundDownloader, which fetches a list of archives into the cache while the game
 * runs, and retries the ones that fail. The tests publish archives on a local host, start the
 * downloader and pump frames until its State leaves started or another condition holds. Results
 * are read from the cache files, the requests the host received and the log lines. Waiting between
 * retries follows engine time, so the frameTime given to Pump decides how fast a back-off passes.
 */
using Engine.Diagnostics;
using Kestrune.AssetBundles;
using TestSupport;

namespace Kestrune.Tests.AssetBundles;

public sealed class BackgroundDownloaderTests : IDisposable
{
    private readonly ArchiveWorld world = new();
    private readonly RecordingLogSink log = new();

    /// <summary>
    /// The sink is added to the shared Log, so Dispose must take it out again, or it would go on
    /// collecting lines from later tests.
    /// </summary>
    public BackgroundDownloaderTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        world.Dispose();
    }

    /// <summary>
    /// Size and seed both depend on the index, so the archives differ in content. The optional
    /// route changes how the host answers, for example with a wrong body or in slow chunks.
    /// </summary>
    private string[] Publish(int count, Func<LoopbackRoute, LoopbackRoute>? route = null)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++)
        {
            names[i] = $"ui/specialoffers/offer_{i}";
            world.Remote(names[i], ArchiveBytes.OfSize(30_000 + i, seed: i), route);
        }
        return names;
    }

    [Fact]
    public void AnEmptyListCompletesInsideStartDownloads()
    {
        var calls = 0;
        // The callback is set before StartDownloads because an empty list completes within that
        // call; set afterwards, it would miss the event.
        var downloader = new BackgroundDownloader(world.Catalogue(), []) { onDownloaded = () => calls++ };

        downloader.StartDownloads();

        Assert.Equal(BackgroundDownloader.Estate.completed, downloader.State);
        Assert.Equal(1, calls);
        Assert.Equal(1f, downloader.Progress);
    }

    [Fact]
    public void ArchivesArriveOneAfterAnotherInListOrderAndEveryUseIsGivenBack()
    {
        var names = Publish(3);
        var catalogue = world.Catalogue();
        // With one download at a time, the order of requests at the host is the order in which the
        // downloader took the archives.
        var downloader = new BackgroundDownloader(catalogue, names) { ConcurrentDownload = 1 };
        var completed = 0;
        downloader.onDownloaded = () => completed++;

        downloader.StartDownloads();
        Assert.Equal(BackgroundDownloader.Estate.started, downloader.State);
        var progress = new List<float>();
        world.Pump(() =>
        {
            progress.Add(downloader.Progress);
            return downloader.State == BackgroundDownloader.Estate.completed;
        }, "background downloads");

        Assert.Equal(1, completed);
        // The range strips the folder prefix at the front and 33 characters at the end, the dot
        // plus the 32 digits of the digest. What remains is the archive name, such as
        // ui/specialoffers/offer_0.
        Assert.Equal(names, world.Files.Server.Requests.Select(r => r.Path[("/AssetBundles/Android/".Length)..^33]));
        Assert.Equal(names.Select(n => n + "." + catalogue.GetBundleInfo(n).crc), world.CacheFiles());
        Assert.Equal(downloader.TotalBytes, downloader.DownloadedBytes);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Empty(catalogue.downloadManager.Operations);
    }

    [Fact]
    public void ArchivesAlreadyCachedCompleteOnTheFirstStep()
    {
        var names = Publish(2);
        var first = new BackgroundDownloader(world.Catalogue(), names);
        first.StartDownloads();
        world.Pump(() => first.State == BackgroundDownloader.Estate.completed, "first run");
        // The count is taken after the first run so that the second can be shown to add no
        // request.
        var requests = world.Files.Server.Requests.Count;

        var catalogue = world.Catalogue();
        var second = new BackgroundDownloader(catalogue, names);
        second.StartDownloads();

        // No frame is pumped in between: the cached archives are recognised inside StartDownloads.
        // The total of 0 bytes must still give a progress of 1.
        Assert.Equal(BackgroundDownloader.Estate.completed, second.State);
        Assert.Equal(0UL, second.TotalBytes);
        Assert.Equal(1f, second.Progress);
        Assert.Equal(requests, world.Files.Server.Requests.Count);
        Assert.Empty(catalogue.downloadManager.Operations);
        Assert.Contains(log.Lines, l => l.Message == "All bundles are already donwloaded");
    }

    [Fact]
    public void AFailingArchiveBacksOffDoublingUpToTheCapAndNeverFaults()
    {
        var names = Publish(1, r => r with { WrongBody = true });
        var catalogue = world.Catalogue();
        var downloader = new BackgroundDownloader(catalogue, names) { FirstRetryDelay = 1f, MaxRetryDelay = 2f };
        var retryTimes = new List<float>();

        downloader.StartDownloads();
        world.Pump(() =>
        {
            // Notes the engine time at which Retry was seen to rise, at most one entry per frame.
            if (retryTimes.Count < downloader.Retry)
            {
                retryTimes.Add(world.Host.Time.unscaledTime);
            }
            // Leaving the started state also ends the wait, so an unexpected end shows up in the
            // assertion below and not as a timeout.
            return downloader.Retry >= 6 || downloader.State != BackgroundDownloader.Estate.started;
        }, "six retries", frameTime: 0.05f);

        Assert.Equal(BackgroundDownloader.Estate.started, downloader.State);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(names[0], StringComparison.Ordinal) && l.Message.Contains("CRC mismatch", StringComparison.Ordinal));
        // No try starts before its back-off has passed (1 s, then 2 s, then the 2 s cap), in engine time.
        var gaps = retryTimes.Zip(retryTimes.Skip(1), (a, b) => b - a).ToArray();
        // The first wait of 1 s lies before the first recorded time, so the gaps measure only the
        // 2 s waits. The limit of 1.9 leaves room for frames of 0.05 s.
        Assert.All(gaps, g => Assert.True(g >= 1.9f, $"a retry came {g} s after the previous one"));
        Assert.DoesNotContain(world.CacheFiles(), f => !f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailingArchiveMovesBehindTheOthersAndTheListFinishesOnceItHeals()
    {
        var bytes = ArchiveBytes.OfSize(10_000);
        var crc = world.List("ui/broken", bytes);
        var healed = false;
        // The route ignores the request number and reads the flag on every request. Volatile is
        // used because the host may answer on another thread than the one that sets it.
        world.Files.PublishSequence("ui/broken", crc, _ => Volatile.Read(ref healed) ? LoopbackRoute.Bytes(bytes) : LoopbackRoute.NotFound());
        var others = Publish(2);
        var catalogue = world.Catalogue();
        // The broken archive stands first and there is only one download slot. The others can
        // arrive only if a failure moves it back and frees the slot during its back-off.
        var downloader = new BackgroundDownloader(catalogue, ["ui/broken", .. others]) { ConcurrentDownload = 1, FirstRetryDelay = 0.2f, MaxRetryDelay = 0.4f };
        var completed = 0;
        downloader.onDownloaded = () => completed++;

        downloader.StartDownloads();
        world.Pump(() => others.All(n => world.CacheFiles().Contains(n + "." + catalogue.GetBundleInfo(n).crc)), "the archives behind the failing one", frameTime: 0.05f);
        Assert.Equal(BackgroundDownloader.Estate.started, downloader.State);

        Volatile.Write(ref healed, true);
        world.Pump(() => downloader.State != BackgroundDownloader.Estate.started, "the healed archive", frameTime: 0.05f);

        Assert.Equal(BackgroundDownloader.Estate.completed, downloader.State);
        Assert.Equal(1, completed);
        Assert.Contains("ui/broken." + crc, world.CacheFiles());
        Assert.Empty(catalogue.downloadManager.Operations);
    }

    [Fact]
    public void AnArchiveWithoutAUsableDigestIsSkippedWithOneWarning()
    {
        var names = Publish(3);
        // The entries are changed before Catalogue() is called, so the catalogue sees an empty
        // digest, a malformed one and, for ui/unlisted, no entry at all.
        world.SetMeta(names[0], crc: "");
        world.SetMeta(names[1], crc: "NOT-A-DIGEST");
        var catalogue = world.Catalogue();
        var downloader = new BackgroundDownloader(catalogue, [.. names, "ui/unlisted"]);

        downloader.StartDownloads();
        world.Pump(() => downloader.State != BackgroundDownloader.Estate.started, "downloads", frameTime: 0.05f);

        Assert.Equal(BackgroundDownloader.Estate.completed, downloader.State);
        // Skipping does not count as a failure: a retry could not supply a digest, so the list
        // completes with the one usable archive.
        Assert.Equal(0, downloader.Retry);
        Assert.Equal(new[] { names[2] + "." + catalogue.GetBundleInfo(names[2]).crc }, world.CacheFiles());
        foreach (var skipped in new[] { names[0], names[1], "ui/unlisted" })
        {
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"'{skipped}'", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The delay is 1 s doubled for each failure after the first: 1, 2, 4, 8, 16, and the sixth
    /// would be 32 but is held at 30. The row with 40 failures covers a doubling far beyond the
    /// range of an int.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(3, 4f)]
    [InlineData(6, 30f)]
    [InlineData(40, 30f)]
    public void TheBackOffDoublesUpToItsCap(int failures, float seconds) =>
        Assert.Equal(seconds, new BackgroundDownloader(world.Catalogue(), []).RetryDelayAfter(failures));

    [Fact]
    public void AFailureThatHealsIsRetriedAndCompletes()
    {
        var bytes = ArchiveBytes.OfSize(10_000);
        var crc = world.List("ui/offer", bytes);
        // Requests are counted from 1, so the first two get a 404 and the third gets the archive,
        // which makes exactly two retries.
        world.Files.PublishSequence("ui/offer", crc, n => n < 3 ? LoopbackRoute.NotFound() : LoopbackRoute.Bytes(bytes));
        var downloader = new BackgroundDownloader(world.Catalogue(), ["ui/offer"]) { FirstRetryDelay = 0.1f };

        downloader.StartDownloads();
        world.Pump(() => downloader.State != BackgroundDownloader.Estate.started, "healed download", frameTime: 0.05f);

        Assert.Equal(BackgroundDownloader.Estate.completed, downloader.State);
        Assert.Equal(2, downloader.Retry);
    }

    [Fact]
    public void StartingWhileRunningOnlyWarnsAndProgressStaysWithinOne()
    {
        // Small delayed chunks keep the downloads running, so the second StartDownloads meets a
        // downloader that is still busy.
        var names = Publish(2, r => r with { ChunkSize = 4000, ChunkDelay = TimeSpan.FromMilliseconds(5) });
        // The lists claim smaller files than the host sends, so downloaded bytes pass the total.
        foreach (var n in names)
        {
            world.SetMeta(n, size: 100);
        }
        var downloader = new BackgroundDownloader(world.Catalogue(), names);
        downloader.StartDownloads();
        downloader.StartDownloads();

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message == "Background downlaod is already running");
        world.Pump(() =>
        {
            // Each archive claims 100 bytes but sends about 30,000, so a plain ratio would climb
            // to around 300. Progress has to be limited to 1.
            Assert.InRange(downloader.Progress, 0f, 1f);
            return downloader.State == BackgroundDownloader.Estate.completed;
        }, "downloads");
        Assert.True(downloader.DownloadedBytes > downloader.TotalBytes);
    }
}
