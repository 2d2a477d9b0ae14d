namespace Tovarix.Desktop.Notifications;

/// <summary>A reminder kept in reminders.json where no desktop scheduler can deliver it.</summary>
public sealed record PendingReminder(DateTime DueUtc, string Title, string Text, bool Silent);
