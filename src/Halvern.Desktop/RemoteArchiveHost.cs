using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Diagnostics;

namespace Halvern.Desktop;

/// <summary>
/// Serves a folder over HTTP on 127.0.0.1 and a free port: the archives that do not ship (the build's "content-remote"
/// folder), so the game downloads them through its real download path, and the game's web pages. Only GET of files
/// inside the folder is answered; every other request gets an error status. Connections are handled on worker threads and never touch game state.
/// </summary>
public sealed class RemoteArchiveHost : IDisposable
{
    private const int MaxRequestBytes = 8192;

    private readonly string root;
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stopping = new();

    public RemoteArchiveHost(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>The address to give the archive layer, without a trailing "/".</summary>
    public string BaseUrl { get; }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        stopping.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream).ConfigureAwait(false);
                var file = path is null ? null : Resolve(path);
                if (file is null || !File.Exists(file))
                {
                    await Answer(stream, path is null ? "400 Bad Request" : "404 Not Found", [], "text/plain").ConfigureAwait(false);
                    return;
                }
                await Answer(stream, "200 OK", await File.ReadAllBytesAsync(file).ConfigureAwait(false), ContentType(file)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                Log.Warning("archive host: a connection failed: " + e.Message);
            }
        }
    }

    /// <summary>The path of a GET request line, or null for anything else.</summary>
    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var buffer = new byte[MaxRequestBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length)).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }
            length += read;
            if (Encoding.ASCII.GetString(buffer, 0, length).Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                break;
            }
        }
        var head = Encoding.ASCII.GetString(buffer, 0, length);
        var lineEnd = head.IndexOf("\r\n", StringComparison.Ordinal);
        var parts = (lineEnd < 0 ? head : head[..lineEnd]).Split(' ');
        return parts.Length == 3 && parts[0] == "GET" && parts[1].StartsWith('/') ? parts[1] : null;
    }

    /// <summary>The file a request path names, or null when it would leave the served folder.</summary>
    private string? Resolve(string requestPath)
    {
        var query = requestPath.IndexOf('?', StringComparison.Ordinal);
        var path = Uri.UnescapeDataString(query < 0 ? requestPath : requestPath[..query]).TrimStart('/');
        if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
        {
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(root, path));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    // Web pages are served too (the news), which a browser shows only when they say what they are.
    private static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".html" => "text/html; charset=utf-8",
        ".css" => "text/css",
        _ => "application/octet-stream",
    };

    private static async Task Answer(NetworkStream stream, string status, byte[] body, string contentType)
    {
        var head = Encoding.ASCII.GetBytes("HTTP/1.1 " + status + "\r\nContent-Type: " + contentType + "\r\nContent-Length: "
            + body.Length.ToString(CultureInfo.InvariantCulture) + "\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head).ConfigureAwait(false);
        await stream.WriteAsync(body).ConfigureAwait(false);
    }
}
