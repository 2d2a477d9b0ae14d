
/*
 * Tests which reminders are scheduled when the player leaves, with what delay, and whether they
 * make a sound. StartAtLocal starts a game at a chosen local hour, the test sets a timer in the
 * profile, and Pause(true) or Quit then fills Notifications.Pending. Silence depends on the local
 * hour at which a reminder arrives, not on when the player leaves, hence the fixed time zone.
 * Leaving replaces the earlier reminders, so the list describes the latest leave only.
 */
namespace Tovarix.Game.Tests.Core;

public sealed class NotificationTests
{
    // Three hours ahead of UTC all year, so local hours are plain to read.
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+3", TimeSpan.FromHours(3), "Test+3", "Test+3");

    /// <summary>
    /// Takes the hour as the player's clock shows it and subtracts the zone's three hours for the
    /// UTC time the host needs. Half a second is played so that start-up is over before a test
    /// changes the profile or leaves.
    /// </summary>
    private static GameHost StartAtLocal(int hour, int minute = 0, int second = 0, int? startPage = null)
    {
        var utc = new DateTime(2026, 6, 1, hour, minute, second, DateTimeKind.Utc) - TimeSpan.FromHours(3);
        var game = new GameHost(utcNow: utc, zone: Zone, startPage: startPage);
        game.Seconds(0.5);
        return game;
    }

    private static string Text(GameHost game, string key) => game.Runtime.Localization.Get(key);

    /// <summary>
    /// Finds the reminder by its localised text and fails both when it is missing and when it was
    /// scheduled twice.
    /// </summary>
    private static ScheduledNotification Reminder(GameHost game, string key) =>
        Assert.Single(game.Notifications.Pending, n => n.Text == Text(game, key));

    [Fact]
    public void LeavingAt20WithThePlanDueIn3HoursSchedulesASilentPlanReminderAndTheReturnForTomorrowWithSound()
    {
        using var game = StartAtLocal(20);
        // The plan waits 4 hours; it was collected an hour ago.
        Profile.Set(Data.TimePlan5, TimeHelper.TimeSecondsUtc - 3600);

        game.Runtime.Pause(true);

        Assert.Equal(2, game.Notifications.Pending.Count);
        var plan = Reminder(game, "%Plan5Notification%");
        Assert.Equal(TimeSpan.FromHours(3), plan.Delay);
        Assert.True(plan.Silent);
        var back = Reminder(game, "%ReturnNotification%");
        Assert.Equal(TimeSpan.FromDays(1), back.Delay);
        Assert.False(back.Silent);
        Assert.All(game.Notifications.Pending, n =>
        {
            Assert.Equal("Tovarix Simulator", n.Title);
            Assert.Equal(new Color(1, 50 / 255f, 0, 1), n.IconColor);
            Assert.Equal(2, n.SmallIcon);
        });
    }

    [Fact]
    public void TheLotteryPlayedTenMinutesBeforeLeavingRemindsFiftyMinutesLater()
    {
        using var game = StartAtLocal(12);
        // The lottery waits an hour: 3600 − 600 = 3000 s, or 50 minutes. Quitting must schedule
        // just as pausing does.
        Profile.Set(Data.LottoTime, TimeHelper.TimeSecondsUtc - 600);

        game.Runtime.Quit();

        Assert.Equal(TimeSpan.FromMinutes(50), Reminder(game, "%LottoNotification%").Delay);
    }

    /// <summary>
    /// The quiet hours run from 22:00 up to but not including 09:00. The rows take the last second
    /// before each edge and the edge itself.
    /// </summary>
    [Theory]
    [InlineData(8, 59, 59, true)]
    [InlineData(9, 0, 0, false)]
    [InlineData(21, 59, 59, false)]
    [InlineData(22, 0, 0, true)]
    public void RemindersArrivingAtNightAreSilent(int hour, int minute, int second, bool silent)
    {
        // A new profile has no timer running: the return reminder alone, a day after leaving.
        using var game = StartAtLocal(hour, minute, second);
        // Start-up has moved the clock on by half a second; setting it back makes the leave, and
        // so the arrival exactly a day later, fall on the second named in the row.
        game.Host.WallClock.UtcNow = new DateTime(2026, 6, 1, hour, minute, second, DateTimeKind.Utc) - TimeSpan.FromHours(3);

        game.Runtime.Pause(true);

        var only = Assert.Single(game.Notifications.Pending);
        Assert.Equal(Text(game, "%ReturnNotification%"), only.Text);
        Assert.Equal(silent, only.Silent);
    }

    [Fact]
    public void SwitchingRemindersOffShowsTheOnPictureAndLeavingSchedulesNothing()
    {
        // A lottery timer is running as well, so an empty list later proves that the switch holds
        // back timer reminders and not just the return one.
        using var game = StartAtLocal(12, startPage: 7);
        game.Seconds(1);
        Profile.Set(Data.LottoTime, TimeHelper.TimeSecondsUtc - 600);

        game.Click("NotificationsButton");
        // Counted after the click, so the increase checked below comes from leaving: pending
        // reminders are cancelled even while the setting forbids new ones.
        var cancels = game.Notifications.CancelCount;
        game.Runtime.Pause(true);

        Assert.Equal(1, Profile.Get(Data.DisableNotifications));
        Assert.Equal("NotificationsOff", game.Engine.NotificationsButton!.SpriteName);
        Assert.Equal("Reminders: Off", game.Engine.NotificationsLabel!.PlainText);
        Assert.Empty(game.Notifications.Pending);
        Assert.True(game.Notifications.CancelCount > cancels);

        // Coming back and clicking again shows that the setting is a toggle, returning the stored
        // flag to 0 along with the picture and label.
        game.Runtime.Pause(false);
        game.Click("NotificationsButton");
        Assert.Equal(0, Profile.Get(Data.DisableNotifications));
        Assert.Equal("NotificationsOn", game.Engine.NotificationsButton.SpriteName);
        Assert.Equal("Reminders: On", game.Engine.NotificationsLabel.PlainText);
    }

    [Fact]
    public void StartingCancelsWhatWasPendingAndEachLeaveReplacesTheRemindersInsteadOfAddingToThem()
    {
        using var game = StartAtLocal(12);
        Assert.Equal(1, game.Notifications.CancelCount);

        game.Runtime.Pause(true);
        game.Runtime.Pause(false);
        // The return does not clear the list, so the second leave meets an old reminder. Without a
        // cancel at that point there would be two.
        Assert.Single(game.Notifications.Pending);
        game.Runtime.Pause(true);

        Assert.Single(game.Notifications.Pending);
    }
}
