namespace Tovarix.Framework.Platform;

/// <summary>One reminder as the game hands it to the scheduler.</summary>
public sealed record ScheduledNotification(
    TimeSpan Delay, string Title, string Text, Color IconColor, int SmallIcon, bool Silent);

/// <summary>Local reminders that arrive after the game has closed.</summary>
public interface INotificationScheduler
{
    /// <summary>Cancels every reminder of the game that has not arrived yet.</summary>
    void CancelAll();

    /// <summary>Schedules one reminder <paramref name="delay"/> from now.</summary>
    void Schedule(TimeSpan delay, string title, string text, Color iconColor, int smallIcon, bool silent);
}

/// <summary>Keeps the reminders in memory; used by tests and where no real scheduler exists.</summary>
public sealed class RecordingNotificationScheduler : INotificationScheduler
{
    public List<ScheduledNotification> Pending { get; } = new();
    public int CancelCount { get; private set; }

    public void CancelAll()
    {
        CancelCount++;
        Pending.Clear();
    }

    public void Schedule(TimeSpan delay, string title, string text, Color iconColor, int smallIcon, bool silent) =>
        Pending.Add(new ScheduledNotification(delay, title, text, iconColor, smallIcon, silent));
}
