
namespace Tovarix.Game;

/// <summary>
/// The game's only way to the calendar. Every read of the current time, UTC or local, goes through
/// <see cref="Clock"/>, which tests replace (for example with <see cref="ManualWallClock"/>) to set the date.
/// Timestamps are whole seconds since 0001-01-01 00:00:00 UTC.
/// </summary>
public static partial class TimeHelper
{
    /// <summary>The clock the game reads; the operating system's by default.</summary>
    public static IWallClock Clock { get; set; } = SystemWallClock.Instance;

    /// <summary>The operating system's clock and the public time servers again.</summary>
    internal static void Reset()
    {
        Clock = SystemWallClock.Instance;
        ResetNetwork();
    }

    public static DateTime UtcNow => Clock.UtcNow;

    /// <summary>The current local time of the clock's time zone.</summary>
    public static DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(Clock.UtcNow, Clock.LocalZone);

    /// <summary>The current UTC time in whole seconds since 0001-01-01.</summary>
    public static long TimeSecondsUtc => ToSeconds(Clock.UtcNow);

    /// <summary>Whole seconds of a date-time's ticks since 0001-01-01, fraction dropped.</summary>
    public static long ToSeconds(DateTime time) => time.Ticks / TimeSpan.TicksPerSecond;

    /// <summary>
    /// <paramref name="to"/> − <paramref name="from"/> in seconds, saturating at the 64-bit limits. Stored
    /// timestamps may hold any value, and a wrapped difference would read as a clock turned back or forward.
    /// </summary>
    public static long Elapsed(long from, long to) => Saturate((Int128)to - from);

    /// <summary>Seconds left of a period that began at <paramref name="start"/> (negative once it is over), saturating.</summary>
    public static long Remaining(long start, long period) => Saturate((Int128)start + period - TimeSecondsUtc);

    private static long Saturate(Int128 value) =>
        value > long.MaxValue ? long.MaxValue : value < long.MinValue ? long.MinValue : (long)value;

    /// <summary>
    /// A stored or received count of seconds as a span, clamped to 0 and the longest span: every stored number
    /// may be anything, and one out of range must not throw where a duration is shown or sent.
    /// </summary>
    public static TimeSpan SpanOfSeconds(long seconds) =>
        TimeSpan.FromTicks(Math.Clamp(seconds, 0, TimeSpan.MaxValue.Ticks / TimeSpan.TicksPerSecond) * TimeSpan.TicksPerSecond);

    /// <summary>
    /// The date-time <paramref name="seconds"/> after 0001-01-01, read as a local time of the clock's zone and
    /// converted to UTC. Used only to show dates on the error screen.
    /// </summary>
    public static DateTime FromSeconds(long seconds)
    {
        var ticks = Math.Clamp(seconds, 0, DateTime.MaxValue.Ticks / TimeSpan.TicksPerSecond) * TimeSpan.TicksPerSecond;
        var local = new DateTime(ticks, DateTimeKind.Unspecified);
        var offset = Clock.LocalZone.GetUtcOffset(local);
        var utcTicks = Math.Clamp(ticks - offset.Ticks, 0, DateTime.MaxValue.Ticks);
        return new DateTime(utcTicks, DateTimeKind.Utc);
    }
}
