using System.Globalization;

namespace Tovarix.Game;

// The clock checks and the stop behind the error screen.
public sealed partial class Engine
{
    private static readonly DateTime EarliestTrustedDate = new(2017, 10, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Refuses a clock more than a day behind the last network time (100) or before October 2017 (102).</summary>
    private static void CheckNetworkTimestamp()
    {
        var network = Profile.Get(Data.NetworkTimestamp);
        if (network != 0 && TimeHelper.Elapsed(TimeHelper.TimeSecondsUtc, network) > 86400) throw new TimeCheckException(100);
        if (TimeHelper.UtcNow < EarliestTrustedDate) throw new TimeCheckException(102);
    }

    /// <summary>Asks the network for the time, stores it and refuses a clock more than a day away from it (103).</summary>
    internal static void CheckNetworkTime() => CheckNetworkTime(TimeHelper.NetworkTimeUtc);

    /// <summary>Stores a network time already asked for and refuses a clock more than a day away from it (103).</summary>
    internal static void CheckNetworkTime(DateTime networkUtc)
    {
        var network = TimeHelper.ToSeconds(networkUtc);
        Profile.Set(Data.NetworkTimestamp, network);
        var apart = TimeHelper.Elapsed(network, TimeHelper.TimeSecondsUtc);
        if (apart > 86400 || apart < -86400) throw new TimeCheckException(103);
    }

    /// <summary>Stops the game behind the error screen; nothing is saved afterwards.</summary>
    public void StopGame()
    {
        var code = TimeCheckException.ErrorCode;
        var detail = Runtime.Localization.Get(string.Format(CultureInfo.InvariantCulture, "%Error{0}%", code));
        if (code is >= 100 and <= 104)
        {
            var today = ShortDate(TimeHelper.FromSeconds(TimeHelper.TimeSecondsUtc));
            var other = code == 104 ? Profile.Get(Data.LocalTimestamp) : Profile.Get(Data.NetworkTimestamp);
            try
            {
                detail = string.Format(Languages.Culture(Runtime.Localization), detail, today, ShortDate(TimeHelper.FromSeconds(other)));
            }
            catch (FormatException)
            {
                // A broken translation still stops the game; the detail stays as looked up.
            }
        }
        GamePanel?.SetActive(false);
        ErrorPanel?.SetActive(true);
        var message = ErrorPanel?.GetComponent<ErrorPanel>()?.Message;
        message?.SetLocalizedText("[grey]%IncorrectDate%[-]", detail);
        Enabled = false;
    }

    private string ShortDate(DateTime time) => time.ToString("d", Languages.Culture(Runtime.Localization));
}
