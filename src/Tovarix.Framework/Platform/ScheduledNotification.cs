namespace Tovarix.Framework.Platform;

/// <summary>One reminder as the game hands it to the scheduler.</summary>
public sealed record ScheduledNotification(
    TimeSpan Delay, string Title, string Text, Color IconColor, int SmallIcon, bool Silent);
