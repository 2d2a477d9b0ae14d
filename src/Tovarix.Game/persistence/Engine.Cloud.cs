using System.Text;

namespace Tovarix.Game;

// Cloud saves, leaderboards and achievements through the game-services client.
public sealed partial class Engine
{
    /// <summary>The saved game the cloud keeps the profile in.</summary>
    public const string CloudSaveName = "Tovarix";

    /// <summary>How the leaderboards could be opened.</summary>
    private enum ErrorCode
    {
        Success = 0,
        ConnectionUnavailable = 1,
        GameServicesError = 2,
    }

    /// <summary>Score reports of the current press of the leaderboards button still awaited.</summary>
    private int _reporting;

    /// <summary>The network-time query of the last press of the leaderboards button, done once its answer is queued; tests wait on it.</summary>
    internal Task? NetworkTimeQuery { get; private set; }

    /// <summary>Registers the handlers of the client's outcomes; they stay for the life of the process.</summary>
    private void CloudStart()
    {
        GamesServicesClient.GameSaved += () => ShowComment(Archive("%GameSaved%"));
        GamesServicesClient.GameLoaded += (_, bytes) => TakeOverProfile(Encoding.UTF8.GetString(bytes), Archive("%GameLoaded%"));
        GamesServicesClient.Error += message =>
        {
            if (message == "authenticated = false") message = Runtime.Localization.Get("%GameServicesUnavailable%");
            ShowComment("%GameServicesError%", message);
        };
        GamesServicesClient.Cancelled += () => ShowComment("%Cancelled%");
    }

    /// <summary>True when the services are the built-in ones: this computer's own archive, not a shared cloud.</summary>
    public bool LocalArchive;

    private static readonly Dictionary<string, string> ArchiveTexts = new(StringComparer.Ordinal)
    {
        ["%CloudSave%"] = "%ArchiveSave%",
        ["%CloudLoad%"] = "%ArchiveLoad%",
        ["%GameSaved%"] = "%ArchiveSaved%",
        ["%GameLoaded%"] = "%ArchiveLoaded%",
        ["%GameLoadTimeout%"] = "%ArchiveLoadTimeout%",
        ["%NoSavedGames%"] = "%NoSavedGamesHere%",
        ["%AutoCloudReached%"] = "%AutoArchiveReached%",
        ["%AutoCloudNever%"] = "%AutoArchiveNever%",
    };

    /// <summary>The text of <paramref name="key"/> as the current services call it: the cloud, or this computer's archive.</summary>
    public string Archive(string key) => LocalArchive && ArchiveTexts.TryGetValue(key, out var local) ? local : key;

    /// <summary>
    /// Replaces the profile with a cloud-save text (a cloud load or an import), through the clock checks of
    /// <see cref="Profile.Load(string)"/>. The text is checked whole before anything is replaced: an unreadable one
    /// leaves the profile as it was.
    /// </summary>
    private void TakeOverProfile(string text, string doneKey)
    {
        try
        {
            Profile.Load(text);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            Runtime.Log.Warning($"Engine: the cloud save was not a saved profile ({e.Message}); the profile is unchanged.");
            ShowComment("%CloudSaveUnreadable%");
            return;
        }
        UpdateCachedIncomes();
        UpdateState(false);
        AudioPlayer?.PlaySpecial();
        ShowComment(doneKey);
        Profile.Set(Data.GameLoadTime, TimeHelper.TimeSecondsUtc);
    }

    public void CloudSave()
    {
        if (GamesServicesClient.Busy) return;
        ShowComment("%Saving%");
        // The played time is the profile's age, whatever time was actually spent playing.
        var playedTime = TimeHelper.SpanOfSeconds(TimeHelper.Elapsed(Profile.Get(Data.StartTime), TimeHelper.TimeSecondsUtc));
        GamesServicesClient.SaveGame(CloudSaveName, Encoding.UTF8.GetBytes(Profile.Serialize()), playedTime);
    }

    public void CloudLoad()
    {
        if (GamesServicesClient.Busy) return;
        if (TimeHelper.TimeSecondsUtc - Profile.Get(Data.GameLoadTime) < 86400)
        {
            ShowComment(Archive("%GameLoadTimeout%"));
            return;
        }
        ShowComment("%Loading%");
        GamesServicesClient.LoadGame();
    }

    public void GameServicesLeaderboard()
    {
        Save();
        ShowComment("%Connecting%");
        // The delay puts the message on screen before the network-time query starts.
        TaskScheduler?.CreateTask(OpenLeaderboard, 0.5f);
    }

    /// <summary>
    /// Asks the network for the time on a worker thread, so the window keeps drawing while the servers are
    /// asked (up to their time-outs), and goes on with the answer on the main thread.
    /// </summary>
    private void OpenLeaderboard()
    {
        NetworkTimeQuery = Task.Run(() => TimeHelper.NetworkTimeUtc).ContinueWith(done => ThreadSaveExecutor.Execute(() =>
        {
            // The leaderboards need the network's time, which the built-in services need as much as a server.
            if (OpenLeaderboardEx(done) == ErrorCode.ConnectionUnavailable) ShowComment("%NetworkTimeUnavailable%");
        }), System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>
    /// Checks the device clock against the network time (a clock more than a day off stops the game), then
    /// reports the six scores; the leaderboards screen opens once all are accepted.
    /// </summary>
    private ErrorCode OpenLeaderboardEx(Task<DateTime> networkTime)
    {
        if (!networkTime.IsCompletedSuccessfully) return ErrorCode.ConnectionUnavailable;
        CheckNetworkTime(networkTime.Result);

        var now = TimeHelper.TimeSecondsUtc;
        var influence = CalcInfluence();
        var collected = CollectorScore(CalcTaxSum(1), now < Profile.Get(Data.ChristmasTree));
        var scores = new List<(string Id, long Score)>
        {
            (Коммунист, influence),
            (Ударник, CalcThiefSum()),
            (Сборщик, collected),
            (Кликер, Profile.Get(Data.Clicked)),
            (Время, (now - Profile.Get(Data.StartTime)) / 86400),
            (Блатной, influence),
        };
        GamesServicesClient.AuthorizedAction(() => ReportScores(scores));
        return ErrorCode.Success;
    }

    /// <summary>The tax a second, halved twice, and once more while the New-Year tree doubles it.</summary>
    internal static long CollectorScore(long taxPerSecond, bool treeDoubling)
    {
        var score = taxPerSecond / 2 / 2;
        return treeDoubling ? score / 2 : score;
    }

    private void ReportScores(IEnumerable<(string Id, long Score)> scores)
    {
        _reporting = 0;
        foreach (var (id, score) in scores)
        {
            GamesServicesClient.Platform?.ReportScore(score, id, ReportScoresCallback);
            _reporting++;
        }
    }

    private void ReportScoresCallback(bool success)
    {
        if (!success)
        {
            ShowComment("%GameServicesReportingError%");
            return;
        }
        if (_reporting-- != 1) return;
        TaskScheduler?.CreateTask(() =>
        {
            ShowComment("%Connected%");
            GamesServicesClient.Platform?.ShowLeaderboardUI();
        }, 0);
    }

    public void GameServicesAchievements()
    {
        Save();
        ShowComment("%LoadingAcvievements%");
        TaskScheduler?.CreateTask(() => GamesServicesClient.AuthorizedAction(UnlockEarnedAchievements), 0.2f);
    }

    private void UnlockEarnedAchievements()
    {
        GamesServicesClient.UnlockAchievements(EarnedAchievements(),
            () => ShowComment("%GameServicesReportingError%"),
            () => TaskScheduler?.CreateTask(() =>
            {
                ShowComment("%Connected%");
                GamesServicesClient.Platform?.ShowAchievementsUI();
            }, 0));
    }

    /// <summary>The achievements whose condition holds now, in the table's order.</summary>
    internal static List<string> EarnedAchievements()
    {
        var earned = new List<string>();
        void Check(string id, bool condition)
        {
            if (condition) earned.Add(id);
        }
        Check(ВыдающийсяКоммунист, CalcInfluence() >= 10000);
        Check(ЖестокийДиктатор, Profile.Get(Data.Repression) >= 1000);
        Check(Экономист, Profile.Get(Data.Plan5Count) >= 10);
        Check(Лохотронщик, Profile.Get(Data.LottoWins) >= 30);
        Check(Фарцовщик, Profile.Get(Data.Fartsovka) >= 100);
        Check(Торгаш, Profile.Get(Data.Market) >= 100);
        Check(ВеликийКукурузо, Profile.Get(Data.Corn) >= 40);
        Check(Пионервожатый, Profile.Get(Data.Pioneers) >= 40);
        Check(ПартийныйЛидер, Profile.Get(Data.Congress) >= 20);
        Check(Шпион, Profile.Get(Data.Spy) >= 20);
        Check(СумасшедшийУченый, Profile.Get(Data.NuclearTesting) >= 10);
        Check(СветлоеБудущее, Profile.Get(Data.BrightFuture) >= 5);
        return earned;
    }
}
