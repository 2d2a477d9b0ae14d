/*
 * Opens the saved-game, leaderboard and achievement screens over in-memory services and compares
 * what they show, store and report. Service calls finish in the background and their answers are
 * delivered on the main thread while frames run, so a test has to settle after an action before it
 * checks the result. Settling alternates between waiting for the platform to be idle and running
 * frames. A second class checks the texts that depend on the player's language.
 */
namespace Tovarix.Game.Tests;

/// <summary>The saved-game, leaderboards and achievements screens, pressed as a player would, over services in memory.</summary>
public sealed class ServicesScreenTests : IDisposable
{
    private readonly MemoryServices _services = new();
    private readonly GameHost _game;
    /// <summary>
    /// One list takes loads, cancels and errors in order, so a comparison with it also proves that
    /// no other of these events came.
    /// </summary>
    private readonly List<string> _events = new();

    public ServicesScreenTests()
    {
        // Starts on page 7 because CloudLoadButton is clicked without changing the page first.
        _game = new GameHost(services: _services, startPage: 7);
        _game.Seconds(2);
        GamesServicesClient.GameLoaded += (meta, _) => _events.Add("loaded " + meta.Filename);
        GamesServicesClient.Cancelled += () => _events.Add("cancelled");
        GamesServicesClient.Error += message => _events.Add("error " + message);
    }

    public void Dispose() => _game.Dispose();

    private GameServicesPlatform Platform => (GameServicesPlatform)GamesServicesClient.Platform!;

    /// <summary>Frames until every services call has been answered on the main thread.</summary>
    private void Settle()
    {
        // One wait is not enough, since an answer delivered in a frame may start another call. A
        // round that times out simply leads to the next, and after 50 rounds the exception names
        // the cause instead of letting a later check fail.
        for (var round = 0; round < 50; round++)
        {
            Platform.Idle.Wait(TimeSpan.FromSeconds(10));
            _game.Frame(2);
            // Both conditions matter: the platform can be idle while its answers still wait in the
            // queue.
            if (Platform.Idle.IsCompleted && ThreadSaveExecutor.Tasks.Count == 0) return;
        }
        throw new TimeoutException("The services calls did not settle.");
    }

    /// <summary>
    /// Looks up the first part in the scene and the others as children, step by step, because names
    /// such as Delete recur in several rows. A missing child reports the whole path.
    /// </summary>
    private GameObject Find(string path)
    {
        var parts = path.Split('/');
        var go = _game.Object(parts[0]);
        foreach (var part in parts.Skip(1)) go = go.FindChild(part) ?? throw new KeyNotFoundException(path);
        return go;
    }

    private void Press(string path)
    {
        _game.Click(Find(path));
        Settle();
    }

    /// <summary>
    /// One number sets play time, age and treasury: Save("game12", 12) has 12 hours played, the
    /// latest write time of its set and Balance=12. Saving under an existing name replaces that
    /// game.
    /// </summary>
    private void Save(string name, int hours) =>
        _services.Saves[name] = (new SavedGameMetadata(name, TimeSpan.FromHours(hours), "Saved game " + name, TimeHelper.UtcNow.AddHours(hours)),
            System.Text.Encoding.UTF8.GetBytes("Balance=" + hours));

    private SavedGamesScreen SavedGames => Platform.SavedGamesScreen!;

    [Fact]
    public void TheSelectionListsAtMostTenGamesNewestFirstAndPickingOneLoadsIt()
    {
        // Twelve games for ten places: game12 to game3 are listed, while game2 and game1 fall off
        // the end.
        for (var i = 1; i <= 12; i++) Save("game" + i, i);

        _game.Click("CloudLoadButton");
        Settle();

        Assert.True(SavedGames.IsOpen);
        Assert.Equal(10, SavedGames.Games.Count);
        Assert.Equal("game12", SavedGames.Games[0].Filename);
        Assert.Equal("Saved game game12", SavedGames.RowTitles[0].PlainText);
        // Each row shows the treasury its game holds, read from the game itself.
        Assert.Equal("Played 12 h 0 min · 12 rub. · written " + TimeZoneInfo.ConvertTime(_services.Saves["game12"].Metadata.LastModified, TimeHelper.Clock.LocalZone)
            .ToString("g", Languages.Culture(_game.Runtime.Localization)), SavedGames.RowDetails[0].PlainText);
        // Rows count from 0 with the newest first, so Row1 is game11. Taking the second row shows
        // that the choice follows the row, and the balance of 11 that its data was really loaded.
        Press("SavedGamesScreen/Rows/Row1/Choose");

        Assert.False(SavedGames.IsOpen);
        Assert.Equal(["loaded game11"], _events);
        Assert.Equal(11, Profile.Get(Data.Balance));
    }

    [Fact]
    public void ClosingTheSelectionByButtonOrEscapeIsACancelAndTheGameGoesOn()
    {
        Save("Tovarix", 1);
        // Press settles by itself, but a key press does not, hence the extra Settle for Escape.
        // The selection is opened anew in each round, so the second round also needs the first
        // cancel to have freed the client.
        foreach (var close in new Action[] { () => Press("SavedGamesScreen/CloseButton"), () => { _game.Host.PressKey(Key.Escape); Settle(); } })
        {
            _game.Engine.CloudLoad();
            Settle();
            close();
            Assert.False(SavedGames.IsOpen);
        }

        Assert.Equal(["cancelled", "cancelled"], _events);
        // Escape must be used up by the screen and not reach the game as a wish to quit.
        Assert.False(_game.Host.Platform.QuitRequested);
        Assert.False(GamesServicesClient.Busy);
    }

    [Fact]
    public void AGameIsDeletedOnlyAfterTheConfirmation()
    {
        // The extra hour makes "keep" the newer game, so it takes Row0 and "gone" takes Row1.
        Save("keep", 2);
        Save("gone", 1);
        _game.Engine.CloudLoad();
        Settle();

        Press("SavedGamesScreen/Rows/Row1/Delete");
        Assert.True(Find("SavedGamesScreen/Confirmation").ActiveSelf);
        Press("SavedGamesScreen/Confirmation/CancelDelete");
        Assert.Equal(2, _services.Saves.Count);

        Press("SavedGamesScreen/Rows/Row1/Delete");
        Press("SavedGamesScreen/Confirmation/ConfirmDelete");

        // The game must vanish from the services and from the open list alike. Deleting does not
        // end the selection, so the screen stays open and no event is raised.
        Assert.Equal(["keep"], _services.Saves.Keys);
        Assert.Equal(["keep"], SavedGames.Games.Select(g => g.Filename));
        Assert.True(SavedGames.IsOpen);
        Assert.Empty(_events);
    }

    [Fact]
    public void ASelectionThatCannotListTheGamesIsAnError()
    {
        // Signing in first, while the services still answer, makes the failure set below hit the
        // listing and not the sign-in.
        Platform.Authenticate(_ => { });
        Settle();
        _services.FailWith = "TimeoutError";

        _game.Engine.CloudLoad();
        Settle();

        Assert.False(SavedGames.IsOpen);
        Assert.Equal(["error status = TimeoutError"], _events);
        Assert.Equal(_game.Says("%GameServicesError%", "status = TimeoutError"), _game.Comment());
    }

    [Fact]
    public void TheLeaderboardsShowTheTopThePlayersPlaceAndTakeANewName()
    {
        // Entries exist for the second board alone, so the first one opened has to say that the
        // player has no place yet. The third entry is marked as the player's own and supplies
        // place 3 and score 40.
        _services.Boards["shock-worker"] =
        [
            new LeaderboardEntry(1, "Ivan", 5000, false),
            new LeaderboardEntry(2, "[red]Petr", 1200, false),
            new LeaderboardEntry(3, "Comrade 1234", 40, true),
        ];
        Platform.Authenticate(_ => { });
        Settle();
        Platform.ShowLeaderboardUI();
        Settle();
        var screen = Platform.LeaderboardsScreen!;
        Assert.Equal(0, screen.Board);
        Assert.Equal(_game.Says("%NoPlaceYet%"), _game.Plain("PlayerPlace"));

        Press("LeaderboardsScreen/Tabs/Tab1");
        _game.Seconds(1);

        Assert.Equal(1, screen.Board);
        // The pressed tab keeps the selected colour once its release has played, and the old one lets go of it.
        Assert.Equal(screen.SelectedTabColor, Find("LeaderboardsScreen/Tabs/Tab1").GetComponent<Sprite>()!.Color);
        Assert.Equal(screen.TabColor, Find("LeaderboardsScreen/Tabs/Tab0").GetComponent<Sprite>()!.Color);
        // Square brackets in a name come out round, so "[red]Petr" is shown as text and not read
        // as markup. Scores are grouped with a dot: 1200 becomes 1.200.
        Assert.Equal(["1 Ivan 5.000", "2 (red)Petr 1.200", "3 Comrade 1234 40"],
            Enumerable.Range(0, 3).Select(i => $"{screen.Ranks[i].Text} {screen.Names[i].Text} {screen.Scores[i].Text}"));
        // Three entries fill rows 0 to 2; the next row must be switched off, not left blank.
        Assert.False(screen.Rows[3].ActiveSelf);
        Assert.Equal(_game.Says("%YourPlace%", 3, "40"), _game.Plain("PlayerPlace"));

        Press("LeaderboardsScreen/ChangeNameButton");
        // The field opens with the current name. Four backspaces turn "Comrade 1234" into "Comrade
        // " with its space, and typing then completes "Comrade Lenin".
        for (var i = 0; i < 4; i++) _game.Host.PressKey(Key.Backspace);
        _game.Runtime.Input.Type("Lenin");
        _game.Frame();
        _game.Host.PressKey(Key.Enter);
        Settle();

        Assert.Equal("Comrade Lenin", _services.Player.Name);
        Assert.Equal(_game.Says("%YourName%", "Comrade Lenin"), _game.Plain("PlayerName"));
        _game.Host.PressKey(Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.False(_game.Host.Platform.QuitRequested);
    }

    [Fact]
    public void TheAchievementsShowAllTwelveWithTheEarnedOnesDated()
    {
        _services.Unlocked.Add(new AchievementUnlock("spy", new DateTimeOffset(2026, 5, 9, 10, 0, 0, TimeSpan.Zero)));
        Platform.ShowAchievementsUI();
        Settle();
        var screen = Platform.AchievementsScreen!;

        // The index is searched for because the screen's rows follow the order of
        // Engine.Achievements. The checks on row 0 below need "spy" to stand elsewhere in that
        // list.
        var spy = Engine.Achievements.ToList().FindIndex(a => a.Id == "spy");
        Assert.Equal(12, screen.Rows.Length);
        Assert.Equal(_game.Says("%MedalSpy%"), screen.Titles[spy].PlainText);
        Assert.Equal(SpriteNames.IconAchievements, screen.Medals[spy].SpriteName);
        Assert.Equal(SpriteNames.Locked, screen.Medals[0].SpriteName);
        Assert.Equal(_game.Says("%Locked%"), screen.States[0].PlainText);
        // Compares just the first four characters of the message, built with an empty date, so the
        // check does not depend on how the date is written.
        Assert.StartsWith(_game.Says("%UnlockedOn%", "")[..4], screen.States[spy].PlainText);
        Assert.Equal(_game.Says("%AchievementsCount%", 1, 12), _game.Plain("Summary"));
    }
}

/// <summary>What the services screens write in the player's language: the name every player starts with, dates.</summary>
public sealed class ServicesTextTests
{
    /// <summary>
    /// The first word is translated when digits alone follow it. "Comrade 12a" ends in a letter, so
    /// it counts as a chosen name and stays.
    /// </summary>
    [Theory]
    [InlineData("English", "Comrade 1234", "Comrade 1234")]
    [InlineData("Russian", "Comrade 1234", "Товарищ 1234")]
    [InlineData("French", "Comrade 1234", "Camarade 1234")]
    [InlineData("Russian", "Comrade Lenin", "Comrade Lenin")]  // a name the player chose stays as written
    [InlineData("Russian", "Comrade 12a", "Comrade 12a")]
    public void TheNameEveryPlayerStartsWithIsWrittenInThePlayersLanguage(string language, string name, string shown)
    {
        var services = new MemoryServices();
        using var game = new GameHost(services: services, language: language);
        game.Seconds(1);
        // Fills each board, so the first row has this name whichever board the screen opens with.
        foreach (var board in Engine.Leaderboards) services.Boards[board.Id] = [new LeaderboardEntry(1, name, 40, true)];
        var platform = (GameServicesPlatform)GamesServicesClient.Platform!;
        platform.Authenticate(_ => { });
        platform.ShowLeaderboardUI();
        Settle(game, platform);

        Assert.Equal(shown, platform.LeaderboardsScreen!.Names[0].Text);
    }

    private static void Settle(GameHost game, GameServicesPlatform platform)
    {
        // Also waits for the first row to appear, so the screen must have been requested
        // beforehand. After 50 rounds it returns without an exception and leaves the failure to
        // the caller's check.
        for (var i = 0; i < 50 && !(platform.Idle.IsCompleted && ThreadSaveExecutor.Tasks.Count == 0 && platform.LeaderboardsScreen!.Rows[0].ActiveSelf); i++)
        {
            platform.Idle.Wait(TimeSpan.FromSeconds(10));
            game.Frame(2);
        }
    }

    [Theory]
    [InlineData("English", "Saved game of 12/25/2026")]
    [InlineData("Russian", "Сохранение от 25.12.2026")]
    [InlineData("French", "Partie sauvegardée le 25/12/2026")]
    public void TheSavedGamesDescriptionIsInThePlayersLanguageAndItsWayOfWritingDates(string language, string start)
    {
        // UTC as the zone keeps 14:30 on the 25th wherever the test runs. A day of 25 cannot pass
        // for a month, so a wrong order of day and month shows.
        using var game = new GameHost(utcNow: new DateTime(2026, 12, 25, 14, 30, 0, DateTimeKind.Utc), language: language, zone: TimeZoneInfo.Utc);
        game.Frame();
        // A system that speaks none of the three: the language's own way applies.
        var system = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            Assert.StartsWith(start, GamesServicesClient.SavedGameDescription());
        }
        finally
        {
            // Restored even when the check fails, so that later code on this thread does not run
            // under the invariant culture.
            System.Globalization.CultureInfo.CurrentCulture = system;
        }
    }
}
