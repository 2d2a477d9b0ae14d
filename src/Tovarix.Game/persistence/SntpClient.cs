using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Tovarix.Game;

/// <summary>
/// Asks network time servers for the current time with one SNTP request each, so the game can tell how long
/// it was away without trusting the device clock, which a player can turn forward.
/// </summary>
public sealed class SntpClient
{
    public const string DefaultPrimary = "pool.ntp.org", DefaultSecondary = "time.nist.gov";

    private const int PacketSize = 48;

    // LI 0 (no warning), version 3, mode 3 (client request).
    private const byte RequestHeader = 0x1B;

    private static readonly DateTime NtpEpoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly int _port;
    private readonly int _timeoutMs;
    private readonly Action<string>? _log;

    public SntpClient(IReadOnlyList<string> hosts, int port = 123, int timeoutMs = 8000, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(hosts);
        Hosts = hosts;
        _port = port;
        _timeoutMs = timeoutMs;
        _log = log;
    }

    public IReadOnlyList<string> Hosts { get; }

    /// <summary>Tries the hosts in order and returns the first answer.</summary>
    /// <exception cref="Exception">"Connection unavilable" when every host failed.</exception>
    public DateTime GetNetworkTimeUtc()
    {
        foreach (var host in Hosts)
        {
            try
            {
                return Query(host);
            }
            catch (Exception e) when (e is SocketException or InvalidDataException or ArgumentException or ObjectDisposedException)
            {
                // One unreachable server is routine; the next one may answer.
                _log?.Invoke($"SntpClient: {host} failed: {e.Message}");
            }
        }
        // Callers match this exact text, misspelling included.
        throw new Exception("Connection unavilable");
    }

    /// <summary>1900-01-01 00:00:00 UTC plus the reply's transmit timestamp in whole milliseconds.</summary>
    public static DateTime DecodeTransmitTime(ReadOnlySpan<byte> reply)
    {
        if (reply.Length < PacketSize)
            throw new ArgumentException($"An SNTP reply has {PacketSize} bytes, this one {reply.Length}.", nameof(reply));
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply[40..44]);
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply[44..48]);
        var ms = seconds * 1000 + ((fraction * 1000) >> 32);
        return NtpEpoch.AddMilliseconds(ms);
    }

    private DateTime Query(string host)
    {
        var address = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
            ?? throw new InvalidDataException($"{host} has no IPv4 address.");
        var packet = new byte[PacketSize];
        packet[0] = RequestHeader;
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
        {
            ReceiveTimeout = _timeoutMs,
            SendTimeout = _timeoutMs,
        };
        // A connected UDP socket drops datagrams from any other peer, so a stray packet cannot pose as the reply.
        socket.Connect(new IPEndPoint(address, _port));
        socket.Send(packet);
        var received = socket.Receive(packet);
        if (received < PacketSize)
            throw new InvalidDataException($"reply of {received} bytes, expected {PacketSize}.");
        return DecodeTransmitTime(packet);
    }
}
