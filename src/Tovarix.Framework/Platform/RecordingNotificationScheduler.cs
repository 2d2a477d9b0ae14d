namespace Tovarix.Framework.Platform;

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
