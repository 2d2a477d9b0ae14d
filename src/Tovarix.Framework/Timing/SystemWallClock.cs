/*
 * Reads the operating system's time and zone afresh on each access, through one shared stateless
 * instance.
 */
namespace Tovarix.Framework.Timing;

/// <summary>The operating system's clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}
