/*
 * Checks the static GamesServicesClient by itself: which platform calls it makes and in what
 * order, what it logs, and which event ends each operation. The constructor installs a scripted
 * platform and collects the client's log lines and events as strings, which the tests compare as
 * whole lists. The platform answers during the call, so an operation is over when the method
 * returns, except where a test holds the selection screen open. Each recorded event includes the
 * client's Busy flag as it was when the event was raised.
 */
namespace Tovarix.Game.Tests;

public sealed class GamesServicesClientTests : IDisposable
{
    private readonly GameHost _game = new();
    /// <summary>
    /// Not signed in at first, so an operation goes through sign-in unless the test sets
    /// Authenticated.
    /// </summary>
    private readonly ScriptedPlatform _platform = new();
    private readonly List<string> _log = new();
    private readonly List<string> _events = new();

    public GamesServicesClientTests()
    {
        GamesServicesClient.Platform = _platform;
        _game.Runtime.Log.MessageLogged += m =>
        {
            // Keeps the client's own lines, without their prefix; what the rest of the game logs
            // would break the list comparisons.
            if (m.Text.StartsWith("GamesServicesClient: ", StringComparison.Ordinal)) _log.Add(m.Text["GamesServicesClient: ".Length..]);
        };
        // Busy is read inside the handler, so "busy=False" proves the client was free before it
        // told anyone. Handlers that start a new operation depend on this order.
        GamesServicesClient.Error += message => _events.Add($"Error {message} busy={GamesServicesClient.Busy}");
        GamesServicesClient.GameSaved += () => _events.Add($"GameSaved busy={GamesServicesClient.Busy}");
        GamesServicesClient.GameLoaded += (meta, bytes) => _events.Add($"GameLoaded {meta.Filename} {bytes.Length} busy={GamesServicesClient.Busy}");
        GamesServicesClient.Cancelled += () => _events.Add($"Cancelled busy={GamesServicesClient.Busy}");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ASaveSignsInOpensAndCommitsWithThePlayedTimeAndADescription()
    {
        GamesServicesClient.SaveGame("Tovarix", [1, 2, 3], TimeSpan.FromSeconds(500));

        // Opening has to come before the commit, because the commit writes to the game that was
        // opened; both wait for the sign-in.
        Assert.Equal(["Activate", "Authenticate", "Open Tovarix ReadCacheOrNetwork UseLongestPlaytime", "Commit Tovarix"], _platform.Calls);
        Assert.Equal(["authentication...", "opening: Tovarix...", "saving...", "save succeeded"], _log);
        Assert.Equal(["GameSaved busy=False"], _events);
        Assert.Equal([1, 2, 3], _platform.LastCommitted);
        Assert.Equal(TimeSpan.FromSeconds(500), _platform.LastUpdate?.PlayedTime);
        // Just the beginning is compared, as the rest of the description is not fixed.
        Assert.StartsWith("Saved game of ", _platform.LastUpdate?.Description);
    }

    [Fact]
    public void ALoadShowsTheSelectionScreenAndReadsTheChosenGame()
    {
        _platform.Authenticated = true;

        GamesServicesClient.LoadGame();

        // The screen is asked for up to 10 saved games, with deleting allowed and creating not.
        // Activate and Authenticate are missing since the platform is already signed in.
        Assert.Equal(["Select Choose a saved game 10 create=False delete=True", "Open Tovarix ReadCacheOrNetwork UseLongestPlaytime", "Read Tovarix"],
            _platform.Calls);
        Assert.Equal(["opening: Tovarix...", "loading: Tovarix...", "status == Success, data size in bytes: 9", "game loaded"], _log);
        Assert.Equal(["GameLoaded Tovarix 9 busy=False"], _events);
    }

    /// <summary>
    /// Each row breaks one step and gives a label, the script, whether to save or load, the last
    /// log line and the one event. A closed screen raises Cancelled, not Error, as the player chose
    /// it. The commit row has to save, because a load has no commit.
    /// </summary>
    public static TheoryData<string, Action<ScriptedPlatform>, bool, string, string> Failures => new()
    {
        { "sign-in", p => p.SignInSucceeds = false, false, "authentication failed", "Error authenticated = false busy=False" },
        { "closed", p => p.SelectStatus = SelectUIStatus.UserClosedUI, false, "select failed, status = UserClosedUI", "Cancelled busy=False" },
        { "select", p => p.SelectStatus = SelectUIStatus.TimeoutError, false, "select failed, status = TimeoutError", "Error status = TimeoutError busy=False" },
        { "open", p => p.OpenStatus = SavedGameRequestStatus.NetworkError, false, "open failed, status = NetworkError", "Error status = NetworkError busy=False" },
        { "read", p => p.ReadStatus = SavedGameRequestStatus.InternalError, false, "load failed, status = InternalError", "Error status = InternalError busy=False" },
        { "commit", p => p.CommitStatus = SavedGameRequestStatus.TooManyRequests, true, "save failed, status = TooManyRequests", "Error status = TooManyRequests busy=False" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void EveryFailureEndsTheOperationWithItsLogLineAndOneEvent(string step, Action<ScriptedPlatform> script, bool save,
        string logLine, string raised)
    {
        script(_platform);

        if (save) GamesServicesClient.SaveGame("Tovarix", [1], TimeSpan.Zero);
        else GamesServicesClient.LoadGame();

        Assert.Equal(logLine, _log[^1]);
        // The whole list is compared, so a failure that raised two events, or an error followed by
        // a success, would show.
        Assert.Equal([raised], _events);
        // The label serves as the assertion's message. A Busy flag left set would make the client
        // drop the operations that follow.
        Assert.False(GamesServicesClient.Busy, step);
    }

    [Fact]
    public void ASaveWhileTheSelectionScreenIsOpenIsDroppedAndTheLoadGoesOn()
    {
        _platform.Authenticated = true;
        // Stops the load at the selection screen until CloseSelection is called, which leaves the
        // client busy in between.
        _platform.HoldSelection = true;
        GamesServicesClient.LoadGame();

        GamesServicesClient.SaveGame("Tovarix", [1], TimeSpan.Zero);
        GamesServicesClient.LoadGame();

        // Each dropped call leaves one log line and no event, and the waiting load has logged
        // nothing yet.
        Assert.Equal(["busy", "busy"], _log);
        Assert.True(GamesServicesClient.Busy);
        // Picks up the first load where it stopped; the calls made meanwhile must not have changed
        // its state.
        _platform.CloseSelection(SelectUIStatus.SavedGameSelected);
        Assert.Equal(["GameLoaded Tovarix 9 busy=False"], _events);
        Assert.DoesNotContain(_platform.Calls, c => c.StartsWith("Commit", StringComparison.Ordinal));
    }

    [Fact]
    public void AHandlerOfALoadedGameMaySaveAtOnce()
    {
        _platform.Authenticated = true;
        // Added after the constructor's handler, so the load is recorded before this save runs. If
        // Busy were still set here, the save would be dropped and the second event missing.
        GamesServicesClient.GameLoaded += (_, bytes) => GamesServicesClient.SaveGame("Tovarix", bytes, TimeSpan.Zero);

        GamesServicesClient.LoadGame();

        Assert.Equal(["GameLoaded Tovarix 9 busy=False", "GameSaved busy=False"], _events);
    }

    [Fact]
    public void AchievementsAreReportedOneAtATimeAndStopAtTheFirstRefusal()
    {
        var (errors, done) = (0, 0);
        var empty = new List<string>();
        // An empty list counts as finished: the done callback runs once and the platform is not
        // asked.
        GamesServicesClient.UnlockAchievements(empty, () => errors++, () => done++);
        Assert.Equal((0, 1), (errors, done));
        Assert.Empty(_platform.Calls);

        _platform.Refused.Add("b");
        var ids = new List<string> { "a", "b", "c" };
        GamesServicesClient.UnlockAchievements(ids, () => errors++, () => done++);

        // Done is still 1 from the empty list, so the refused run called the error callback and
        // nothing else.
        Assert.Equal((1, 1), (errors, done));
        Assert.Equal(["Progress a 100", "Progress b 100"], _platform.Calls);
        // The client takes accepted ids out of the caller's own list. "a" is gone, while the
        // refused "b" and the untried "c" remain.
        Assert.Equal(["b", "c"], ids);
    }

    [Fact]
    public void AnActionRunsAtOnceWhenSignedInAndSigningInIsTriedAtEveryCallUntilItWorks()
    {
        var ran = 0;
        _platform.SignInSucceeds = false;
        // A failed sign-in drops the action instead of keeping it for later: after the third call
        // below the count is 1, not 3.
        GamesServicesClient.AuthorizedAction(() => ran++);
        GamesServicesClient.AuthorizedAction(() => ran++);
        Assert.Equal(0, ran);
        Assert.Equal(2, _platform.Calls.Count(c => c == "Authenticate"));
        Assert.Equal(2, _events.Count(e => e.StartsWith("Error authenticated = false", StringComparison.Ordinal)));

        // Set directly on the platform, so the next call finds it signed in and runs without
        // another Authenticate.
        _platform.Authenticated = true;
        GamesServicesClient.AuthorizedAction(() => ran++);
        Assert.Equal(1, ran);
        Assert.Equal(2, _platform.Calls.Count(c => c == "Authenticate"));
    }

    [Fact]
    public void WithoutAPlatformSigningInFailsAndNothingStaysBusy()
    {
        // With no platform the operation has to end like a refused sign-in, with the same error
        // event and the busy flag cleared.
        GamesServicesClient.Platform = null;

        GamesServicesClient.SaveGame("Tovarix", [1], TimeSpan.Zero);

        Assert.Equal(["Error authenticated = false busy=False"], _events);
        Assert.False(GamesServicesClient.Busy);
    }

    [Fact]
    public void NothingIsLoggedWhenTheLogIsOff()
    {
        GamesServicesClient.EnableLog = false;
        GamesServicesClient.SaveGame("Tovarix", [1], TimeSpan.Zero);
        Assert.Empty(_log);
        // Switching the log off must leave the operation and its events as they are.
        Assert.Equal(["GameSaved busy=False"], _events);
    }
}
