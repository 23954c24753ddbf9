using System.Net;
using System.Text;
using TestSupport;

namespace Engine.Tests.Net;

/// <summary>The test server itself: later tests build file hosts on it, so its request side must be right too.</summary>
public sealed class LoopbackHttpServerTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    [Fact]
    public async Task ListensOnLoopbackOnlyAndAnswersUnmappedPathsWith404()
    {
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl, StringComparison.Ordinal);

        using var response = await client.GetAsync(server.Url("/nowhere"));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal(1, server.RequestCount("/nowhere"));
    }

    [Fact]
    public async Task RecordsChunkedUploadsAndQueriesAsSent()
    {
        server.Map("/upload", request => LoopbackRoute.Text(request.QueryValue("name") + ":" + request.BodyText));
        var body = new string('x', 40_000);
        using var content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body)));
        using var message = new HttpRequestMessage(HttpMethod.Put, server.Url("/upload?name=a%2Bb&empty"));
        message.Content = content;
        message.Headers.TransferEncodingChunked = true;

        using var response = await client.SendAsync(message);

        Assert.Equal("a+b:" + body, await response.Content.ReadAsStringAsync());
        var received = Assert.Single(server.Requests);
        Assert.Equal("PUT", received.Method);
        Assert.Equal("", received.QueryValue("empty"));
        Assert.Null(received.QueryValue("missing"));
        Assert.Empty(server.Failures);
    }

    [Fact]
    public async Task AHandlerCanChangeItsAnswerFromOneRequestToTheNext()
    {
        var calls = 0;
        server.Map("/flaky", _ => Interlocked.Increment(ref calls) == 1 ? LoopbackRoute.NotFound() : LoopbackRoute.Text("ok"));

        using var first = await client.GetAsync(server.Url("/flaky"));
        using var second = await client.GetAsync(server.Url("/flaky"));

        Assert.Equal(HttpStatusCode.NotFound, first.StatusCode);
        Assert.Equal("ok", await second.Content.ReadAsStringAsync());
    }
}
