
namespace Tovarix.Game;

public static partial class TimeHelper
{
    private static readonly string[] DefaultNtpServers = { SntpClient.DefaultPrimary, SntpClient.DefaultSecondary };

    /// <summary>The network time servers, tried in order: a public pool first, then a second public server.</summary>
    public static IReadOnlyList<string> NtpServers { get; set; } = DefaultNtpServers;

    /// <summary>Where network time comes from: the servers above over SNTP unless a test or host replaced it.</summary>
    public static Func<DateTime> NetworkTimeSource { get; set; } = QueryServers;

    /// <summary>Where the network time query writes its lines; the engine gives it the runtime's log when it wakes.</summary>
    internal static Action<string>? NetworkLog { get; set; }

    /// <summary>The current time from the network. Blocks until a server answers or all failed.</summary>
    public static DateTime NetworkTimeUtc => NetworkTimeSource();

    private static DateTime QueryServers() =>
        new SntpClient(NtpServers, log: message => NetworkLog?.Invoke(message)).GetNetworkTimeUtc();

    private static void ResetNetwork()
    {
        NtpServers = DefaultNtpServers;
        NetworkTimeSource = QueryServers;
        NetworkLog = null;
    }
}
