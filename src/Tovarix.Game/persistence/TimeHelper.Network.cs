
namespace Tovarix.Game;

public static partial class TimeHelper
{
    /// <summary>The network time servers, tried in order: a public pool first, then a second public server.</summary>
    public static IReadOnlyList<string> NtpServers { get; set; } = new[] { SntpClient.DefaultPrimary, SntpClient.DefaultSecondary };

    /// <summary>Where network time comes from: the servers above over SNTP unless a test or host replaced it.</summary>
    public static Func<DateTime> NetworkTimeSource { get; set; } = QueryServers;

    /// <summary>The current time from the network. Blocks until a server answers or all failed.</summary>
    public static DateTime NetworkTimeUtc => NetworkTimeSource();

    private static DateTime QueryServers() =>
        new SntpClient(NtpServers, log: message => Runtime.Current?.Log.Info(message)).GetNetworkTimeUtc();
}
