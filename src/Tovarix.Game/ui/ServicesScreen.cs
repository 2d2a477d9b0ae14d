using System.Globalization;

namespace Tovarix.Game;

/// <summary>
/// A full-column panel over the game for the game services (saved games, leaderboards, achievements). It
/// hides the game's buttons while it is open; its close button and Escape close it.
/// </summary>
public abstract class ServicesScreen : Script
{
    /// <summary>The line under the title: "loading", an error, or nothing once the content is shown.</summary>
    public Label? Status;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Closes the screen, as the close button and Escape do.</summary>
    public abstract void Close();

    protected void Show()
    {
        GameObject.SetActive(true);
        Scene.MarkChanged();
    }

    protected void Hide()
    {
        GameObject.SetActive(false);
        Scene.MarkChanged();
    }

    protected void ShowStatus(string key, params object?[] args)
    {
        if (Status is null) return;
        Status.SetLocalizedText("[grey]" + key + "[-]", args);
        Status.GameObject.SetActive(key.Length > 0);
    }

    /// <summary>
    /// The status once the content is shown: <paramref name="key"/>, or, when nothing else needs saying and a
    /// damaged services file was set aside at sign-in, that it was and where it is.
    /// </summary>
    protected void ShowDone(GameServicesPlatform? platform, string key = "")
    {
        if (key.Length == 0 && platform?.Backend.KeptAside is { } kept) ShowStatus("%ServicesFileKeptAside%", Plain(kept));
        else ShowStatus(key);
    }

    /// <summary>A failure as the player reads it: "Game services error: status = …".</summary>
    protected void ShowFailure(SavedGameRequestStatus status) =>
        ShowStatus("%GameServicesError%", "status = " + status);

    /// <summary>A name from the services, shown as written: brackets would otherwise read as colour markup.</summary>
    protected static string Plain(string text) => text.Replace('[', '(').Replace(']', ')');

    // Dates are written as the player's language writes them.
    protected string LocalTime(DateTimeOffset time) =>
        TimeZoneInfo.ConvertTime(time, TimeHelper.Clock.LocalZone).ToString("g", Languages.Culture(Runtime.Localization));

    /// <summary>A profile's UTC seconds as a local time; a stamp outside any real save's years is shown as a dash.</summary>
    protected string ProfileTime(long utcSeconds)
    {
        var earliest = TimeHelper.ToSeconds(new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var latest = TimeHelper.ToSeconds(new DateTime(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        if (utcSeconds < earliest || utcSeconds > latest) return "—";
        return LocalTime(new DateTimeOffset(utcSeconds * TimeSpan.TicksPerSecond, TimeSpan.Zero));
    }

    /// <summary>
    /// A played time as the player reads it: days and hours, or under a day hours and minutes, so a game of
    /// an afternoon does not read as "0 d 0 h" beside one of a minute.
    /// </summary>
    protected string PlayedText(long seconds) => seconds < 86400
        ? string.Format(Extensions.Numbers, Runtime.Localization.Get("%PlayedHoursMinutes%"), seconds / 3600, seconds % 3600 / 60)
        : string.Format(Extensions.Numbers, Runtime.Localization.Get("%PlayedDaysHours%"), seconds / 86400, seconds % 86400 / 3600);

    protected string LocalDate(DateTimeOffset time) =>
        TimeZoneInfo.ConvertTime(time, TimeHelper.Clock.LocalZone).ToString("d", Languages.Culture(Runtime.Localization));

    /// <summary>
    /// A name from the services as the player reads it: the name every player starts with, "Comrade 1234", in
    /// the player's language; any other name as written.
    /// </summary>
    protected string DisplayName(string name)
    {
        const string given = "Comrade ";
        if (name.StartsWith(given, StringComparison.Ordinal) && name.Length > given.Length && name[given.Length..].All(char.IsAsciiDigit))
            return string.Format(Extensions.Numbers, Runtime.Localization.Get("%DefaultPlayerName%"), name[given.Length..]);
        return Plain(name);
    }
}
