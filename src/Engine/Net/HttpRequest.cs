using System.Buffers;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Engine.Threading;

namespace Engine.Net;

/// <summary>
/// One HTTP exchange running in the background. The frame polls it (<see cref="IsDone"/>, <see cref="Progress"/>,
/// <see cref="Error"/>); reading its members never blocks and allocates nothing. When it finishes, the completion
/// callback (if any) runs on the main thread at the next drain of the main-thread queue.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    // Large reads: fewer trips through the socket, the file and the hash for a big archive.
    private const int CopyBufferSize = 256 * 1024;

    private readonly CancellationTokenSource abort = new();
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Action<HttpRequest>? onCompleted;
    private readonly MainThreadQueue queue;
    private readonly string? destinationPath;
    private readonly string? jsonBody;
    private readonly long maximumTextBytes;
    private readonly TimeSpan timeout;
    private readonly TimeSpan idleTimeout;
    private readonly IReadOnlyDictionary<string, string>? requestHeaders;
    private readonly HashAlgorithmName? digestAlgorithm;

    private volatile bool isDone;
    private int finished;
    private volatile IReadOnlyDictionary<string, string> headers = NoHeaders;
    private volatile int statusCode;
    private long bytesReceived;
    private long bytesExpected;
    private string? error;
    private HttpErrorKind errorKind;
    private string? text;
    private string? digest;

    internal HttpRequest(HttpMethod method, string url, string? destinationPath, string? jsonBody, HttpRequestSettings? settings,
        TimeSpan defaultTimeout, TimeSpan defaultIdleTimeout, long maximumTextBytes, MainThreadQueue queue, Action<HttpRequest>? onCompleted)
    {
        Method = method;
        Url = url;
        this.destinationPath = destinationPath;
        this.jsonBody = jsonBody;
        this.maximumTextBytes = maximumTextBytes;
        this.queue = queue;
        this.onCompleted = onCompleted;
        timeout = settings?.Timeout ?? defaultTimeout;
        idleTimeout = settings?.IdleTimeout ?? defaultIdleTimeout;
        requestHeaders = settings?.Headers;
        digestAlgorithm = destinationPath is null ? null : settings?.Digest;
    }

    /// <summary>GET or POST.</summary>
    public HttpMethod Method { get; }

    /// <summary>The address as it was handed in.</summary>
    public string Url { get; }

    /// <summary>The file the body is written to, for a file download; else null.</summary>
    public string? DestinationPath => destinationPath;

    /// <summary>True once the request has finished, whether it succeeded, failed or was aborted.</summary>
    public bool IsDone => isDone;

    /// <summary>True when done with a success status and a complete body.</summary>
    public bool Succeeded => isDone && errorKind == HttpErrorKind.None;

    /// <summary>What went wrong, naming the method and the address; null while running and after a success.</summary>
    public string? Error => isDone ? error : null;

    /// <summary>Why the request failed; <see cref="HttpErrorKind.None"/> while running and after a success.</summary>
    public HttpErrorKind ErrorKind => isDone ? errorKind : HttpErrorKind.None;

    /// <summary>The answer's status code; 0 until the answer's headers arrive (and when none arrived).</summary>
    public int StatusCode => statusCode;

    /// <summary>The answer's headers (content headers included), by case-insensitive name; empty until they arrive.</summary>
    public IReadOnlyDictionary<string, string> Headers => headers;

    /// <summary>Body bytes received so far.</summary>
    public long BytesReceived => Volatile.Read(ref bytesReceived);

    /// <summary>The body size the answer announced; 0 when it announced none.</summary>
    public long BytesExpected => Volatile.Read(ref bytesExpected);

    /// <summary>From 0 to 1: received of expected bytes, 0 while the size is unknown, 1 after a success.</summary>
    public float Progress
    {
        get
        {
            if (isDone && errorKind == HttpErrorKind.None)
            {
                return 1f;
            }
            var expected = BytesExpected;
            return expected <= 0 ? 0f : (float)Math.Min(1.0, (double)BytesReceived / expected);
        }
    }

    /// <summary>
    /// The body as text, for text and JSON requests once done (also for an error status, whose body often says why);
    /// null for file downloads and while running.
    /// </summary>
    public string? Text => isDone ? text : null;

    /// <summary>
    /// The digest of the whole body as upper-case hex, computed as it arrived, for a file download that asked for one
    /// (<see cref="HttpRequestSettings.Digest"/>) and succeeded; else null.
    /// </summary>
    public string? Digest => Succeeded ? digest : null;

    /// <summary>Finishes when the request is done; it never faults (the outcome is on the request).</summary>
    public Task Completion => completion.Task;

    /// <summary>The value of one answer header, or null.</summary>
    public string? GetResponseHeader(string name) => headers.TryGetValue(name, out var value) ? value : null;

    /// <summary>Stops a running request; it finishes as <see cref="HttpErrorKind.Aborted"/>. Does nothing once done.</summary>
    public void Abort()
    {
        if (!isDone)
        {
            abort.Cancel();
        }
    }

    /// <summary>Aborts the request when it still runs.</summary>
    public void Dispose() => Abort();

    public override string ToString() => $"{Method} {Url}";

    internal void Start(HttpClient client) => _ = Task.Run(() => RunAsync(client));

    internal void FailAtOnce(HttpErrorKind kind, string message) => Finish(kind, message);

    private async Task RunAsync(HttpClient client)
    {
        using var idle = new CancellationTokenSource();
        using var overall = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort.Token, idle.Token, overall.Token);
        if (timeout != Timeout.InfiniteTimeSpan)
        {
            overall.CancelAfter(timeout);
        }
        var writingFile = false;
        try
        {
            idle.CancelAfter(idleTimeout);
            using var message = BuildMessage();
            if (message is null)
            {
                return;
            }
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            headers = CollectHeaders(response);
            var expected = response.Content.Headers.ContentLength ?? 0;
            Volatile.Write(ref bytesExpected, expected > 0 ? expected : 0);
            statusCode = (int)response.StatusCode;
            idle.CancelAfter(idleTimeout);

            var success = response.IsSuccessStatusCode;
            if (destinationPath is not null && !success)
            {
                // An error page is not the file that was asked for: the destination is left untouched.
                Finish(HttpErrorKind.Status, StatusMessage(response));
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            if (destinationPath is not null)
            {
                writingFile = true;
                var folder = Path.GetDirectoryName(destinationPath);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }
                await using var file = new FileStream(destinationPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
                writingFile = false;
                using var hash = digestAlgorithm is { } algorithm ? IncrementalHash.CreateHash(algorithm) : null;
                await CopyAsync(body, file, idle, linked.Token, v => writingFile = v, hash).ConfigureAwait(false);
                writingFile = true;
                await file.FlushAsync(CancellationToken.None).ConfigureAwait(false);
                writingFile = false;
                digest = hash is null ? null : Convert.ToHexString(hash.GetHashAndReset());
            }
            else
            {
                using var memory = new MemoryStream();
                if (!await CopyAsync(body, memory, idle, linked.Token, null, null).ConfigureAwait(false))
                {
                    Finish(HttpErrorKind.TooLarge, $"{this}: the answer is larger than {maximumTextBytes.ToString(CultureInfo.InvariantCulture)} bytes");
                    return;
                }
                text = Decode(memory, response.Content.Headers.ContentType?.CharSet);
            }

            var received = BytesReceived;
            var announced = BytesExpected;
            if (announced > 0 && received != announced)
            {
                Finish(HttpErrorKind.Network, $"{this}: the transfer ended after {received.ToString(CultureInfo.InvariantCulture)} of {announced.ToString(CultureInfo.InvariantCulture)} bytes");
            }
            else if (!success)
            {
                Finish(HttpErrorKind.Status, StatusMessage(response));
            }
            else
            {
                Finish(HttpErrorKind.None, null);
            }
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            Finish(HttpErrorKind.Aborted, $"{this}: aborted");
        }
        catch (OperationCanceledException) when (overall.IsCancellationRequested)
        {
            Finish(HttpErrorKind.Timeout, $"{this}: not finished within {Seconds(timeout)} s");
        }
        catch (OperationCanceledException) when (idle.IsCancellationRequested)
        {
            var what = statusCode == 0 ? "no answer" : "no data";
            Finish(HttpErrorKind.Timeout, $"{this}: {what} for {Seconds(idleTimeout)} s");
        }
        catch (Exception e) when (writingFile && e is IOException or UnauthorizedAccessException)
        {
            Finish(HttpErrorKind.File, $"{this}: cannot write {destinationPath}: {e.Message}");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            Finish(HttpErrorKind.Network, $"{this}: {Describe(e)}");
        }
        catch (Exception e)
        {
            Finish(HttpErrorKind.Network, $"{this}: unexpected failure: {e.Message}");
        }
    }

    private HttpRequestMessage? BuildMessage()
    {
        var message = new HttpRequestMessage(Method, Url);
        if (jsonBody is not null)
        {
            message.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
        }
        if (requestHeaders is null)
        {
            return message;
        }
        foreach (var (name, value) in requestHeaders)
        {
            bool added;
            try
            {
                if (IsContentHeader(name))
                {
                    // A content header replaces the body's own (Content-Type), and goes out even on a request without a
                    // body, as some services expect on a GET.
                    message.Content ??= EmptyContent();
                    message.Content.Headers.Remove(name);
                    added = message.Content.Headers.TryAddWithoutValidation(name, value);
                }
                else
                {
                    added = message.Headers.TryAddWithoutValidation(name, value);
                }
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                added = false;
            }
            if (!added || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            {
                message.Dispose();
                Finish(HttpErrorKind.InvalidRequest, $"{this}: the header \"{name}\" cannot be sent");
                return null;
            }
        }
        return message;
    }

    /// <summary>
    /// Copies the body into <paramref name="target"/> (and the hash) in two alternating buffers: while one chunk is
    /// written and hashed, the next is read from the connection, so the network, the disk and the digest overlap.
    /// </summary>
    /// <returns>False when a text answer grew beyond the allowed size.</returns>
    private async Task<bool> CopyAsync(Stream body, Stream target, CancellationTokenSource idle, CancellationToken token, Action<bool>? markWriting, IncrementalHash? hash)
    {
        var buffers = new[] { ArrayPool<byte>.Shared.Rent(CopyBufferSize), ArrayPool<byte>.Shared.Rent(CopyBufferSize) };
        var pending = Task.CompletedTask;
        try
        {
            for (var current = 0; ; current ^= 1)
            {
                var buffer = buffers[current];
                var read = await body.ReadAsync(buffer.AsMemory(), token).ConfigureAwait(false);
                await Written(pending, markWriting).ConfigureAwait(false);
                if (read == 0)
                {
                    return true;
                }
                idle.CancelAfter(idleTimeout);
                var total = BytesReceived + read;
                if (destinationPath is null && total > maximumTextBytes)
                {
                    return false;
                }
                pending = WriteAndHashAsync(target, buffer, read, hash, token);
                Volatile.Write(ref bytesReceived, total);
            }
        }
        finally
        {
            // Neither buffer goes back to the pool while a write or a hash may still read it; a failure of that chunk
            // was reported where it was awaited, or the copy has failed already.
            await pending.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            ArrayPool<byte>.Shared.Return(buffers[0]);
            ArrayPool<byte>.Shared.Return(buffers[1]);
        }
    }

    private static async Task Written(Task pending, Action<bool>? markWriting)
    {
        markWriting?.Invoke(true);
        await pending.ConfigureAwait(false);
        markWriting?.Invoke(false);
    }

    private static Task WriteAndHashAsync(Stream target, byte[] buffer, int count, IncrementalHash? hash, CancellationToken token)
    {
        // Chunks are written and hashed one after another (the caller awaits each before the next starts), off the
        // reading flow, so the next chunk is read meanwhile.
        return Task.Run(() =>
        {
            target.Write(buffer, 0, count);
            hash?.AppendData(buffer, 0, count);
        }, token);
    }

    private void Finish(HttpErrorKind kind, string? message)
    {
        // The first outcome stands: a failure while releasing the connection afterwards does not replace it.
        if (Interlocked.Exchange(ref finished, 1) != 0)
        {
            return;
        }
        errorKind = kind;
        error = message;
        // Everything above is published by this volatile write: a reader that sees IsDone sees the outcome.
        isDone = true;
        // The callback is queued before the completion is signalled, so whoever waited for the end finds it queued.
        if (onCompleted is not null)
        {
            queue.Post(static state =>
            {
                var request = (HttpRequest)state!;
                request.onCompleted!(request);
            }, this);
        }
        completion.TrySetResult();
    }

    private string StatusMessage(HttpResponseMessage response) =>
        $"{this}: HTTP {((int)response.StatusCode).ToString(CultureInfo.InvariantCulture)} {response.ReasonPhrase}".TrimEnd();

    private static IReadOnlyDictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        Add(response.Content.Headers);
        return result;

        void Add(HttpHeaders source)
        {
            foreach (var (name, values) in source.NonValidated)
            {
                result[name] = string.Join(", ", values);
            }
        }
    }

    private static string Decode(MemoryStream memory, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
                // An unknown character set: UTF-8 is the web's default and the safest guess.
            }
        }
        memory.Position = 0;
        using var reader = new StreamReader(memory, encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static ByteArrayContent EmptyContent()
    {
        var content = new ByteArrayContent(Array.Empty<byte>());
        content.Headers.Remove("Content-Type");
        return content;
    }

    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) || name.Equals("Expires", StringComparison.OrdinalIgnoreCase) ||
        name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase) || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);

    private static string Describe(Exception e)
    {
        var message = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!message.Contains(inner.Message, StringComparison.Ordinal))
            {
                message += " (" + inner.Message + ")";
            }
        }
        return message;
    }

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
}
