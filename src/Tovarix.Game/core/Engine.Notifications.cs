
namespace Tovarix.Game;

public sealed partial class Engine
{
    private const string NotificationTitle = "Tovarix Simulator";

    /// <summary>Switches the reminders off or on; the next pause or quit reschedules them.</summary>
    public void EnableNotifications()
    {
        Profile.Set(Data.DisableNotifications, Profile.Get(Data.DisableNotifications) == 0 ? 1 : 0);
        UpdateNotificationsButton();
    }

    private void UpdateNotificationsButton()
    {
        if (NotificationsButton is not null)
            NotificationsButton.SpriteName = Profile.Get(Data.DisableNotifications) == 1 ? "NotificationsOn" : "NotificationsOff";
    }

    private void SchuduleNotifications()
    {
        Notifications.CancelAll();
        if (Profile.Get(Data.DisableNotifications) == 1) return;
        var now = TimeHelper.TimeSecondsUtc;
        var plan = Profile.Get(Data.TimePlan5) + CalcPlan5Timeout() - now;
        if (plan > 0) SendNotification("%Plan5Notification%", TimeSpan.FromSeconds(plan));
        var lotto = Profile.Get(Data.LottoTime) - now + LottoTimeout;
        if (lotto > 0) SendNotification("%LottoNotification%", TimeSpan.FromSeconds(lotto));
        SendNotification("%ReturnNotification%", TimeSpan.FromDays(1));
    }

    private void SendNotification(string message, TimeSpan delay)
    {
        if (delay <= TimeSpan.Zero) return;
        var at = TimeHelper.Now + delay;
        var silent = at.Hour < 9 || at.Hour > 21;
        Notifications.Schedule(delay, NotificationTitle, Runtime.Localization.Get(message),
            new Color(1, 50 / 255f, 0, 1), 2, silent);
    }
}
