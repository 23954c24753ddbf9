using Engine.Threading;

namespace Engine.Net;

/// <summary>
/// Starts HTTP requests on one shared <see cref="HttpClient"/>: a file download streamed to disk, a text GET and a
/// JSON POST. Nothing blocks the caller: each call returns a <see cref="HttpRequest"/> at once that the frame polls.
/// Certificates are checked by the platform's standard validation, which nothing here turns off.
/// </summary>
public sealed class HttpService : IDisposable
{
    private static HttpService? current;

    private readonly HttpClient client;
    private readonly MainThreadQueue? queue;

    /// <param name="handler">The message handler (tests pass their own); a standard socket handler by default.</param>
    /// <param name="queue">Where completion callbacks are posted; the current main-thread queue when omitted.</param>
    public HttpService(HttpMessageHandler? handler = null, MainThreadQueue? queue = null)
    {
        handler ??= new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = System.Net.DecompressionMethods.None,
        };
        // Time limits are per request (see HttpRequestSettings), so the client's own is off.
        client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        this.queue = queue;
    }

    /// <summary>The process-wide service; hosts and tests replace it or reset it.</summary>
    public static HttpService Current
    {
        get => current ??= new HttpService();
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forgets the current service (without disposing it); the next use makes a fresh one.</summary>
    public static void ResetCurrent() => current = null;

    /// <summary>Whole-request limit of text and JSON requests.</summary>
    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Whole-request limit of file downloads: none, since a large file on a slow line may take long.</summary>
    public TimeSpan DefaultFileTimeout { get; set; } = Timeout.InfiniteTimeSpan;

    /// <summary>Longest wait for an answer or for the next bytes of a body.</summary>
    public TimeSpan DefaultIdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Largest body a text or JSON request keeps in memory.</summary>
    public long MaximumTextBytes { get; set; } = 16 * 1024 * 1024;

    /// <summary>
    /// GETs <paramref name="url"/> and streams the body into <paramref name="destinationPath"/> (created or
    /// truncated, with its folder). An answer with an error status writes nothing; a failed transfer leaves what
    /// arrived, for the caller to delete or retry over.
    /// </summary>
    public HttpRequest GetFile(string url, string destinationPath, HttpRequestSettings? settings = null, Action<HttpRequest>? onCompleted = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(destinationPath);
        return Start(HttpMethod.Get, url, Path.GetFullPath(destinationPath), null, settings, DefaultFileTimeout, onCompleted);
    }

    /// <summary>GETs <paramref name="url"/> and keeps the body as <see cref="HttpRequest.Text"/>.</summary>
    public HttpRequest GetText(string url, HttpRequestSettings? settings = null, Action<HttpRequest>? onCompleted = null) =>
        Start(HttpMethod.Get, url, null, null, settings, DefaultTimeout, onCompleted);

    /// <summary>POSTs <paramref name="json"/> as "application/json" (UTF-8) and keeps the answer as <see cref="HttpRequest.Text"/>.</summary>
    public HttpRequest PostJson(string url, string json, HttpRequestSettings? settings = null, Action<HttpRequest>? onCompleted = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Start(HttpMethod.Post, url, null, json, settings, DefaultTimeout, onCompleted);
    }

    /// <summary>Closes the connections; requests still running fail as network errors.</summary>
    public void Dispose() => client.Dispose();

    private HttpRequest Start(HttpMethod method, string url, string? destination, string? json, HttpRequestSettings? settings, TimeSpan defaultTimeout, Action<HttpRequest>? onCompleted)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new HttpRequest(method, url, destination, json, settings, defaultTimeout, DefaultIdleTimeout, MaximumTextBytes,
            queue ?? MainThreadQueue.Current, onCompleted);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.FailAtOnce(HttpErrorKind.InvalidRequest, $"{request}: not an absolute http or https address");
            return request;
        }
        request.Start(client);
        return request;
    }
}
