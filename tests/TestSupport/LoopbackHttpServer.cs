using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a free port, for tests. Routes map a path (query ignored) to a
/// <see cref="LoopbackRoute"/>, fixed or computed per request, which can also inject faults: an error status, a
/// transfer cut short, a wrong body, a slow line, no answer at all. Every request received is recorded. Each
/// connection carries one request and is closed after the answer.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<string, Func<LoopbackRequest, LoopbackRoute>> routes = new(StringComparer.Ordinal);
    private readonly List<LoopbackRequest> requests = new();
    private readonly List<Task> connections = new();
    private readonly List<string> failures = new();
    private readonly Task acceptLoop;

    public LoopbackHttpServer()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        BaseUrl = "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);
        acceptLoop = AcceptAsync();
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>The answer for paths without a route.</summary>
    public LoopbackRoute Fallback { get; set; } = LoopbackRoute.NotFound();

    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyList<LoopbackRequest> Requests
    {
        get
        {
            lock (requests)
            {
                return requests.ToArray();
            }
        }
    }

    /// <summary>Requests the server could not read or answer (malformed, or a route handler that threw).</summary>
    public IReadOnlyList<string> Failures
    {
        get
        {
            lock (failures)
            {
                return failures.ToArray();
            }
        }
    }

    /// <summary>The absolute address of <paramref name="pathAndQuery"/> on this server.</summary>
    public string Url(string pathAndQuery) => BaseUrl + (pathAndQuery.StartsWith('/') ? pathAndQuery : "/" + pathAndQuery);

    public void Map(string path, LoopbackRoute route) => routes[Normalise(path)] = _ => route;

    /// <summary>Answers each request of <paramref name="path"/> with what <paramref name="handler"/> returns (called on a server thread).</summary>
    public void Map(string path, Func<LoopbackRequest, LoopbackRoute> handler) => routes[Normalise(path)] = handler;

    public bool Unmap(string path) => routes.TryRemove(Normalise(path), out _);

    public int RequestCount(string path)
    {
        var normal = Normalise(path);
        lock (requests)
        {
            return requests.Count(r => r.Path == normal);
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        Task[] running;
        lock (connections)
        {
            running = connections.Append(acceptLoop).ToArray();
        }
        try
        {
            Task.WaitAll(running, TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Connections end with cancellation or socket errors while stopping; that is the point of stopping.
        }
        stopping.Dispose();
    }

    private static string Normalise(string path) => path.StartsWith('/') ? path : "/" + path;

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            var task = ServeAsync(client);
            lock (connections)
            {
                connections.RemoveAll(t => t.IsCompleted);
                connections.Add(task);
            }
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        var token = stopping.Token;
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await new LoopbackConnectionReader(stream).ReadRequestAsync(token);
                if (request is null)
                {
                    return;
                }
                lock (requests)
                {
                    requests.Add(request);
                }
                LoopbackRoute route;
                try
                {
                    route = routes.TryGetValue(request.Path, out var handler) ? handler(request) : Fallback;
                }
                catch (Exception e)
                {
                    Fail($"{request}: the route handler threw {e.GetType().Name}: {e.Message}");
                    route = LoopbackRoute.Text(e.Message, 500);
                }
                await WriteResponseAsync(client, stream, request, route, token);
            }
            catch (InvalidDataException e)
            {
                Fail(e.Message);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away (an abort, a time-out) or the server is stopping.
            }
        }
    }

    private static async Task WriteResponseAsync(TcpClient client, NetworkStream stream, LoopbackRequest request, LoopbackRoute route, CancellationToken token)
    {
        if (route.HeaderDelay == Timeout.InfiniteTimeSpan || route.HeaderDelay > TimeSpan.Zero)
        {
            await Task.Delay(route.HeaderDelay, token);
        }
        var body = route.WrongBody ? route.Body.Select(b => (byte)(b ^ 0x5A)).ToArray() : route.Body;
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {route.Status} {route.Reason ?? ReasonFor(route.Status)}\r\n");
        foreach (var (name, value) in route.Headers)
        {
            head.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        }
        if (route.Chunked)
        {
            head.Append("Transfer-Encoding: chunked\r\n");
        }
        else if (route.ContentLengthOverride is not null)
        {
            head.Append(CultureInfo.InvariantCulture, $"Content-Length: {route.ContentLengthOverride}\r\n");
        }
        else if (route.SendContentLength)
        {
            head.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n");
        }
        head.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.Latin1.GetBytes(head.ToString()), token);
        await stream.FlushAsync(token);
        if (request.Method == "HEAD")
        {
            return;
        }

        var limit = route.CutAfterBytes is { } cut ? (int)Math.Clamp(cut, 0, body.Length) : body.Length;
        var chunkSize = Math.Max(1, route.ChunkSize);
        var held = false;
        for (var sent = 0; sent < limit;)
        {
            if (!held && route.HoldAfterBytes is { } hold && sent >= hold)
            {
                held = true;
                await route.Hold.WaitAsync(token);
            }
            if (route.ChunkDelay > TimeSpan.Zero)
            {
                await Task.Delay(route.ChunkDelay, token);
            }
            var n = Math.Min(chunkSize, limit - sent);
            if (route.Chunked)
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(n.ToString("x", CultureInfo.InvariantCulture) + "\r\n"), token);
            }
            await stream.WriteAsync(body.AsMemory(sent, n), token);
            if (route.Chunked)
            {
                await stream.WriteAsync("\r\n"u8.ToArray(), token);
            }
            await stream.FlushAsync(token);
            sent += n;
        }
        // A cut closes cleanly after the bytes sent, so the client receives exactly those; the announced length (or
        // the missing last chunk) is what tells it the body is incomplete.
        if (route.Chunked && route.CutAfterBytes is null)
        {
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token);
        }
        await stream.FlushAsync(token);
        client.Client.Shutdown(SocketShutdown.Send);
    }

    private void Fail(string message)
    {
        lock (failures)
        {
            failures.Add(message);
        }
    }

    private static string ReasonFor(int status) => status switch
    {
        200 => "OK",
        201 => "Created",
        204 => "No Content",
        206 => "Partial Content",
        301 => "Moved Permanently",
        302 => "Found",
        304 => "Not Modified",
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        408 => "Request Timeout",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
