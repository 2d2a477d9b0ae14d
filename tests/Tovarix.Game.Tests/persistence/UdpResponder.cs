using System.Net;
using System.Net.Sockets;

namespace Tovarix.Game.Tests.Persistence;

/// <summary>
/// A UDP server on a loopback address that records every datagram it gets and answers each one with
/// <c>reply</c>, or stays silent when <c>reply</c> is null. It stops when disposed.
/// </summary>
internal sealed class UdpResponder : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly byte[]? _reply;
    private readonly List<byte[]> _received = new();
    private readonly Thread _loop;

    public UdpResponder(string address, int port, byte[]? reply)
    {
        _reply = reply;
        try
        {
            _socket.Bind(new IPEndPoint(IPAddress.Parse(address), port));
        }
        catch
        {
            _socket.Dispose();
            throw;
        }
        Host = address;
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
        // A thread of its own answers at once even when the thread pool is busy with other tests.
        _loop = new Thread(Serve) { IsBackground = true, Name = $"UdpResponder {address}:{Port}" };
        _loop.Start();
    }

    public string Host { get; }
    public int Port { get; }

    public IReadOnlyList<byte[]> Received
    {
        get { lock (_received) return _received.ToArray(); }
    }

    /// <summary>
    /// The first datagram received, once it has arrived. A silent server's request may still be on its way
    /// to the serving thread when the client has already given up on it, so tests wait here instead of
    /// reading <see cref="Received"/> straight away.
    /// </summary>
    public byte[] FirstRequest()
    {
        lock (_received)
        {
            var deadline = DateTime.UtcNow.AddMinutes(1);
            while (_received.Count == 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_received, left))
                    throw new TimeoutException($"{Host}:{Port} received nothing.");
            }
            return _received[0];
        }
    }

    /// <summary>
    /// Binds one responder per address, all on the same port (the client uses one port for every host).
    /// Retries with a new ephemeral port in the rare case another program holds it on a later address.
    /// </summary>
    public static UdpResponder[] OnSharedPort(params (string Address, byte[]? Reply)[] servers)
    {
        for (var attempt = 0; ; attempt++)
        {
            var bound = new List<UdpResponder> { new(servers[0].Address, 0, servers[0].Reply) };
            try
            {
                foreach (var (address, reply) in servers.Skip(1)) bound.Add(new UdpResponder(address, bound[0].Port, reply));
                return bound.ToArray();
            }
            catch (SocketException) when (attempt < 10)
            {
                foreach (var r in bound) r.Dispose();
            }
        }
    }

    private void Serve()
    {
        var buffer = new byte[1024];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (true)
        {
            int length;
            try
            {
                length = _socket.ReceiveFrom(buffer, ref from);
                lock (_received)
                {
                    _received.Add(buffer[..length]);
                    Monitor.PulseAll(_received);
                }
                if (_reply is not null) _socket.SendTo(_reply, from);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return; // closed by Dispose
            }
        }
    }

    public void Dispose()
    {
        _socket.Dispose();
        _loop.Join(TimeSpan.FromSeconds(5));
    }
}
