/*
 * Drives the engine's cloud save, cloud load, leaderboard and achievement buttons against a
 * scripted platform that records the calls it gets. A test sets values in the static Profile or
 * answers in the platform, presses a button on the engine, then reads the message line, the
 * recorded calls and the profile. The cloud buttons have their result ready when the call returns,
 * while the other two need game time and frames to pass first. Platform and network time source
 * are static, so the constructor installs them again for each test.
 */
using System.Text;

namespace Tovarix.Game.Tests;

/// <summary>The cloud, leaderboard and achievement buttons over a scripted platform.</summary>
public sealed class CloudTests : IDisposable
{
    private readonly GameHost _game = new();
    /// <summary>
    /// Signed in from the start, so the recorded calls hold no sign-in steps unless a test turns
    /// this off.
    /// </summary>
    private readonly ScriptedPlatform _platform = new() { Authenticated = true };

    public CloudTests()
    {
        GamesServicesClient.Platform = _platform;
        _game.Frame();
        // The network answers with the game's own clock, so the clock check finds no difference
        // until a test replaces this source.
        TimeHelper.NetworkTimeSource = () => TimeHelper.UtcNow;
    }

    public void Dispose() => _game.Dispose();

    private long Now => TimeHelper.TimeSecondsUtc;

    /// <summary>Presses the leaderboards button and lets the delay, the network-time query and the queue run.</summary>
    private void OpenLeaderboards()
    {
        _game.Engine.GameServicesLeaderboard();
        // The time query starts half a second after the press; 0.6 seconds gets past that, and the
        // query field is still null before it.
        _game.Seconds(0.6);
        _game.Engine.NetworkTimeQuery!.Wait();
        // One frame runs the queued answer and the reports; their answers come back the frame after.
        _game.Frame(3);
    }

    [Theory]
    [InlineData(86399, false)]
    [InlineData(86400, true)]
    public void ACloudLoadWaitsADayAfterTheLast(long since, bool loads)
    {
        // The two rows sit on either side of the limit: 86399 seconds since the last load is
        // refused, and exactly 86400, one day, is enough.
        Profile.Set(Data.GameLoadTime, Now - since);

        _game.Engine.CloudLoad();

        Assert.Equal(loads ? _game.Says("%GameLoaded%") : _game.Says("%GameLoadTimeout%"), _game.Comment());
        // A refused load must not even open the selection screen, which the platform records as a
        // call starting with "Select".
        Assert.Equal(loads, _platform.Calls.Any(c => c.StartsWith("Select", StringComparison.Ordinal)));
    }

    [Fact]
    public void ACloudLoadTakesTheProfileOverAndStartsTheLock()
    {
        _platform.Stored = Encoding.UTF8.GetBytes($"Balance=777&StartTime={Now - 50}&Clicked=12");

        _game.Engine.CloudLoad();

        Assert.Equal(777, Profile.Get(Data.Balance));
        Assert.Equal(12, Profile.Get(Data.Clicked));
        // The imported text carries no GameLoadTime, so this value was set by the load itself. It
        // starts the one-day lock that the second press then runs into.
        Assert.Equal(Now, Profile.Get(Data.GameLoadTime));
        _game.Engine.CloudLoad();
        Assert.Equal(_game.Says("%GameLoadTimeout%"), _game.Comment());
    }

    [Theory]
    [InlineData("")]
    [InlineData("Balance=5&Nonsense=3")]
    [InlineData("Balance=five")]
    public void ASavedGameThatIsNoProfileLeavesTheProfileAsItWas(string text)
    {
        // A value found in none of the bad texts, so any partial import would show. In
        // "Balance=5&Nonsense=3" the first pair is valid by itself, yet it must not be applied
        // when the second is rejected.
        Profile.Set(Data.Balance, 42);
        _platform.Stored = Encoding.UTF8.GetBytes(text);

        _game.Engine.CloudLoad();

        Assert.Equal(42, Profile.Get(Data.Balance));
        // Still zero, so a failed load does not start the one-day lock and the player can try
        // again at once.
        Assert.Equal(0, Profile.Get(Data.GameLoadTime));
        Assert.Equal(_game.Says("%CloudSaveUnreadable%"), _game.Comment());
        Assert.False(_game.Engine.IsStopped);
    }

    [Fact]
    public void ACloudSaveSendsTheProfileWithItsAgeAsThePlayedTime()
    {
        // Three days is 259200 seconds before now, which has to come out as a played time of
        // TimeSpan.FromDays(3).
        Profile.Set(Data.StartTime, Now - 3 * 86400);
        Profile.Set(Data.Balance, 1234);

        _game.Engine.CloudSave();

        Assert.Equal(TimeSpan.FromDays(3), _platform.LastUpdate?.PlayedTime);
        Assert.Equal(Profile.Serialize(), Encoding.UTF8.GetString(_platform.LastCommitted!));
        Assert.Equal(_game.Says("%GameSaved%"), _game.Comment());
    }

    [Theory]
    [InlineData(long.MinValue, -1)]
    [InlineData(long.MaxValue, 0)]
    public void AStartTimeAtEitherEndOfTheRangeStillSavesWithAPlayedTimeInRange(long startTime, long expectedDays)
    {
        // Now minus long.MinValue does not fit in a long, so the age has to be capped at the top.
        // A start at long.MaxValue lies in the future and has to give zero rather than a negative
        // time.
        Profile.Set(Data.StartTime, startTime);

        _game.Engine.CloudSave();

        var played = _platform.LastUpdate?.PlayedTime;
        // Only the sign of expectedDays matters: a negative one stands for the largest whole
        // number of days a TimeSpan can hold.
        Assert.Equal(expectedDays < 0 ? TimeSpan.MaxValue.Days : 0, played?.Days);
        Assert.Equal(_game.Says("%GameSaved%"), _game.Comment());
    }

    [Fact]
    public void TheCloudButtonsDoNothingWhileALoadIsUnderWay()
    {
        // The selection screen stays open, so the first load is still running when the other
        // buttons are pressed.
        _platform.HoldSelection = true;
        _game.Engine.CloudLoad();
        var shown = _game.Comment();
        var calls = _platform.Calls.Count;

        _game.Engine.CloudSave();
        _game.Engine.CloudLoad();

        // Message line and call count are both compared with their values from before the presses,
        // so a dropped press may neither speak nor reach the platform.
        Assert.Equal(shown, _game.Comment());
        Assert.Equal(calls, _platform.Calls.Count);
    }

    public static TheoryData<Action<ScriptedPlatform>, string> ClientMessages => new()
    {
        { p => { p.Authenticated = false; p.SignInSucceeds = false; }, "sign-in" },
        { p => p.OpenStatus = SavedGameRequestStatus.TimeoutError, "status = TimeoutError" },
        { p => p.SelectStatus = SelectUIStatus.UserClosedUI, "cancelled" },
    };

    [Theory]
    [MemberData(nameof(ClientMessages))]
    public void TheMessageLineTellsWhatWentWrong(Action<ScriptedPlatform> script, string detail)
    {
        script(_platform);

        _game.Engine.CloudLoad();

        // A failed sign-in gets its own localized detail and a closed screen its own message; any
        // other status is passed through as the detail of the general error.
        var expected = detail switch
        {
            "sign-in" => _game.Says("%GameServicesError%", _game.Says("%GameServicesUnavailable%")),
            "cancelled" => _game.Says("%Cancelled%"),
            _ => _game.Says("%GameServicesError%", detail),
        };
        Assert.Equal(expected, _game.Comment());
    }

    [Fact]
    public async Task TheLeaderboardsButtonSavesSaysConnectingAndAsksForTheTimeOnlyHalfASecondLater()
    {
        var asked = 0;
        TimeHelper.NetworkTimeSource = () =>
        {
            // The query is a task and may call the source from another thread than the test's,
            // hence the interlocked count.
            Interlocked.Increment(ref asked);
            return TimeHelper.UtcNow;
        };
        // Removed first, so that finding the file again below proves the button press saved the
        // profile.
        File.Delete(Path.Combine(_game.Host.DataDir, "preferences.json"));

        _game.Engine.GameServicesLeaderboard();
        // 0.4 seconds is still inside the half-second delay; the further 0.2 below brings the
        // total to 0.6 and past it.
        _game.Seconds(0.4);

        Assert.True(File.Exists(Path.Combine(_game.Host.DataDir, "preferences.json")));
        Assert.Equal(_game.Says("%Connecting%"), _game.Comment());
        Assert.Null(_game.Engine.NetworkTimeQuery);
        Assert.Equal(0, asked);
        _game.Seconds(0.2);
        await _game.Engine.NetworkTimeQuery!;
        Assert.Equal(1, asked);
    }

    [Fact]
    public void TheSixScoresGoInOrderAndTheScreenOpensOnceAfterTheLast()
    {
        // Three days and five hours are 277200 seconds; divided by 86400 and cut to whole days
        // this gives the "time" score of 3.
        Profile.Set(Data.StartTime, Now - (3 * 86400 + 5 * 3600));
        Profile.Set(Data.Clicked, 321);

        OpenLeaderboards();

        // One figure feeds two boards, "communist" and "well-connected", the first and the last to
        // be sent.
        var influence = Engine.CalcInfluence();
        Assert.Equal(
            [("communist", influence), ("shock-worker", Engine.CalcThiefSum()), ("collector", Engine.CalcTaxSum(1) / 4),
                ("clicker", 321L), ("time", 3L), ("well-connected", influence)],
            _platform.Scores);
        Assert.Equal(1, _platform.Calls.Count(c => c == "ShowLeaderboards"));
        Assert.Equal(_game.Says("%Connected%"), _game.Comment());
        Assert.NotEqual(0, Profile.Get(Data.NetworkTimestamp));
    }

    [Theory]
    [InlineData(1001, false, 250)]
    [InlineData(1001, true, 125)]
    [InlineData(3, false, 0)]
    public void TheCollectorScoreIsAQuarterOfTheTaxAndAnEighthUnderTheTree(long tax, bool tree, long score)
    {
        // The division drops the remainder: 1001 / 4 is 250, 1001 / 8 is 125 and 3 / 4 is 0.
        Assert.Equal(score, Engine.CollectorScore(tax, tree));
    }

    [Fact]
    public void ARefusedScoreTellsThePlayerAndTheScreenStaysShut()
    {
        _platform.Refused.Add("collector");

        OpenLeaderboards();

        // The refused score is in the middle, and the count of six shows that the scores after it
        // are still sent. Achievements differ: they stop at the first refusal.
        Assert.Equal(6, _platform.Scores.Count);
        Assert.DoesNotContain("ShowLeaderboards", _platform.Calls);
        Assert.Equal(_game.Says("%GameServicesReportingError%"), _game.Comment());
    }

    [Fact]
    public void WithoutNetworkTimeNothingIsReportedAndTheGameGoesOn()
    {
        // The failure happens inside the query's task. OpenLeaderboards waits on that task, and
        // Wait would rethrow an exception left in it, so the query has to turn the failure into an
        // ordinary answer.
        TimeHelper.NetworkTimeSource = () => throw new TimeoutException("no answer");

        OpenLeaderboards();

        Assert.Empty(_platform.Scores);
        Assert.Equal(_game.Says("%NetworkTimeUnavailable%"), _game.Comment());
        Assert.False(_game.Engine.IsStopped);
    }

    [Fact]
    public void AClockTwoDaysOffTheNetworkStopsTheGame()
    {
        TimeHelper.NetworkTimeSource = () => TimeHelper.UtcNow.AddDays(2);

        OpenLeaderboards();

        // A clock mismatch ends the game, unlike a missing answer, after which it goes on. No
        // score may leave before the check has passed.
        Assert.True(_game.Engine.IsStopped);
        Assert.Equal(103, TimeCheckException.ErrorCode);
        Assert.Empty(_platform.Scores);
    }

    [Fact]
    public void ExactlyTheEarnedAchievementsAreSentInOrderAndARefusalKeepsTheScreenShut()
    {
        Profile.Set(Data.Repression, 999);
        Profile.Set(Data.Pioneers, 40);
        Engine.UpdateCachedIncomes();
        // Shows that the pioneer achievement is already earned before the next two values are set,
        // which matters for the list of calls below.
        Assert.Equal(["pioneer-leader"], Engine.EarnedAchievements());

        Profile.Set(Data.Plan5Count, 10);
        Profile.Set(Data.LottoWins, 30);
        _platform.Refused.Add("swindler");
        _game.Engine.GameServicesAchievements();
        Assert.Equal(_game.Says("%LoadingAcvievements%"), _game.Comment());
        _game.Seconds(0.3);

        // "pioneer-leader" is earned too but missing here: reporting stopped when "swindler" was
        // refused, before its turn came.
        Assert.Equal(["Progress economist 100", "Progress swindler 100"], _platform.Calls);
        Assert.Equal(_game.Says("%GameServicesReportingError%"), _game.Comment());

        _platform.Refused.Clear();
        _game.Engine.GameServicesAchievements();
        _game.Seconds(0.3);
        _game.Frame();
        // The recorded calls still include those of the first press, so a count of one means the
        // screen opened on the second press alone.
        Assert.Equal(1, _platform.Calls.Count(c => c == "ShowAchievements"));
        Assert.Equal(_game.Says("%Connected%"), _game.Comment());
    }

    [Fact]
    public void WithNothingEarnedTheAchievementsScreenOpensAtOnce()
    {
        _game.Engine.GameServicesAchievements();
        _game.Seconds(0.3);
        _game.Frame();

        // The whole list is compared, so no progress call may come before the screen when there is
        // nothing to report.
        Assert.Equal(["ShowAchievements"], _platform.Calls);
    }
}
