/*
 * Runs the HTTP service against a small server on the loopback address, which can also misbehave
 * on request: stall, cut a transfer, or send a wrong size or body. A typical test maps a route,
 * starts a request, waits for it in Finished and then checks status, error kind, byte counts and
 * what reached the text or the file. Failures are reported on the request object, not thrown.
 * Completion callbacks are different: they wait in the main-thread queue until a test drains it.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Net;
using Engine.Tests.Storage;
using Engine.Threading;
using TestSupport;

namespace Engine.Tests.Net;

public sealed class HttpServiceTests : IDisposable
{
    /// <summary>
    /// Limits each wait, so a request that hangs fails its test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan IoLimit = TimeSpan.FromSeconds(10);

    private readonly LoopbackHttpServer server = new();
    private readonly MainThreadQueue queue = new();
    private readonly HttpService http;
    private readonly TemporaryFolder temp = new();
    private readonly CapturedLog log = new();

    /// <summary>
    /// The service gets this test's own queue, so callbacks run when the test drains it. xUnit
    /// creates a new instance of the class for every test, so no queue, server or folder is shared.
    /// </summary>
    public HttpServiceTests() => http = new HttpService(queue: queue);

    public void Dispose()
    {
        // The service goes first, while the server and the folder its requests may still be using
        // exist.
        http.Dispose();
        server.Dispose();
        temp.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The pattern repeats every 251 bytes, which does not divide the chunk sizes used here, so a
    /// lost, repeated or swapped chunk changes the content.
    /// </summary>
    private static byte[] Payload(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 % 251)).ToArray();

    /// <summary>
    /// Waits for the end, whether success or failure, and returns the request so that calls can be
    /// chained. It does not drain the queue, so callbacks have not run yet.
    /// </summary>
    private static HttpRequest Finished(HttpRequest request)
    {
        Assert.True(request.Completion.Wait(IoLimit), $"{request} did not finish");
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void TextGetReportsStatusHeadersAndBody()
    {
        server.Map("/newsfeed.html", LoopbackRoute.Text("<p>main_style.css?1700000000</p>", contentType: "text/html; charset=utf-8").WithHeader("X-Server", "loopback"));

        var request = Finished(http.GetText(server.Url("/newsfeed.html")));

        Assert.True(request.Succeeded, request.Error);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("<p>main_style.css?1700000000</p>", request.Text);
        // The server sent X-Server; finding it in lower case shows that header names are matched
        // without regard to case.
        Assert.Equal("loopback", request.GetResponseHeader("x-server"));
        Assert.Equal("text/html; charset=utf-8", request.Headers["Content-Type"]);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void FileGetStreamsTheBodyIntoTheDestination()
    {
        var body = Payload(300_000);
        server.Map("/AssetBundles/Android/units.ABC", LoopbackRoute.Bytes(body));
        var destination = temp.Combine("cache", "units.ABC.tmp");

        var request = Finished(http.GetFile(server.Url("/AssetBundles/Android/units.ABC"), destination));

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(body, File.ReadAllBytes(destination));
        Assert.Equal(body.Length, request.BytesReceived);
        Assert.Equal(body.Length, request.BytesExpected);
        // The body went to the file, so it is not also kept as text.
        Assert.Null(request.Text);
    }

    [Theory]
    [InlineData(1000, 512)]
    [InlineData(700_000, 65_536)]
    public void AFileDownloadAskedForADigestHashesTheBodyAsItArrives(int size, int chunkSize)
    {
        var body = Payload(size);
        server.Map("/digest", LoopbackRoute.Bytes(body) with { ChunkSize = chunkSize });
        var settings = new HttpRequestSettings { Digest = System.Security.Cryptography.HashAlgorithmName.MD5 };

        var hashed = Finished(http.GetFile(server.Url("/digest"), temp.Combine("digest.bin"), settings));
        var plain = Finished(http.GetFile(server.Url("/digest"), temp.Combine("plain.bin")));

        Assert.True(hashed.Succeeded, hashed.Error);
        // The digest is upper-case hex, as Convert.ToHexString writes it, and the comparison is
        // case-sensitive.
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.MD5.HashData(body)), hashed.Digest);
        Assert.Equal(body, File.ReadAllBytes(temp.Combine("digest.bin")));
        Assert.Null(plain.Digest);
    }

    [Fact]
    public void ACutDownloadHasNoDigest()
    {
        server.Map("/cut", LoopbackRoute.Bytes(Payload(50_000)) with { CutAfterBytes = 20_000 });
        var settings = new HttpRequestSettings { Digest = System.Security.Cryptography.HashAlgorithmName.MD5 };

        var request = Finished(http.GetFile(server.Url("/cut"), temp.Combine("cut.bin"), settings));

        Assert.False(request.Succeeded);
        // A hash of the 20,000 bytes that did arrive could be mistaken for that of the whole file,
        // so none is given.
        Assert.Null(request.Digest);
    }

    [Fact]
    public void ProgressRisesWhileASlowDownloadRuns()
    {
        // The server holds the second half until the first has been seen, so a loaded machine cannot skip past it.
        var rest = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Map("/slow", LoopbackRoute.Bytes(Payload(32 * 1024)) with { ChunkSize = 2048, HoldAfterBytes = 16 * 1024, Hold = rest.Task });
        var request = http.GetFile(server.Url("/slow"), temp.Combine("slow.bin"));

        var samples = new List<float>();
        // The wait of up to 5 ms paces the sampling and also ends the loop if the request finishes
        // early. The count of 4000 ends it after about 20 s if progress never reaches one half.
        for (var i = 0; i < 4000 && request.Progress < 0.5f && !request.Completion.Wait(TimeSpan.FromMilliseconds(5)); i++)
        {
            samples.Add(request.Progress);
        }
        // Taken while the server still holds back the second 16 KiB, so this sample is about 0.5
        // and satisfies the check for a value between 0 and 1.
        samples.Add(request.Progress);
        rest.SetResult();
        while (!request.Completion.Wait(TimeSpan.FromMilliseconds(5)))
        {
            samples.Add(request.Progress);
        }
        Finished(request);

        Assert.True(request.Succeeded, request.Error);
        Assert.Contains(samples, p => p > 0f && p < 1f);
        // Equal to its own sorted copy, so progress never went backwards.
        Assert.Equal(samples.OrderBy(p => p), samples);
        Assert.Equal(1f, request.Progress);
    }

    [Theory]
    [InlineData("close-delimited")]
    [InlineData("chunked")]
    public void ABodyOfUnannouncedSizeExpectsZeroBytes(string framing)
    {
        var body = Payload(20_000);
        // Without chunks or a length, the end of the body is marked by the server closing the
        // connection, so here that is a normal end and not a cut transfer.
        var route = LoopbackRoute.Bytes(body) with { SendContentLength = false, Chunked = framing == "chunked", ChunkSize = 4096 };
        server.Map("/unsized", route);

        var request = Finished(http.GetFile(server.Url("/unsized"), temp.Combine("unsized.bin")));

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(0, request.BytesExpected);
        Assert.Equal(body.Length, request.BytesReceived);
        Assert.Equal(body, File.ReadAllBytes(temp.Combine("unsized.bin")));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("-5")]
    [InlineData("")]
    public void AMalformedSizeHeaderExpectsZeroBytes(string contentLength)
    {
        var body = Payload(5000);
        server.Map("/bad-size", LoopbackRoute.Bytes(body) with { ContentLengthOverride = contentLength });

        var request = Finished(http.GetFile(server.Url("/bad-size"), temp.Combine("bad.bin")));

        Assert.True(request.Succeeded, request.Error);
        // An unusable length counts as unknown, the same 0 as a missing one, and does not fail the
        // download.
        Assert.Equal(0, request.BytesExpected);
        Assert.Equal(body, File.ReadAllBytes(temp.Combine("bad.bin")));
    }

    [Fact]
    public void AbortStopsARunningDownload()
    {
        // About 977 pieces sent 20 ms apart take nearly 20 s, longer than Finished waits, so an
        // abort without effect would fail the test.
        server.Map("/big", LoopbackRoute.Bytes(Payload(1_000_000)) with { ChunkSize = 1024, ChunkDelay = TimeSpan.FromMilliseconds(20) });
        var request = http.GetFile(server.Url("/big"), temp.Combine("big.bin"));
        // Waits for the first bytes, so the abort hits a running transfer and not one that has yet
        // to connect.
        SpinWait.SpinUntil(() => request.BytesReceived > 0, IoLimit);

        request.Abort();

        Finished(request);
        Assert.Equal(HttpErrorKind.Aborted, request.ErrorKind);
        Assert.Contains("aborted", request.Error, StringComparison.Ordinal);
        Assert.True(request.BytesReceived < 1_000_000);
        Assert.False(request.Succeeded);
    }

    [Theory]
    [InlineData("whole request", "not finished within")]
    [InlineData("no answer", "no answer for")]
    [InlineData("no data", "no data for")]
    public void TimeOutsEndTheRequest(string situation, string message)
    {
        server.Map("/hang", LoopbackRoute.Hang());
        server.Map("/trickle", LoopbackRoute.Bytes(Payload(100)) with { ChunkSize = 10, ChunkDelay = TimeSpan.FromSeconds(30) });
        // Timeout limits the request as a whole, while IdleTimeout limits each silence. The same
        // idle limit gives two messages, depending on whether the silence comes before the answer
        // or within the body.
        var settings = situation switch
        {
            "whole request" => new HttpRequestSettings { Timeout = TimeSpan.FromMilliseconds(200) },
            _ => new HttpRequestSettings { IdleTimeout = TimeSpan.FromMilliseconds(200) },
        };
        var path = situation == "no data" ? "/trickle" : "/hang";

        var request = Finished(http.GetText(server.Url(path), settings));

        Assert.Equal(HttpErrorKind.Timeout, request.ErrorKind);
        Assert.Contains(message, request.Error, StringComparison.Ordinal);
        // The trickling route has already sent its status line when the data stops, so 200 is
        // kept; the hanging one never answered, which leaves 0.
        Assert.Equal(situation == "no data" ? 200 : 0, request.StatusCode);
    }

    [Fact]
    public void AnErrorStatusOnAFileLeavesTheDestinationAlone()
    {
        var destination = temp.Combine("missing.bundle.tmp");

        // No route is mapped for this path, so the server answers 404. The error page must not end
        // up in the destination, where it could pass for the file.
        var request = Finished(http.GetFile(server.Url("/missing.bundle"), destination));

        Assert.Equal(HttpErrorKind.Status, request.ErrorKind);
        Assert.Equal(404, request.StatusCode);
        Assert.Equal($"GET {server.Url("/missing.bundle")}: HTTP 404 Not Found", request.Error);
        Assert.False(File.Exists(destination));
    }

    [Fact]
    public void AnErrorStatusOnATextKeepsTheBodyThatSaysWhy()
    {
        server.Map("/getlogintoken", LoopbackRoute.Text("{\"error\":\"LINK_IDENTITY_ALREADY_BOUND\"}", 409));

        var request = Finished(http.GetText(server.Url("/getlogintoken?token=x")));

        Assert.Equal(HttpErrorKind.Status, request.ErrorKind);
        Assert.Equal(409, request.StatusCode);
        Assert.Equal("{\"error\":\"LINK_IDENTITY_ALREADY_BOUND\"}", request.Text);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ATransferCutShortIsAnErrorAndKeepsWhatArrived(bool toFile, bool chunked)
    {
        var body = Payload(50_000);
        // The connection ends after two pieces of 5000 bytes. With chunked framing no length is
        // announced, so the missing final chunk is what reveals the cut.
        server.Map("/cut", LoopbackRoute.Bytes(body) with { CutAfterBytes = 10_000, ChunkSize = 5000, Chunked = chunked });
        var destination = temp.Combine("cut.bin");

        var request = Finished(toFile ? http.GetFile(server.Url("/cut"), destination) : http.GetText(server.Url("/cut")));

        Assert.Equal(HttpErrorKind.Network, request.ErrorKind);
        Assert.False(request.Succeeded);
        Assert.StartsWith($"GET {server.Url("/cut")}: ", request.Error, StringComparison.Ordinal);
        Assert.Equal(10_000, request.BytesReceived);
        Assert.True(request.Progress < 1f);
        if (toFile)
        {
            // The partial file stays on disk, so its existence does not prove a complete download;
            // callers have to check Succeeded.
            Assert.Equal(body.Take(10_000), File.ReadAllBytes(destination));
        }
    }

    [Fact]
    public void AWrongBodyArrivesIntactButDifferent()
    {
        var body = Payload(1000);
        server.Map("/wrong", LoopbackRoute.Bytes(body) with { WrongBody = true });

        var request = Finished(http.GetFile(server.Url("/wrong"), temp.Combine("wrong.bin")));

        // The length is right, so the transfer counts as a success. Succeeded says nothing about
        // the content, which has to be checked separately, for example with a digest.
        Assert.True(request.Succeeded, request.Error);
        var received = File.ReadAllBytes(temp.Combine("wrong.bin"));
        Assert.Equal(body.Length, received.Length);
        Assert.NotEqual(body, received);
    }

    [Fact]
    public void PostSendsTheJsonBodyAndReadsTheAnswer()
    {
        server.Map("/report", request => LoopbackRoute.Text("{\"received\":" + request.Body.Length + "}", 201, "application/json"));
        // The check mark takes three bytes in UTF-8, so the byte count is two more than the string
        // length and an answer based on characters would not match.
        const string json = "{\"message\":\"crash ✓\",\"frames\":[1,2]}";

        var request = Finished(http.PostJson(server.Url("/report"), json,
            new HttpRequestSettings { Headers = new Dictionary<string, string> { ["Content-Type"] = "application/json; charset=utf-8", ["X-Report"] = "7" } }));

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(201, request.StatusCode);
        var received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.Equal(json, received.BodyText);
        Assert.Equal("application/json; charset=utf-8", received.Header("Content-Type"));
        Assert.Equal("7", received.Header("X-Report"));
        Assert.Equal("{\"received\":" + System.Text.Encoding.UTF8.GetByteCount(json) + "}", request.Text);
    }

    [Fact]
    public void RequestHeadersAreSentEvenContentHeadersOnAGet()
    {
        server.Map("/getplayerprofile", LoopbackRoute.Text("{}"));
        var settings = new HttpRequestSettings
        {
            Headers = new Dictionary<string, string> { ["Cache-Control"] = "no-cache", ["Content-Type"] = "application/json" },
        };

        Finished(http.GetText(server.Url("/getplayerprofile?name=a%20b&version=1.0"), settings));

        var received = Assert.Single(server.Requests);
        Assert.Equal("GET", received.Method);
        Assert.Equal("no-cache", received.Header("Cache-Control"));
        Assert.Equal("application/json", received.Header("Content-Type"));
        Assert.Equal("a b", received.QueryValue("name"));
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("/relative/path")]
    public void AnAddressThatCannotBeRequestedFailsAtOnce(string url)
    {
        var request = http.GetText(url);

        // Checked without waiting: the request is already finished when GetText returns.
        Assert.True(request.IsDone);
        Assert.Equal(HttpErrorKind.InvalidRequest, request.ErrorKind);
        Assert.Contains(url, request.Error, StringComparison.Ordinal);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void AHeaderThatWouldSplitTheRequestIsRefused()
    {
        // The line break would end this header and start another, so the request is refused before
        // anything reaches the server.
        var settings = new HttpRequestSettings { Headers = new Dictionary<string, string> { ["X-Name"] = "a\r\nX-Injected: 1" } };

        var request = Finished(http.GetText(server.Url("/x"), settings));

        Assert.Equal(HttpErrorKind.InvalidRequest, request.ErrorKind);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void ARefusedConnectionIsANetworkError()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves a port where
        // nothing listens, so the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var request = Finished(http.GetText($"http://127.0.0.1:{port}/nothing"));

        Assert.Equal(HttpErrorKind.Network, request.ErrorKind);
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void TheCompletionCallbackRunsOnTheMainThreadAtTheNextDrain()
    {
        server.Map("/ping", LoopbackRoute.Text("pong"));
        var calls = new List<(HttpRequest Request, int Thread)>();

        var request = Finished(http.GetText(server.Url("/ping"), onCompleted: r => calls.Add((r, Environment.CurrentManagedThreadId))));

        // The request is finished, yet the callback has not run. It has to be queued before
        // Completion ends, or the Drain that follows could return 0.
        Assert.Empty(calls);
        Assert.Equal(1, queue.Drain());
        var call = Assert.Single(calls);
        Assert.Same(request, call.Request);
        // The callback runs on whichever thread calls Drain, here the test's own.
        Assert.Equal(Environment.CurrentManagedThreadId, call.Thread);
    }

    [Fact]
    public void AbortAfterTheEndChangesNothing()
    {
        server.Map("/done", LoopbackRoute.Text("ok"));
        var request = Finished(http.GetText(server.Url("/done")));

        // A late abort must not turn a success into an Aborted error, and the text stays readable
        // even after Dispose.
        request.Abort();
        request.Dispose();

        Assert.True(request.Succeeded);
        Assert.Equal("ok", request.Text);
    }
}
