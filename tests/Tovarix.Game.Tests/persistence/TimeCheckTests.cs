/*
 * Checks that a clock or network time that is too far off stops the game, and that other errors do
 * not. Play starts a game, pulls the times apart by a number of seconds and runs two more seconds
 * so that the game can notice; Stopped, ErrorMessage and StoreSnapshot then read the result. The
 * log tests skip Play and write messages directly, because an error or exception whose text names
 * TimeCheckException is enough to stop the game. Network time source, error code and profile are
 * static, so they are not reached through the host.
 */
using System.Globalization;

namespace Tovarix.Game.Tests.Persistence;

public sealed class TimeCheckTests : IDisposable
{
    private const long Day = 86400;

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the constructor replaces it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    // The error text writes dates in the device's short form; the invariant one is month/day/year.
    public TimeCheckTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    public enum Tamper
    {
        /// <summary>The last network time seen is ahead of the device clock; found at the next load.</summary>
        NetworkTimestampAhead,
        /// <summary>The game starts with the device clock at an offset from 2017-10-01 00:00:00 UTC.</summary>
        StartNear2017October,
        /// <summary>Network time (asked for by the leaderboards) is that far ahead of the device clock.</summary>
        NetworkTimeAhead,
        /// <summary>Network time is that far behind the device clock.</summary>
        NetworkTimeBehind,
        /// <summary>The device clock is set back while the game runs; found at the next write to the profile.</summary>
        ClockSetBack,
    }

    /// <summary>Starts a game, tampers, and lets it notice.</summary>
    private static GameHost Play(Tamper tamper, long seconds)
    {
        // The offset may be negative here: -1 starts the game at 2017-09-30 23:59:59. The other
        // cases start at the default time and are disturbed only after the first second.
        var start = tamper == Tamper.StartNear2017October
            ? new DateTime(2017, 10, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(seconds)
            : GameHost.DefaultStart;
        var game = new GameHost(utcNow: start);
        game.Seconds(1);
        switch (tamper)
        {
            case Tamper.NetworkTimestampAhead:
                Profile.Set(Data.NetworkTimestamp, TimeHelper.TimeSecondsUtc + seconds);
                // A pause saves, a resume loads and checks; no time passes in between.
                game.Runtime.Pause(true);
                game.Runtime.Pause(false);
                break;
            case Tamper.NetworkTimeAhead:
            case Tamper.NetworkTimeBehind:
                // Callers pass a positive distance for both directions, and the sign is set here.
                // The source reads UtcNow at each call, so the gap stays the same while the clock
                // runs on.
                var offset = TimeSpan.FromSeconds(tamper == Tamper.NetworkTimeAhead ? seconds : -seconds);
                TimeHelper.NetworkTimeSource = () => TimeHelper.UtcNow + offset;
                // The leaderboard step runs the check inside a delayed task, as here.
                game.Engine.TaskScheduler!.CreateTask(Engine.CheckNetworkTime, 0.5f);
                break;
            case Tamper.ClockSetBack:
                game.Host.WallClock.UtcNow -= TimeSpan.FromSeconds(seconds);
                break;
        }
        // Long enough for the check scheduled 0.5 seconds ahead to run, and for a clock that was
        // set back to be found at a profile write.
        game.Seconds(2);
        return game;
    }

    /// <summary>
    /// All three signs are required, so a stop that only shows the panel or only halts the engine
    /// does not count.
    /// </summary>
    private static bool Stopped(GameHost game) =>
        game.Object("ErrorPanel").ActiveSelf && !game.Object("GamePanel").ActiveSelf && game.Engine.IsStopped;

    private static string ErrorMessage(GameHost game) =>
        game.Object("ErrorPanel").FindChild("Message")!.GetComponent<Label>()!.PlainText;

    /// <summary>Everything the preference store holds, on disk and in memory.</summary>
    private static string StoreSnapshot(GameHost game)
    {
        // Keys are sorted so that two snapshots differ only when the content does. Each is read
        // both as text and as a number, because an entry may be held as either.
        var prefs = game.Runtime.Prefs;
        var file = File.Exists(prefs.FilePath) ? File.ReadAllText(prefs.FilePath!) : "(no file)";
        var entries = prefs.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + prefs.GetString(k) + "/" + prefs.GetInt(k));
        return file + "\n" + string.Join("\n", entries);
    }

    /// <summary>
    /// Code 0 means the game must go on. A gap of exactly 86400 seconds is accepted and 86401 is
    /// not. The device clock keeps moving during the test, so the ClockSetBack rows stay clear of
    /// the exact limit.
    /// </summary>
    [Theory]
    [InlineData(Tamper.NetworkTimestampAhead, Day, 0)]
    [InlineData(Tamper.NetworkTimestampAhead, Day + 1, 100)]
    [InlineData(Tamper.StartNear2017October, 0, 0)]
    [InlineData(Tamper.StartNear2017October, -1, 102)]
    [InlineData(Tamper.NetworkTimeAhead, Day, 0)]
    [InlineData(Tamper.NetworkTimeAhead, Day + 1, 103)]
    [InlineData(Tamper.NetworkTimeBehind, Day, 0)]
    [InlineData(Tamper.NetworkTimeBehind, Day + 1, 103)]
    [InlineData(Tamper.ClockSetBack, Day - 10, 0)]
    [InlineData(Tamper.ClockSetBack, 2 * Day, 104)]
    public void TheClockChecksStopTheGameOnlyPastADaysTolerance(Tamper tamper, long seconds, int code)
    {
        using var game = Play(tamper, seconds);

        Assert.Equal(code != 0, Stopped(game));
        // The code is static and not tied to this game, so it is compared only where a stop is
        // expected.
        if (code != 0) Assert.Equal(code, TimeCheckException.ErrorCode);
    }

    /// <summary>
    /// The dates follow from a default start on 2026-06-01: network time 86401 seconds ahead falls
    /// on 06-02, and a clock set back two days shows 05-30. The October check names one date only,
    /// hence the null.
    /// </summary>
    [Theory]
    [InlineData(Tamper.NetworkTimestampAhead, Day + 1, 100, "2026-06-01", "2026-06-02")]
    [InlineData(Tamper.StartNear2017October, -1, 102, "2017-09-30", null)]
    [InlineData(Tamper.NetworkTimeAhead, Day + 1, 103, "2026-06-01", "2026-06-02")]
    [InlineData(Tamper.ClockSetBack, 2 * Day, 104, "2026-05-30", "2026-06-01")]
    public void AStopNamesTheDatesInvolvedAndNothingIsSavedAfterIt(Tamper tamper, long seconds, int code, string today, string? other)
    {
        using var game = Play(tamper, seconds);
        var localization = game.Runtime.Localization;
        // Written as the player's language writes dates.
        var culture = Languages.Culture(localization);
        string Date(string? day) => day is null ? "" : DateTime.Parse(day, System.Globalization.CultureInfo.InvariantCulture).ToString("d", culture);
        // The text is built in two steps: the message for the code takes the dates, and the result
        // goes into the general date message. The colour marks are removed because ErrorMessage
        // returns plain text.
        var detail = string.Format(localization.Get("%Error" + code + "%"), Date(today), Date(other));
        var expected = string.Format(localization.Get("%IncorrectDate%").Replace("[red]", "").Replace("[-]", ""), detail);
        Assert.Equal(expected, ErrorMessage(game));
        var stored = StoreSnapshot(game);

        // Pause and quit save in a running game, so an unchanged snapshot after them shows that
        // the stop blocks these writes as well.
        game.Runtime.Pause(true);
        game.Runtime.Pause(false);
        game.Runtime.Quit();
        game.Seconds(2);

        Assert.Equal(stored, StoreSnapshot(game));
        Assert.True(Stopped(game));
    }

    /// <summary>
    /// The text is the same in all rows, so the kind of the message alone decides the outcome.
    /// </summary>
    [Theory]
    [InlineData(LogKind.Info, false)]
    [InlineData(LogKind.Warning, false)]
    [InlineData(LogKind.Error, true)]
    [InlineData(LogKind.Exception, true)]
    public void OnlyAnErrorOrExceptionNamingTheClockCheckStopsTheGame(LogKind kind, bool stops)
    {
        using var game = new GameHost();
        game.Seconds(1);

        game.Runtime.Log.Write(new LogMessage("TimeCheckException: from a test", "", kind));

        Assert.Equal(stops, Stopped(game));
    }

    [Fact]
    public void AnyOtherErrorOnlyShowsTheUnexpectedErrorMessageAndTheGameGoesOn()
    {
        using var game = new GameHost();
        game.Seconds(1);

        game.Runtime.Log.Error("Something else broke");
        game.Click("TheftButton");

        Assert.False(Stopped(game));
        Assert.True(Profile.Get(Data.Balance) > 0);
        // Logged a second time because the click in between may have put another text in the
        // label.
        game.Runtime.Log.Error("Something else broke again");
        Assert.Equal(game.Runtime.Localization.Get("%UnexpectedError%"), game.Plain("Comment"));
    }

    [Theory]
    [InlineData("Something broke on a worker", false)]
    [InlineData("TimeCheckException: seen on a worker", true)]
    public void AnErrorLoggedOnAnotherThreadIsHandledOnTheFramesThreadAtTheNextFrame(string text, bool stops)
    {
        using var game = new GameHost();
        game.Seconds(1);
        var comment = game.Plain("Comment");

        var worker = new Thread(() => game.Runtime.Log.Error(text));
        worker.Start();
        // The worker has finished logging before the label is compared, so an unchanged label
        // means that the message is waiting for the next frame, not that it was late.
        worker.Join();
        Assert.Equal(comment, game.Plain("Comment"));
        game.Frame();

        Assert.Equal(stops, Stopped(game));
        if (!stops) Assert.Equal(game.Runtime.Localization.Get("%UnexpectedError%"), game.Plain("Comment"));
        // Logging from a worker must not itself be recorded as a call from the wrong thread.
        Assert.Null(game.Runtime.FirstWrongThreadCall);
    }

    [Fact]
    public void EscapeOnTheErrorPanelQuitsTheApplication()
    {
        using var game = Play(Tamper.ClockSetBack, 2 * Day);
        // The stop alone does not ask to quit, so the flag checked below comes from the key press.
        Assert.False(game.Host.Platform.QuitRequested);

        game.Host.PressKey(Key.Escape);

        Assert.True(game.Host.Platform.QuitRequested);
    }
}
