
namespace Tovarix.Game.Tests.Persistence;

public class SntpClientTests
{
    // Well above any loopback round trip, so a slow machine does not turn a good server into a failed one.
    private const int GoodTimeoutMs = 5000;

    // Short, because a silent server costs the whole time-out; only where no host is expected to answer.
    private const int SilentTimeoutMs = 300;

    private static readonly DateTime Sample = new(2024, 3, 1, 12, 34, 56, 250, DateTimeKind.Utc);

    /// <summary>A 48-byte reply whose bytes 40..47 hold <paramref name="timestamp"/>, the rest noise to ignore.</summary>
    private static byte[] Reply(string timestamp)
    {
        var reply = new byte[48];
        Array.Fill(reply, (byte)0xA5, 0, 40);
        Convert.FromHexString(timestamp.Replace(" ", "")).CopyTo(reply, 40);
        return reply;
    }

    private const string SampleStamp = "E9 8C 49 F0 40 00 00 00";

    [Theory]
    [InlineData("00 00 00 00 00 00 00 00", "1900-01-01T00:00:00.000")]
    [InlineData("00 00 00 00 80 00 00 00", "1900-01-01T00:00:00.500")]
    [InlineData("00 00 00 01 00 00 00 00", "1900-01-01T00:00:01.000")]
    [InlineData(SampleStamp, "2024-03-01T12:34:56.250")]
    // Both fields at their maximum: the milliseconds must not overflow 32 bits, and the fraction truncates.
    [InlineData("FF FF FF FF FF FF FF FF", "2036-02-07T06:28:15.999")]
    public void DecodeTransmitTimeReadsBytes40To47(string timestamp, string expected)
    {
        var time = SntpClient.DecodeTransmitTime(Reply(timestamp));

        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), time);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

    [Fact]
    public void ValidReplyGivesTheEncodedTimeAfterA48ByteClientRequest()
    {
        using var server = new UdpResponder("127.0.0.1", 0, Reply(SampleStamp));
        var log = new List<string>();

        var time = new SntpClient(["127.0.0.1"], server.Port, GoodTimeoutMs, log.Add).GetNetworkTimeUtc();

        Assert.Equal(Sample, time);
        Assert.Empty(log);
        var request = Assert.Single(server.Received);
        Assert.Equal(48, request.Length);
        Assert.Equal(27, request[0]);
        Assert.All(request[1..], b => Assert.Equal(0, b));
    }

    public static TheoryData<string, byte[]?> BadFirstServers => new()
    {
        { "silent", null },
        { "short reply", new byte[10] },
    };

    [Theory]
    [MemberData(nameof(BadFirstServers))]
    public void FailingFirstHostIsLoggedOnceAndTheNextHostAnswers(string kind, byte[]? badReply)
    {
        var servers = UdpResponder.OnSharedPort(("127.0.0.2", badReply), ("127.0.0.1", Reply(SampleStamp)));
        try
        {
            var (bad, good) = (servers[0], servers[1]);
            var log = new List<string>();

            // One time-out for every host: it must also leave the good host time to answer on a busy machine.
            var time = new SntpClient([bad.Host, good.Host], bad.Port, GoodTimeoutMs, log.Add).GetNetworkTimeUtc();

            Assert.Equal(Sample, time);
            Assert.StartsWith("SntpClient: 127.0.0.2 failed: ", Assert.Single(log));
            if (kind == "short reply") Assert.EndsWith("reply of 10 bytes, expected 48.", log[0]);
            Assert.Equal(48, bad.FirstRequest().Length);
            Assert.Single(bad.Received);
            Assert.Single(good.Received);
        }
        finally
        {
            foreach (var s in servers) s.Dispose();
        }
    }

    [Fact]
    public void AllHostsFailingThrowsAfterLoggingEachOne()
    {
        var servers = UdpResponder.OnSharedPort(("127.0.0.2", null), ("127.0.0.3", new byte[10]));
        try
        {
            var log = new List<string>();
            // An IPv6 literal has no IPv4 address for the IPv4 socket, so it fails before sending anything.
            var client = new SntpClient(["127.0.0.2", "::1", "127.0.0.3"], servers[0].Port, SilentTimeoutMs, log.Add);

            var e = Assert.Throws<Exception>(() => client.GetNetworkTimeUtc());

            Assert.Equal("Connection unavilable", e.Message);
            Assert.Equal(["127.0.0.2", "::1", "127.0.0.3"], log.Select(l => l.Split(' ')[1]));
            Assert.All(servers, s => Assert.Equal(27, s.FirstRequest()[0]));
        }
        finally
        {
            foreach (var s in servers) s.Dispose();
        }
    }
}
