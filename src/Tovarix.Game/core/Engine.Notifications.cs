namespace Tovarix.Game;

// Reminder notifications scheduled on pause and quit.
public sealed partial class Engine
{
    private const string NotificationTitle = "Tovarix Simulator";

    /// <summary>Switches the reminders off or on; the next pause or quit reschedules them.</summary>
    public void EnableNotifications()
    {
        Profile.Set(Data.DisableNotifications, Profile.Get(Data.DisableNotifications) == 0 ? 1 : 0);
        UpdateNotificationsButton();
    }

    // Like the sound switch, the reminders switch shows the state it is in.
    private void UpdateNotificationsButton()
    {
        var off = Profile.Get(Data.DisableNotifications) == 1;
        if (NotificationsButton is not null) NotificationsButton.SpriteName = off ? SpriteNames.NotificationsOff : SpriteNames.NotificationsOn;
        NotificationsLabel?.SetLocalizedText(off ? "%NotificationsSettingOff%" : "%NotificationsSettingOn%");
    }

    private void SchuduleNotifications()
    {
        Notifications.CancelAll();
        if (Profile.Get(Data.DisableNotifications) == 1) return;
        var plan = TimeHelper.Remaining(Profile.Get(Data.TimePlan5), CalcPlan5Timeout());
        if (plan > 0) SendNotification("%Plan5Notification%", ReminderDelay(plan));
        var lotto = TimeHelper.Remaining(Profile.Get(Data.LottoTime), LottoTimeout);
        if (lotto > 0) SendNotification("%LottoNotification%", ReminderDelay(lotto));
        SendNotification("%ReturnNotification%", TimeSpan.FromDays(1));
    }

    /// <summary>
    /// Seconds to wait as a delay, at most a year: a timer stored far in the future is more than a TimeSpan
    /// or a calendar date can hold, and no reminder that far off is any use.
    /// </summary>
    private static TimeSpan ReminderDelay(long seconds) => TimeHelper.SpanOfSeconds(Math.Min(seconds, 365 * 86400L));

    private void SendNotification(string message, TimeSpan delay)
    {
        if (delay <= TimeSpan.Zero) return;
        var at = TimeHelper.Now + delay;
        var silent = at.Hour < 9 || at.Hour > 21;
        Notifications.Schedule(delay, NotificationTitle, Runtime.Localization.Get(message),
            new Color(1, 50 / 255f, 0, 1), 2, silent);
    }
}
