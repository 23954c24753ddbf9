/*
 * Serves byte arrays held in memory over loopback HTTP, so that downloads can run without a
 * network. The constructor starts listening and launches AcceptAsync, which hands each connection
 * to its own ServeAsync task. Map may be called while requests are running, because it and the
 * lookup in ServeAsync lock the same dictionary. Dispose cancels the shared token, which ends the
 * accept loop and interrupts pending reads and writes.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Bench;

/// <summary>
/// A minimal HTTP/1.1 file host on 127.0.0.1 and a free port: answers GET of the mapped paths with the bytes and their
/// Content-Length, anything else with 404, one request per connection.
/// </summary>
internal sealed class BenchFileServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which is known only once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// The key is compared exactly with the request target, so it needs the leading slash and the
    /// same letter case, as in "/a.bin".
    /// </summary>
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private readonly Task accepting;

    public BenchFileServer()
    {
        listener.Start();
        BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
        accepting = Task.Run(AcceptAsync);
    }

    public string BaseUrl { get; }

    /// <summary>
    /// Adds a path or replaces its body. The array is kept without copying, so the caller must not
    /// change it afterwards.
    /// </summary>
    public void Map(string path, byte[] body)
    {
        lock (files)
        {
            files[path] = body;
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        // The accept loop still reads the token, so its source is disposed only once that loop has
        // ended; Dispose itself does not wait.
        accepting.ContinueWith(_ => stopping.Dispose(), TaskScheduler.Default);
    }

    private async Task AcceptAsync()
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
            // Not awaited, so a long download does not hold up the next connection.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                client.NoDelay = true;
                var stream = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    // A read of 0 means the client closed early. That, or a head of more than 8192
                    // characters, ends the connection without an answer.
                    if (await stream.ReadAsync(one, stopping.Token).ConfigureAwait(false) == 0 || head.Length > 8192)
                    {
                        return;
                    }
                    head.Append((char)one[0]);
                }
                // "GET /a.bin HTTP/1.1" splits into the method, "/a.bin" and the rest. A head
                // without a space has no second part and gets the 404.
                var parts = head.ToString().Split(' ', 3);
                byte[]? body;
                lock (files)
                {
                    body = parts.Length > 1 ? files.GetValueOrDefault(parts[1]) : null;
                }
                var status = body is null ? "404 Not Found" : "200 OK";
                body ??= Encoding.ASCII.GetBytes("not found");
                var header = $"HTTP/1.1 {status}\r\nContent-Type: application/octet-stream\r\nContent-Length: {body.Length.ToString(CultureInfo.InvariantCulture)}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stopping.Token).ConfigureAwait(false);
                const int piece = 1 << 20;
                // Sends pieces of at most 1 MiB: a body of 2.5 MiB goes out as 1, 1 and 0.5, and
                // an empty one sends the header alone.
                for (var sent = 0; sent < body.Length; sent += piece)
                {
                    await stream.WriteAsync(body.AsMemory(sent, Math.Min(piece, body.Length - sent)), stopping.Token).ConfigureAwait(false);
                }
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
        }
    }
}
