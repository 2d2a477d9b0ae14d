namespace Tovarix.Framework.Timing;

/// <summary>The calendar clock: the current UTC time and the local time zone.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
    TimeZoneInfo LocalZone { get; }
}
