/*
 * Checks one archive download through HttpAssetBundleDownloader: request, digest check, and the
 * final place in the cache under name and digest. The tests publish a body on a local host, start
 * a download and step it until it is done, then compare the operation with the files on disk.
 * Operations are shared by archive name and counted, so two requests can hold the same one and
 * each must dispose it. Temporary files are deleted in the background, which is why the cache is
 * mostly read through SettledCache.
 */
using Kestrune.AssetBundles.Downloader;
using TestSupport;

namespace Kestrune.Tests.AssetBundles;

public sealed class HttpDownloadOperationTests : IDisposable
{
    private const string Name = "ui/specialoffers/offer_docks";

    private readonly ArchiveWorld world = new();
    private readonly byte[] body = ArchiveBytes.OfSize(200_000);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The cast opens up members such as RequestSent and donwloadPath, which the tests need to look
    /// inside the operation.
    /// </summary>
    private HttpDownloadOperation Download(HttpAssetBundleDownloader downloader, string crc, float priority = 1f) =>
        (HttpDownloadOperation)downloader.DownloadBundle(Name, crc, priority);

    /// <summary>Waits (bounded) for background clean-up of temporary files, then lists the cache.</summary>
    private string[] SettledCache()
    {
        world.Pump(() => !world.CacheFiles().Any(f => f.EndsWith(".tmp", StringComparison.Ordinal)), "temporary files deleted");
        return world.CacheFiles();
    }

    [Fact]
    public void ADownloadLandsUnderItsDigestNameAfterTheCheck()
    {
        var crc = world.Files.Publish(Name, body);
        var downloader = world.Downloader();

        var op = Download(downloader, crc);
        world.StepUntilDone(op);

        Assert.False(op.IsFaulted, op.Error);
        // The result is a path, not content: the cache folder, then the archive name, a dot and
        // the digest.
        Assert.Equal(Path.Combine(world.CacheFolder, Name + "." + crc), op.Result);
        Assert.Equal(body, File.ReadAllBytes(op.Result));
        Assert.Equal((ulong)body.Length, op.DownloadSize);
        Assert.Equal((ulong)body.Length, op.DownloadedBytes);
        Assert.Equal(new[] { Name + "." + crc }, SettledCache());
        Assert.Equal(world.Files.BaseUrl + "/ui/specialoffers/offer_docks." + crc, op.downloadUrl);
    }

    [Fact]
    public void ACachedArchiveIsDoneAtOnceWithoutTheNetwork()
    {
        var crc = world.Files.Publish(Name, body);
        var first = Download(world.Downloader(), crc);
        world.StepUntilDone(first);
        first.DisposeOperation();

        // The digest is given in lower case this time and must still find the file stored under
        // the upper-case one. Done is already true without a single step.
        var again = Download(world.Downloader(), crc.ToLowerInvariant());

        Assert.True(again.Done);
        Assert.False(again.IsFaulted);
        Assert.Equal(0UL, again.DownloadSize);
        Assert.Equal(1f, again.Progress);
        Assert.False(again.RequestSent);
        Assert.Equal(1, world.Files.RequestCount(Name, crc));
    }

    [Fact]
    public void TwoRequestsShareOneDownloadAtTheHigherPriority()
    {
        var crc = world.Files.Publish(Name, body);
        var downloader = world.Downloader();

        var a = Download(downloader, crc, 0.5f);
        var b = Download(downloader, crc, 2f);
        world.StepUntilDone(a);

        Assert.Same(a, b);
        Assert.Equal(2, a.Usage);
        // The later and higher priority wins for the shared operation, so 0.5 becomes 2.
        Assert.Equal(2f, a.priority);
        Assert.Equal(1, world.Files.RequestCount(Name, crc));
        a.DisposeOperation();
        // One use is left after the first disposal, so the operation stays registered until b
        // gives its own back.
        Assert.Same(a, downloader.Operations[Name]);
        b.DisposeOperation();
        Assert.Empty(downloader.Operations);
    }

    public static TheoryData<string> Faults => new() { "404", "cut", "cut-unsized", "wrong-body", "cut-chunked" };

    /// <summary>
    /// Turns a fault name into a change of the host's answer; "wrong-body" takes the default arm.
    /// The two variants of "cut" differ in how the client can notice the missing end: with no
    /// announced length, or with chunked encoding that lacks its closing chunk.
    /// </summary>
    private static Func<LoopbackRoute, LoopbackRoute> FaultRoute(string fault) => fault switch
    {
        "404" => _ => LoopbackRoute.NotFound(),
        "cut" => r => r with { CutAfterBytes = 50_000 },
        "cut-unsized" => r => r with { CutAfterBytes = 50_000, SendContentLength = false },
        "cut-chunked" => r => r with { CutAfterBytes = 50_000, Chunked = true },
        _ => r => r with { WrongBody = true },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EveryFailedTransferFaultsNamingTheArchiveAndLeavesNothingUnderACacheName(string fault)
    {
        var crc = world.Files.Publish(Name, body, FaultRoute(fault));
        var downloader = world.Downloader();

        var op = Download(downloader, crc);
        world.StepUntilDone(op);

        Assert.True(op.IsFaulted);
        Assert.Contains(Name, op.Error);
        // In these two cases the transfer looks complete, since the body is wrong or no length was
        // announced, so only the digest reveals the damage. The other faults may be reported
        // earlier and with other words.
        if (fault is "wrong-body" or "cut-unsized")
        {
            Assert.Contains("CRC mismatch", op.Error);
        }
        Assert.Empty(SettledCache());
        // A faulted operation must not be handed out again, or the archive could not be retried.
        Assert.NotSame(op, Download(downloader, crc));
    }

    [Fact]
    public void ARetryAfterAFailureDownloadsAgainAndSucceeds()
    {
        var crc = ArchiveFileHost.Digest(body);
        world.Files.PublishSequence(Name, crc, n => n == 1 ? LoopbackRoute.Bytes(body) with { WrongBody = true } : LoopbackRoute.Bytes(body));
        var downloader = world.Downloader();

        var failed = Download(downloader, crc);
        world.StepUntilDone(failed);
        var retried = Download(downloader, crc);
        world.StepUntilDone(retried);

        Assert.True(failed.IsFaulted);
        Assert.False(retried.IsFaulted, retried.Error);
        Assert.Equal(body, File.ReadAllBytes(retried.Result));
        // Each try writes to its own path, so late clean-up after the first cannot touch the file
        // of the second.
        Assert.NotEqual(failed.donwloadPath, retried.donwloadPath);
    }

    /// <summary>
    /// The digest becomes part of the cache file name and of the address, so its form is checked
    /// before either is used. The last row would otherwise lead out of the cache folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-a-digest")]
    [InlineData("../../../../../../tmp/evil")]
    public void AnArchiveWithoutAProperDigestIsRefusedBeforeAnyRequest(string crc)
    {
        var op = Download(world.Downloader(), crc);
        world.StepUntilDone(op);

        Assert.True(op.IsFaulted);
        Assert.Contains(Name, op.Error);
        Assert.Empty(world.Files.Server.Requests);
        Assert.Empty(world.CacheFiles());
    }

    /// <summary>
    /// One row sends no length and the other sends "abc". Neither is an error: the size stays 0 and
    /// the digest alone decides whether the download is good.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "abc")]
    public void AnUnannouncedOrMalformedSizeKeepsZero(bool sendLength, string? header)
    {
        var crc = world.Files.Publish(Name, body, r => r with { SendContentLength = sendLength, ContentLengthOverride = header });

        var op = Download(world.Downloader(), crc);
        world.StepUntilDone(op);

        Assert.False(op.IsFaulted, op.Error);
        Assert.Equal(0UL, op.DownloadSize);
    }

    [Fact]
    public void DisposingARunningDownloadAbortsItAndLeavesNothing()
    {
        // The body goes out as 200 chunks with 20 ms between them, about 4 s in all, so the
        // disposal after the first bytes falls well inside the transfer.
        var crc = world.Files.Publish(Name, body, r => r with { ChunkSize = 1000, ChunkDelay = TimeSpan.FromMilliseconds(20) });
        var op = Download(world.Downloader(), crc);
        world.Pump(() =>
        {
            op.MoveNext();
            return op.DownloadedBytes > 0;
        }, "first bytes");

        op.DisposeOperation();

        Assert.True(op.IsCancelled);
        Assert.Empty(SettledCache());
    }

    [Fact]
    public void SegmentsOfTheRemoteAddressAreEscaped()
    {
        var downloader = world.Downloader();

        // The slash stays as a separator, while the space becomes %20 and the hash sign %23;
        // unescaped, the hash would start a fragment and cut off the address. The digest is turned
        // to upper case.
        Assert.Equal(world.Files.BaseUrl + "/ui/a%20b%23c.90E9EE79BFE788A7193E155EADFEBDA2", downloader.GetRemoteUrl("ui/a b#c", "90e9ee79bfe788a7193e155eadfebda2"));
        // A name that climbs out of the cache folder is refused with an exception, even when no
        // digest is given.
        Assert.Throws<ArgumentException>(() => downloader.GetCachePathForBundle("../x", ""));
    }
}
