using System.Net;
using System.Net.Sockets;

namespace Tovarix.TestKit;

/// <summary>
/// A port on 127.0.0.1 where nothing listens, for as long as this is kept: it is bound but never listening,
/// so connections to it are refused. A port merely found free and let go could be taken by a test server of
/// another test (or program) before the connection is tried.
/// </summary>
public sealed class ClosedPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public ClosedPort()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    /// <summary>The http address of the port, ending in a slash.</summary>
    public Uri Url => new($"http://127.0.0.1:{Port}/");

    public void Dispose() => _socket.Dispose();
}
