using System.Text;

namespace TestSupport;

/// <summary>
/// What the loopback server answers on one path, and how it misbehaves. A record, so a fault is one
/// <c>with</c> away: <c>route with { CutAfterBytes = 100 }</c>.
/// </summary>
public sealed record LoopbackRoute
{
    public int Status { get; init; } = 200;

    /// <summary>The reason phrase; the standard one for <see cref="Status"/> when null.</summary>
    public string? Reason { get; init; }

    /// <summary>Headers sent besides Content-Length, Transfer-Encoding and Connection, which the server writes.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = Array.Empty<KeyValuePair<string, string>>();

    public byte[] Body { get; init; } = Array.Empty<byte>();

    /// <summary>Announce the body size. Off: the body ends when the connection closes (or is chunked).</summary>
    public bool SendContentLength { get; init; } = true;

    /// <summary>Send the body with chunked transfer encoding (no Content-Length).</summary>
    public bool Chunked { get; init; }

    /// <summary>Send this text as the Content-Length header in place of the true size (e.g. "abc").</summary>
    public string? ContentLengthOverride { get; init; }

    /// <summary>
    /// Close the connection after exactly this many body bytes, though the headers announced the whole body (with
    /// <see cref="SendContentLength"/> off and no chunking, a cut cannot be told from the end).
    /// </summary>
    public long? CutAfterBytes { get; init; }

    /// <summary>Send a body of the same length with every byte changed (a corrupted file).</summary>
    public bool WrongBody { get; init; }

    /// <summary>The body goes out in pieces of this size...</summary>
    public int ChunkSize { get; init; } = 16 * 1024;

    /// <summary>...with this pause before each piece (a slow line).</summary>
    public TimeSpan ChunkDelay { get; init; }

    /// <summary>
    /// After this many body bytes the server waits for <see cref="Hold"/> before sending the rest, so a test can look
    /// at a download part-way without racing the clock.
    /// </summary>
    public long? HoldAfterBytes { get; init; }

    /// <summary>Completes when the held rest of the body may go out.</summary>
    public Task Hold { get; init; } = Task.CompletedTask;

    /// <summary>Pause before answering at all; <see cref="Timeout.InfiniteTimeSpan"/> never answers.</summary>
    public TimeSpan HeaderDelay { get; init; }

    public static LoopbackRoute Text(string text, int status = 200, string contentType = "text/plain; charset=utf-8") => new()
    {
        Status = status,
        Body = Encoding.UTF8.GetBytes(text),
        Headers = new[] { new KeyValuePair<string, string>("Content-Type", contentType) },
    };

    public static LoopbackRoute Bytes(byte[] body, string contentType = "application/octet-stream") => new()
    {
        Body = body,
        Headers = new[] { new KeyValuePair<string, string>("Content-Type", contentType) },
    };

    public static LoopbackRoute NotFound() => Text("not found", 404);

    /// <summary>Never answers: the connection stays open with nothing sent until the server is disposed.</summary>
    public static LoopbackRoute Hang() => new() { HeaderDelay = Timeout.InfiniteTimeSpan };

    /// <summary>A copy with one more header.</summary>
    public LoopbackRoute WithHeader(string name, string value) =>
        this with { Headers = Headers.Append(new KeyValuePair<string, string>(name, value)).ToArray() };
}
