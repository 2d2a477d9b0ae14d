namespace Tovarix.Desktop.Notifications;

/// <summary>What reminders.json holds, so that a later run of the game can cancel or see them.</summary>
internal sealed class ReminderRecord
{
    /// <summary>Names of the systemd timer units we created (without the ".timer" suffix).</summary>
    public List<string> Units { get; set; } = new();

    /// <summary>Reminders that no desktop scheduler took.</summary>
    public List<PendingReminder> Pending { get; set; } = new();
}
