namespace Tovarix.Framework.Platform;

/// <summary>Local reminders that arrive after the game has closed.</summary>
public interface INotificationScheduler
{
    /// <summary>Cancels every reminder of the game that has not arrived yet.</summary>
    void CancelAll();

    /// <summary>Schedules one reminder <paramref name="delay"/> from now.</summary>
    void Schedule(TimeSpan delay, string title, string text, Color iconColor, int smallIcon, bool silent);
}
