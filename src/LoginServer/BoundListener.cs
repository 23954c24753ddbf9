using System.Net;
using System.Net.Sockets;

namespace LoginServer;

/// <summary>
/// A loopback listening socket bound before the web host is built, so its address is known at once and connections
/// wait in its backlog until Kestrel takes it over.
/// </summary>
internal sealed class BoundListener : IDisposable
{
    private const int Backlog = 512;

    private BoundListener(Socket socket)
    {
        Socket = socket;
        EndPoint = (IPEndPoint)socket.LocalEndPoint!;
    }

    public Socket Socket { get; }

    /// <summary>The address bound: a port 0 asked for is the free one taken.</summary>
    public IPEndPoint EndPoint { get; }

    /// <summary>"http://ADDRESS:PORT", without a "/".</summary>
    public string Address => "http://" + EndPoint;

    /// <summary>
    /// The endpoint of "http://IP:PORT"; false for any other address (a host name, several, https), which Kestrel
    /// then binds itself.
    /// </summary>
    public static bool TryParse(string url, out IPEndPoint endPoint)
    {
        endPoint = null!;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.AbsolutePath != "/"
            || !IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address))
        {
            return false;
        }
        endPoint = new IPEndPoint(address, uri.Port);
        return true;
    }

    /// <summary>Binds and listens on <paramref name="endPoint"/>; an <see cref="IOException"/> naming it when it cannot.</summary>
    public static BoundListener Bind(IPEndPoint endPoint)
    {
        var socket = new Socket(endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(endPoint);
            socket.Listen(Backlog);
            return new BoundListener(socket);
        }
        catch (SocketException e)
        {
            socket.Dispose();
            var reason = e.SocketErrorCode == SocketError.AddressAlreadyInUse ? "address already in use" : e.Message;
            throw new IOException($"Failed to bind to address http://{endPoint}: {reason}.", e);
        }
    }

    // Kestrel takes the socket over and closes it when it stops; closing it again is harmless.
    public void Dispose() => Socket.Dispose();
}
