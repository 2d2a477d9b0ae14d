namespace Tovarix.Game;

public static partial class TimeHelper
{
    /// <summary>Where network time comes from; tests and hosts may replace it.</summary>
    public static Func<DateTime> NetworkTimeSource { get; set; } = () => throw new Exception("Connection unavilable");

    /// <summary>The current time from the network. Blocks until a server answers or all failed.</summary>
    public static DateTime NetworkTimeUtc => NetworkTimeSource();
}
