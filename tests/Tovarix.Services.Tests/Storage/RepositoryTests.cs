/*
 * Puts the repository through its rules on a real database for each derived class. xUnit makes a
 * new instance per test: InitializeAsync asks the derived class for a database, opens a repository
 * on its setting and sets up the schema, and DisposeAsync closes both again. The tests in the base
 * class build their state through the repository's own calls, usually starting with PlayerAsync,
 * and read it back the same way, so one body holds both SQL dialects to the same answers. Times
 * are counted from the fixed T0 rather than the clock. The SQLite class adds tests of closing with
 * writes under way and of reused read connections.
 */
using System.Text;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Tests.Storage;

/// <summary>The repository's rules, run once against SQLite and once against PostgreSQL.</summary>
public abstract class RepositoryTests : IAsyncLifetime
{
    /// <summary>
    /// Both fields stay null until InitializeAsync has got that far, which is why DisposeAsync
    /// checks each before using it.
    /// </summary>
    private ITestDatabase? _database;
    private SqlServicesRepository? _repository;
    /// <summary>
    /// Noon UTC, so the minutes and the hour that tests add stay inside the same UTC day. The
    /// counts by day depend on that.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Called once per test by InitializeAsync. The base class owns the database it returns and
    /// disposes of it after the test.
    /// </summary>
    protected abstract Task<ITestDatabase> CreateDatabaseAsync();

    /// <summary>
    /// Usable only once InitializeAsync has run; the null-forgiving operator hides a null before
    /// that from the compiler, not at run time.
    /// </summary>
    private SqlServicesRepository Repository => _repository!;

    public async Task InitializeAsync()
    {
        _database = await CreateDatabaseAsync();
        _repository = ServicesDatabase.Open(_database.Setting);
        await _repository.InitialiseAsync();
    }

    public async Task DisposeAsync()
    {
        // The repository closes before its database goes, because its connections lead there.
        _repository?.Dispose();
        if (_database is not null) await _database.DisposeAsync();
    }

    /// <summary>
    /// Player "a" becomes "Comrade a" with the token hash "hash-a" and the creation time T0. Tests
    /// spell these values out in their assertions, so changing the pattern breaks them.
    /// </summary>
    private async Task<PlayerRecord> PlayerAsync(string id)
    {
        var player = new PlayerRecord(id, "Comrade " + id, T0);
        await Repository.CreatePlayerAsync(player, "hash-" + id);
        return player;
    }

    /// <summary>
    /// The description follows from the played time and the save time is T0 plus the given minutes,
    /// so calling it again with the same arguments gives an equal record to compare with. Tests
    /// that need another name replace it using "with".
    /// </summary>
    private static SavedGameInfo Info(long played, int minute = 0) => new("Tovarix", played, $"played {played}", T0.AddMinutes(minute));

    [SkippableFact]
    public async Task StartingAgainOnACurrentSchemaChangesNothing()
    {
        // Written before the second set-up, so a step that rebuilt the tables would lose this
        // player and the lookup below would find nobody.
        await PlayerAsync("a");
        await Repository.InitialiseAsync();
        Assert.NotNull(await Repository.FindPlayerByTokenHashAsync("hash-a"));
    }

    [SkippableFact]
    public async Task AnalyticsEventsComeBackInTimeOrderWithTheDroppedCountsAddedUp()
    {
        // The later event is given first, so the expected order can only come from the event times
        // and not from the order of insertion.
        await Repository.AddAnalyticsEventsAsync(
            [new(T0.AddSeconds(5), "OpenURL", """{"URL":"https://example.org/"}"""), new(T0, "AdCompleted", """{"Provider":"House"}""")],
            dropped: 2, T0.AddMinutes(1));
        // A batch without events still has its dropped count recorded: 2 from the first call and 3
        // from this one make the 5 read back below.
        await Repository.AddAnalyticsEventsAsync([], dropped: 3, T0.AddMinutes(2));

        var (events, dropped) = await Repository.ReadAnalyticsAsync(10);

        Assert.Equal(["AdCompleted", "OpenURL"], events.Select(e => e.Name));
        Assert.Equal(T0.AddSeconds(5), events[1].Time);
        Assert.Equal("""{"URL":"https://example.org/"}""", events[1].Parameters);
        Assert.Equal(5, dropped);
    }

    [SkippableFact]
    public async Task PlayersAreFoundByTokenHashOnlyAndCanBeRenamed()
    {
        await PlayerAsync("a");
        Assert.Equal("a", (await Repository.FindPlayerByTokenHashAsync("hash-a"))?.Id);
        // "a" is the player's id and not a token hash, so looking it up as one must find nobody.
        Assert.Null(await Repository.FindPlayerByTokenHashAsync("a"));
        Assert.True(await Repository.RenamePlayerAsync("a", "Ivan"));
        Assert.Equal("Ivan", (await Repository.GetPlayerAsync("a"))?.Name);
        // The result tells whether a player with that id was there to rename.
        Assert.False(await Repository.RenamePlayerAsync("nobody", "Ivan"));
    }

    [SkippableFact]
    public async Task TheLongestPlayedTimeWinsAndAnOlderDeviceNeverOverwritesIt()
    {
        await PlayerAsync("a");
        // Four writes go to one save name with played times 100, 200, 150 and 200. The limit of 10
        // names plays no part, as there is only one name.
        var deviceA = await Repository.WriteSavedGameAsync("a", Info(100), Encoding.UTF8.GetBytes("A"), 10);
        var deviceB = await Repository.WriteSavedGameAsync("a", Info(200, 1), Encoding.UTF8.GetBytes("B"), 10);
        // 150 is less than the 200 already stored, so this write is refused although its save time
        // is later. The result carries the stored save's details, from which a caller can see what
        // it lost to.
        var older = await Repository.WriteSavedGameAsync("a", Info(150, 2), Encoding.UTF8.GetBytes("old"), 10);
        // An equal played time is not a conflict: this write replaces "B" with "B2".
        var same = await Repository.WriteSavedGameAsync("a", Info(200, 3), Encoding.UTF8.GetBytes("B2"), 10);

        Assert.Equal(SaveWriteStatus.Written, deviceA.Status);
        Assert.Equal(SaveWriteStatus.Written, deviceB.Status);
        Assert.Equal(SaveWriteStatus.Conflict, older.Status);
        Assert.Equal(200, older.Stored?.PlayedSeconds);
        Assert.Equal(SaveWriteStatus.Written, same.Status);
        var stored = await Repository.ReadSavedGameAsync("a", "Tovarix");
        Assert.Equal("B2", Encoding.UTF8.GetString(stored!.Data));
        // Compares the whole record, including the save time three minutes after T0, so the
        // details must have been replaced together with the data.
        Assert.Equal(Info(200, 3), stored.Info);
    }

    [SkippableFact]
    public async Task TheOperatorHidesNamesBarsPlayersAndTheBoardsFollow()
    {
        await PlayerAsync("a");
        await PlayerAsync("b");
        // Player "a" leads one board and is alone on the other, so barring "a" later must move "b"
        // up on "clicker" and leave "time" empty.
        await Repository.SubmitScoreAsync("a", "clicker", 500, T0);
        await Repository.SubmitScoreAsync("b", "clicker", 300, T0);
        await Repository.SubmitScoreAsync("a", "time", 9, T0);

        Assert.True(await Repository.SetNameHiddenAsync("a", true));
        // Players see the substitute name, while the operator's view below still gives the real
        // one with a flag beside it.
        Assert.Equal(SqlServicesRepository.HiddenName, (await Repository.GetLeaderboardAsync("clicker", "b", 10, 2)).Top[0].PlayerName);
        var moderated = await Repository.ReadBoardForOperatorAsync("clicker", 100);
        Assert.Equal([(1L, "a", "Comrade a", true, false, 500L), (2L, "b", "Comrade b", false, false, 300L)],
            moderated.Select(r => (r.Rank, r.PlayerId, r.Name, r.NameHidden, r.Barred, r.Score)));

        // Barring takes the player's scores off every board and makes later submissions return
        // false until the bar is lifted.
        await Repository.SetBarredAsync("a", true, T0);
        Assert.True(await Repository.IsBarredFromBoardsAsync("a"));
        Assert.False(await Repository.SubmitScoreAsync("a", "clicker", 900, T0));
        Assert.True(await Repository.SubmitScoreAsync("b", "clicker", 100, T0)); // not barred, though lower than 300 and so not kept
        Assert.Equal(["b"], (await Repository.ReadBoardForOperatorAsync("clicker", 100)).Select(r => r.PlayerId));
        Assert.Empty((await Repository.ReadBoardForOperatorAsync("time", 100)));
        await Repository.SetBarredAsync("a", false, T0);
        Assert.False(await Repository.IsBarredFromBoardsAsync("a"));
        // The first call removes the score and the second finds none left, so the result says
        // whether there was something to remove.
        Assert.True(await Repository.RemoveScoreAsync("clicker", "b"));
        Assert.False(await Repository.RemoveScoreAsync("clicker", "b"));
    }

    [SkippableFact]
    public async Task TheOperatorFindsPlayersSeesTheirSavesAndRevokesTheirToken()
    {
        // The three players are created a minute apart to fix the order of the search results, and
        // one name holds a percent sign to try the search with a LIKE wildcard.
        await Repository.CreatePlayerAsync(new PlayerRecord("p1", "Ivan 100%", T0), "hash-1");
        await Repository.CreatePlayerAsync(new PlayerRecord("p2", "Ivanov", T0.AddMinutes(1)), "hash-2");
        await Repository.CreatePlayerAsync(new PlayerRecord("p3", "Boris", T0.AddMinutes(2)), "hash-3");
        await Repository.WriteSavedGameAsync("p1", Info(3600), new byte[1500], 10);
        await Repository.NoteActiveAsync("p1", T0.AddDays(1));

        // The search ignores case and puts the newest player first: "ivan" matches both Ivan 100%
        // and Ivanov, and p2 was created a minute after p1.
        Assert.Equal(["p2", "p1"], (await Repository.FindPlayersAsync("ivan", 10)).Select(p => p.Id));
        Assert.Equal(["p1"], (await Repository.FindPlayersAsync("100%", 10)).Select(p => p.Id));
        // In a LIKE pattern an unescaped underscore stands for any one character and would match
        // all three names. An empty result shows that it is searched for literally.
        Assert.Empty(await Repository.FindPlayersAsync("_", 10));
        // No name contains "p3", so this match comes from the player's id.
        Assert.Equal(["p3"], (await Repository.FindPlayersAsync("p3", 10)).Select(p => p.Id));
        // Only the UTC date is compared, so the test doesn't depend on how exactly the time of day
        // is kept.
        Assert.Equal(T0.AddDays(1).Date, (await Repository.GetPlayerSummaryAsync("p1"))!.LastSeen!.Value.UtcDateTime.Date);
        // The size is the length of the data written above, 1500 bytes, and the last number is the
        // played time of 3600 seconds.
        Assert.Equal([("Tovarix", 1500L, 3600L)], (await Repository.ListSavedGameSizesAsync("p1")).Select(s => (s.Name, s.Bytes, s.PlayedSeconds)));

        // Revoking cuts off the token only: its hash no longer finds anyone, but the player record
        // is still there.
        Assert.True(await Repository.RevokeTokenAsync("p1"));
        Assert.Null(await Repository.FindPlayerByTokenHashAsync("hash-1"));
        Assert.NotNull(await Repository.GetPlayerAsync("p1"));
        Assert.True(await Repository.DatabaseBytesAsync() > 0);
    }

    [SkippableFact]
    public async Task ActivePlayersAndEventsAreCountedByDay()
    {
        var today = DateOnly.FromDateTime(T0.UtcDateTime);
        await Repository.CreatePlayerAsync(new PlayerRecord("old", "Old", T0.AddDays(-40)), "hash-old");
        await Repository.CreatePlayerAsync(new PlayerRecord("new", "New", T0), "hash-new");
        // Two notes on one day must count as one active player. Together with the note at T0,
        // "old" is active on two separate days.
        await Repository.NoteActiveAsync("old", T0.AddDays(-3));
        await Repository.NoteActiveAsync("old", T0.AddDays(-3).AddHours(1));
        await Repository.NoteActiveAsync("old", T0);
        await Repository.NoteActiveAsync("new", T0);
        await Repository.AddAnalyticsEventsAsync([new(T0, "OpenURL", "{}"), new(T0.AddMinutes(1), "OpenURL", "{}"),
            new(T0.AddDays(-1), "AdCompleted", "{}"), new(T0.AddDays(-31), "AdCompleted", "{}")], 0, T0);

        // Seven days ending today come back oldest first, so the last entry is today and the
        // fourth from the end is three days ago.
        var days = await Repository.CountDaysAsync(today, 7);
        Assert.Equal(7, days.Count);
        // Both players were active today but only "new" was created today, since "old" dates from
        // forty days back.
        Assert.Equal((today, 2L, 1L), (days[^1].Day, days[^1].Active, days[^1].New));
        Assert.Equal(1, days[^4].Active);
        Assert.Equal(2, await Repository.CountActiveAsync(today, 1));
        // Counts distinct players over the whole span. Adding up the daily counts would give 3,
        // with "old" counted on two days.
        Assert.Equal(2, await Repository.CountActiveAsync(today, 7));
        // The event 31 days back falls outside the 30-day span, which leaves one AdCompleted
        // yesterday and two OpenURL today, earlier day first.
        Assert.Equal([(today.AddDays(-1), "AdCompleted", 1L), (today, "OpenURL", 2L)],
            (await Repository.CountEventsByDayAsync(today, 30)).Select(c => (c.Day, c.Name, c.Count)));
    }

    [SkippableFact]
    public async Task SavedGamesAreListedNewestFirstDeletedAndKeptApartPerPlayer()
    {
        await PlayerAsync("a");
        await PlayerAsync("b");
        // "second" is saved five minutes after "first", which sets the order of the list. Player
        // "b" also has a save called "first", so a lookup by name alone could return the wrong
        // player's data.
        await Repository.WriteSavedGameAsync("a", Info(1) with { Name = "first" }, [1], 10);
        await Repository.WriteSavedGameAsync("a", Info(2, 5) with { Name = "second" }, [2], 10);
        await Repository.WriteSavedGameAsync("b", Info(3) with { Name = "first" }, [3], 10);

        Assert.Equal(["second", "first"], (await Repository.ListSavedGamesAsync("a")).Select(g => g.Name));
        Assert.Equal([3], (await Repository.ReadSavedGameAsync("b", "first"))!.Data);
        Assert.Null(await Repository.ReadSavedGameAsync("b", "second"));
        // The save "second" exists, but it belongs to "a". Deleting it as "b" must report false
        // and leave it in place, as the list of "a" then shows.
        Assert.False(await Repository.DeleteSavedGameAsync("b", "second"));
        Assert.True(await Repository.DeleteSavedGameAsync("a", "first"));
        Assert.Equal(["second"], (await Repository.ListSavedGamesAsync("a")).Select(g => g.Name));
        Assert.Single(await Repository.ListSavedGamesAsync("b"));
    }

    [SkippableFact]
    public async Task ANewNamePastTheLimitIsRefusedButAnExistingOneIsStillWritten()
    {
        await PlayerAsync("a");
        // The limit of 2 counts different names and not writes. With "one" and "two" stored,
        // "three" is a new name too many, while "two" can still be written over with a longer
        // played time.
        await Repository.WriteSavedGameAsync("a", Info(1) with { Name = "one" }, [1], 2);
        await Repository.WriteSavedGameAsync("a", Info(1) with { Name = "two" }, [1], 2);
        Assert.Equal(SaveWriteStatus.TooMany, (await Repository.WriteSavedGameAsync("a", Info(1) with { Name = "three" }, [1], 2)).Status);
        Assert.Equal(SaveWriteStatus.Written, (await Repository.WriteSavedGameAsync("a", Info(5) with { Name = "two" }, [1], 2)).Status);
    }

    [SkippableFact]
    public async Task NewNamesWrittenAllAtOnceStopAtTheLimit()
    {
        // Every write counts after it holds the player, so those that waited see the names written meanwhile.
        await PlayerAsync("a");
        // Task.Run puts each write on the thread pool, so they overlap even where a provider does
        // its work synchronously.
        var results = await Task.WhenAll(Enumerable.Range(0, 12).Select(i =>
            Task.Run(() => Repository.WriteSavedGameAsync("a", Info(1) with { Name = "save " + i }, [1], 5))));

        // The split must be exact: more than five written would mean that a write counted too
        // early, and fewer that one was refused while there was still room.
        Assert.Equal(5, results.Count(r => r.Status == SaveWriteStatus.Written));
        Assert.Equal(7, results.Count(r => r.Status == SaveWriteStatus.TooMany));
        Assert.Equal(5, (await Repository.ListSavedGamesAsync("a")).Count);
    }

    [SkippableFact]
    public async Task ALeaderboardKeepsEachPlayersBestAndRanksTiesByWhoCameFirst()
    {
        // With each player's best kept, the order is b 70, c 70, a 50, e 30, d 10, f 5. The scores
        // b and c are tied, and b comes first because its score is a second older.
        foreach (var id in new[] { "a", "b", "c", "d", "e", "f" }) await PlayerAsync(id);
        await Repository.SubmitScoreAsync("a", "time", 50, T0);
        await Repository.SubmitScoreAsync("b", "time", 70, T0.AddSeconds(1));
        await Repository.SubmitScoreAsync("c", "time", 70, T0.AddSeconds(2));
        await Repository.SubmitScoreAsync("d", "time", 10, T0);
        await Repository.SubmitScoreAsync("e", "time", 30, T0);
        await Repository.SubmitScoreAsync("f", "time", 5, T0);
        await Repository.SubmitScoreAsync("a", "time", 20, T0.AddSeconds(3)); // lower: ignored
        await Repository.SubmitScoreAsync("a", "clicker", 1000, T0); // another board

        var slice = await Repository.GetLeaderboardAsync("time", "d", top: 2, around: 1);

        // Tied scores still get ranks of their own, 1 and 2, rather than sharing one.
        Assert.Equal([("b", 1L, 70L), ("c", 2L, 70L)], slice.Top.Select(r => (r.PlayerId, r.Rank, r.Score)));
        Assert.Equal(5, slice.Player?.Rank);
        Assert.Equal("Comrade d", slice.Player?.PlayerName);
        // One neighbour on each side of rank 5, with the player in the middle.
        Assert.Equal(["e", "d", "f"], slice.AroundPlayer.Select(r => r.PlayerId));

        // A player without a score on the board gets no row and no neighbours, but still sees the
        // top. Asking for ten returns the six there are.
        var stranger = await Repository.GetLeaderboardAsync("time", "nobody", top: 10, around: 2);
        Assert.Null(stranger.Player);
        Assert.Empty(stranger.AroundPlayer);
        Assert.Equal(6, stranger.Top.Count);
    }

    [SkippableFact]
    public async Task EveryPlayersRankAndNeighboursMatchTheWholeBoardSorted()
    {
        // Ties in score, and in score and time at once (then the id decides), at the top, in the middle and last.
        var board = new (string Id, long Score, int Second)[]
        {
            ("a", 50, 0), ("b", 70, 1), ("c", 70, 2), ("d", 70, 1), ("e", 30, 0), ("f", 5, 0),
            ("g", 70, 0), ("h", 30, 0), ("i", 30, 5), ("j", 5, 0), ("k", 100, 9), ("l", 5, 0),
        };
        foreach (var (id, score, second) in board)
        {
            await PlayerAsync(id);
            await Repository.SubmitScoreAsync(id, "time", score, T0.AddSeconds(second));
        }
        // This player scores on another board only. The 1000 would come first if boards were mixed
        // up, and the last assertion uses the player as a reader with no rank.
        await PlayerAsync("m");
        await Repository.SubmitScoreAsync("m", "clicker", 1000, T0);
        // Works out the expected board independently in memory: k, g, b, d, c, a, e, h, i, f, j,
        // l. For example, b and d share 70 points and second 1, so the id decides. The ids are
        // compared ordinally so that the order doesn't change with the machine's culture.
        var sorted = board.OrderByDescending(r => r.Score).ThenBy(r => r.Second).ThenBy(r => r.Id, StringComparer.Ordinal)
            .Select((r, i) => (Rank: i + 1L, r.Id, r.Score)).ToList();

        // With the band counts kept, and counted in the database as while another read loads them.
        foreach (var (bound, id, top, around) in new[] { BoardTopCache.DefaultBound, TimeSpan.Zero }
                     .SelectMany(bound => board.Select(r => (bound, r.Id)))
                     .SelectMany(r => new[] { (r.bound, r.Id, 3, 0), (r.bound, r.Id, 20, 1), (r.bound, r.Id, 3, 2), (r.bound, r.Id, 5, 20) }))
        {
            // The cases come grouped by bound, so the cache is replaced when the bound changes and
            // is otherwise shared by the reads that follow one another.
            if (Repository.BoardTops.Bound != bound) Repository.BoardTops = new BoardTopCache(bound, TimeProvider.System);
            var slice = await Repository.GetLeaderboardAsync("time", id, top, around);
            // Every player of the board is asked for with a small and an oversized top and with 0,
            // 1, 2 and 20 neighbours, so the slices also run past both ends of the twelve rows.
            var mine = sorted.Single(r => r.Id == id);
            var because = $"player {id}, top {top}, around {around}, kept for {bound}";
            Assert.True(sorted.Take(top).SequenceEqual(slice.Top.Select(r => (r.Rank, r.PlayerId, r.Score))), because);
            // The neighbours are the rows within "around" ranks of the player, who is included,
            // cut off at the ends of the board: rank 1 with 2 around gives ranks 1 to 3.
            Assert.True(sorted.Where(r => Math.Abs(r.Rank - mine.Rank) <= around)
                .SequenceEqual(slice.AroundPlayer.Select(r => (r.Rank, r.PlayerId, r.Score))), because);
            Assert.Equal((mine.Rank, "Comrade " + id), (slice.Player!.Rank, slice.Player.PlayerName));
        }
        // The loop compares the top rows by id, so their names are checked here. With 70 points at
        // second 0, g comes ahead of b, c and d.
        Assert.Equal(["Comrade k", "Comrade g"], (await Repository.GetLeaderboardAsync("time", "m", 2, 2)).Top.Select(r => r.PlayerName));
    }

    [SkippableFact]
    public async Task ManyWritesAtOnceAllLandAndAFailingOneFailsAlone()
    {
        // On SQLite writes that arrive together share a commit: a duplicate among them must fail without
        // undoing the others of its commit, and none may wait out the file's lock. Fifty at a time stays inside
        // the test PostgreSQL's connection limit.
        using var atOnce = new SemaphoreSlim(50);
        // The remainder makes p0 to p99 come up twice, so 300 attempts hold 200 different ids.
        var ids = Enumerable.Range(0, 300).Select(i => "p" + i % 200).ToList();
        var created = await Task.WhenAll(ids.Select(async (id, i) =>
        {
            await atOnce.WaitAsync();
            try
            {
                // The token hash uses the attempt's number and so is different each time, which
                // leaves the repeated id as the only thing that can clash.
                await Repository.CreatePlayerAsync(new PlayerRecord(id, "Comrade " + id, T0), "hash-" + i);
                return true;
            }
            catch (System.Data.Common.DbException)
            {
                // DbException is the base class of both providers' errors, so a refused duplicate
                // counts as false on either database. Any other exception passes through WhenAll
                // and fails the test.
                return false;
            }
            finally
            {
                // Failed attempts must give their place back too: a hundred of them fail, and if
                // they kept the fifty places the remaining attempts would wait for ever.
                atOnce.Release();
            }
        }));
        Assert.Equal(200, created.Count(c => c));

        await Task.WhenAll(Enumerable.Range(0, 200).Select(async i =>
        {
            await atOnce.WaitAsync();
            try { await Repository.SubmitScoreAsync("p" + i, "time", i, T0); }
            finally { atOnce.Release(); }
        }));
        // Player number i has score i, so p0 is last of the 200 and the top hundred runs from 199
        // down to 100. One lost score would shift both answers.
        var slice = await Repository.GetLeaderboardAsync("time", "p0", top: 100, around: 1);
        Assert.Equal(200, slice.Player?.Rank);
        Assert.Equal(Enumerable.Range(100, 100).Reverse().Select(i => (long)i), slice.Top.Select(r => r.Score));
    }

    [SkippableFact]
    public async Task SharedCountersCountEveryRequestAtOnceWithoutLosingOneOrDeadlocking()
    {
        const long window = 60_000;
        // A counter is told apart by its window's start as well as its key, and the window ends
        // one length after the start.
        RateCounterWindow Counter(string key, long start = window) => new(key, start, start + window);
        // Requests from one address, each with its own player, some of them sign-ins too, all at once.
        var counts = await Task.WhenAll(Enumerable.Range(0, 120).Select(i => Task.Run(() => Repository.IncrementRateCountersAsync(
            i % 3 == 0
                ? [(Counter("address x"), 1), (Counter("player " + i), 1), (Counter("sign-in x", 0), 2)]
                : [(Counter("address x"), 1), (Counter("player " + i), 1)],
            window))));

        // Each call returns its counters' totals after its own increments, in the order they were
        // passed. The shared address counter must therefore have given out every number from 1 to
        // 120 exactly once; a lost update would show up as a repeated number.
        Assert.Equal(Enumerable.Range(1, 120).Select(n => (long)n), counts.Select(c => c[0]).Order());
        Assert.All(counts, c => Assert.Equal(1, c[1]));
        // Every third request is a sign-in, recognisable by its third counter. Forty of them add 2
        // each, so they see 2, 4 and so on up to 80.
        Assert.Equal(Enumerable.Range(1, 40).Select(n => 2L * n), counts.Where(c => c.Count == 3).Select(c => c[2]).Order());
        // The address stands at 120, so adding 10 gives 130. The same key in a later window is a
        // counter of its own and begins at 1.
        Assert.Equal([130L, 1L], await Repository.IncrementRateCountersAsync([(Counter("address x"), 10), (Counter("address x", 2 * window), 1)], window));
    }

    [SkippableFact]
    public async Task AnAchievementKeepsItsFirstUnlockTimeAndBelongsToItsPlayer()
    {
        await PlayerAsync("a");
        await PlayerAsync("b");
        await Repository.UnlockAchievementAsync("a", "spy", T0);
        // The repeat a day later must not move the unlock time. If it did, "spy" would also come
        // after "economist" in the list, which runs by unlock time.
        await Repository.UnlockAchievementAsync("a", "spy", T0.AddDays(1));
        await Repository.UnlockAchievementAsync("a", "economist", T0.AddHours(1));

        Assert.Equal([new UnlockedAchievement("spy", T0), new UnlockedAchievement("economist", T0.AddHours(1))],
            await Repository.ListAchievementsAsync("a"));
        Assert.Empty(await Repository.ListAchievementsAsync("b"));
    }

    [SkippableFact]
    public async Task RemoteConfigurationValuesAreSetAndReplaced()
    {
        Assert.Empty(await Repository.GetConfigAsync());
        await Repository.SetConfigValueAsync("AdManager.Waterfall.Banner", "Yandex,AdMob");
        // Setting a key a second time replaces its value, so the list read below holds "AdMob"
        // alone.
        await Repository.SetConfigValueAsync("AdManager.Waterfall.Banner", "AdMob");
        await Repository.SetConfigValueAsync("other", "");
        var config = await Repository.GetConfigAsync();
        Assert.Equal("AdMob", config["AdManager.Waterfall.Banner"]);
        Assert.Equal("", config["other"]);
    }

    [SkippableFact]
    public async Task ATokenUnusedForTooLongExpiresAndAReplacedOneStopsWorkingAtOnce()
    {
        await PlayerAsync("a");
        var year = TimeSpan.FromDays(365);
        // The last argument is the oldest previous use that still counts, here one year before the
        // present use. A successful call also records this use as the latest.
        Task<bool> Use(string hash, DateTimeOffset at) => Repository.NoteTokenUseAsync(hash, at, at - year);

        Assert.True(await Use("hash-a", T0));
        Assert.True(await Use("hash-a", T0 + year - TimeSpan.FromDays(1)));
        // Used a day short of a year later, so it lasts a year from that use.
        Assert.True(await Use("hash-a", T0 + 2 * year - TimeSpan.FromDays(2)));
        // The last recorded use was at two years less two days, which is 367 days earlier and so
        // too long ago.
        Assert.False(await Use("hash-a", T0 + 3 * year));
        // With null there is no time limit, so the same token is accepted again. This also shows
        // that the refusal above did not delete it.
        Assert.True(await Repository.NoteTokenUseAsync("hash-a", T0 + 3 * year, null));

        Assert.True(await Repository.ReplaceTokenAsync("a", "hash-a", "hash-a2", T0));
        // Replacing requires the player's current hash. The line above made that "hash-a2", so a
        // second request still naming "hash-a" changes nothing.
        Assert.False(await Repository.ReplaceTokenAsync("a", "hash-a", "hash-a3", T0));
        Assert.Null(await Repository.FindPlayerByTokenHashAsync("hash-a"));
        Assert.Equal("a", (await Repository.FindPlayerByTokenHashAsync("hash-a2"))?.Id);
    }

    [SkippableFact]
    public async Task AnalyticsGoAfterTheRetentionPeriodAndOldestFirstPastTheCap()
    {
        var quota = new AnalyticsQuota("203.0.113.7", 1000, 1_000_000);
        // The parameters are always 66 characters: 8 before the number, 3 digits, 53 letters and 2
        // to close. The padded number makes text order the same as numeric order, which the search
        // for the oldest kept event below relies on.
        AnalyticsEventRecord Event(int i) => new(T0, "OpenURL", $"{{\"URL\":\"{i:D3}{new string('u', 53)}\"}}");
        // Ten batches a day apart, each of ten events of 113 bytes (7 + 66 + 40).
        for (var day = 0; day < 10; day++)
            Assert.True(await Repository.AddAnalyticsEventsAsync(Enumerable.Range(day * 10, 10).Select(Event).ToList(), 0,
                T0.AddDays(day), quota with { Address = "day " + day }));

        // All events carry the time T0, so age has to go by when a batch was received. Days 0 and
        // 1 lie before the cut-off, which makes 20 events, and the remaining 80 are far below the
        // size cap.
        Assert.Equal(20, await Repository.PruneAnalyticsAsync(T0.AddDays(2), 1_000_000, T0.AddDays(10)));
        Assert.Equal(80, (await Repository.ReadAnalyticsAsync(1000)).Events.Count);
        // Over a cap of 50 events' worth, down to nine tenths of it: the oldest whole batches go.
        await Repository.PruneAnalyticsAsync(T0, 50 * 113, T0.AddDays(10));
        var kept = (await Repository.ReadAnalyticsAsync(1000)).Events;
        // Nine tenths of the cap is 5085 bytes. Dropping three of the eight batches leaves 50
        // events and 5650 bytes, still too much, so a fourth goes and 40 events remain. Those are
        // days 6 to 9, beginning with event 060.
        Assert.Equal(40, kept.Count);
        Assert.StartsWith("{\"URL\":\"060", kept.Min(e => e.Parameters), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task AnAddressQuotaOfTheDayIsTakenWithTheBatchOrNotAtAll()
    {
        var quota = new AnalyticsQuota("2001:db8::/64", 25, 1_000_000);
        var batch = Enumerable.Repeat(new AnalyticsEventRecord(T0, "OpenURL", "{}"), 10).ToList();

        // Six batches of ten compete for one address's 25 events of the day.
        var taken = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Repository.AddAnalyticsEventsAsync(batch, 0, T0, quota)));

        // Two batches use 20 of the 25. A third would reach 30 and is refused whole, not cut down
        // to the five that would fit, so exactly 20 events are stored.
        Assert.Equal(2, taken.Count(t => t));
        Assert.Equal(20, (await Repository.ReadAnalyticsAsync(1000)).Events.Count);
        // The same address has its full allowance again the next day.
        Assert.True(await Repository.AddAnalyticsEventsAsync(batch, 0, T0.AddDays(1), quota));
    }
}

/// <summary>
/// Runs the inherited rules on SQLite, with two more tests that open databases of their own because
/// they close the repository partway through.
/// </summary>
public sealed class SqliteRepositoryTests : RepositoryTests
{
    /// <summary>
    /// Task&lt;T&gt; is not covariant, so the interface has to be named as the type argument for
    /// the task to match the return type.
    /// </summary>
    protected override Task<ITestDatabase> CreateDatabaseAsync() => Task.FromResult<ITestDatabase>(new SqliteTestDatabase());

    [Fact]
    public async Task ClosingTheRepositoryFinishesTheWritesStillQueued()
    {
        await using var database = new SqliteTestDatabase();
        var repository = ServicesDatabase.Open(database.Setting);
        await repository.InitialiseAsync();
        // ToList starts all fifty writes at once. Left lazy, they would only start at WhenAll,
        // after the repository had been closed.
        var writes = Enumerable.Range(0, 50)
            .Select(i => repository.CreatePlayerAsync(new PlayerRecord("q" + i, "Comrade", DateTimeOffset.UnixEpoch), "hash-" + i))
            .ToList();
        repository.Dispose();
        // Awaited after closing, so a write that was dropped or failed on the way fails the test
        // here.
        await Task.WhenAll(writes);

        // Opened anew without setting up the schema, which the database already has. Finding the
        // players through it shows that the writes reached the database and not just the first
        // repository's memory.
        using var reopened = ServicesDatabase.Open(database.Setting);
        Assert.All(Enumerable.Range(0, 50), i => Assert.NotNull(reopened.GetPlayerAsync("q" + i).GetAwaiter().GetResult()));
    }

    [Fact]
    public async Task KeptReadStatementsAnswerRightAfterASchemaChangeAndOnlyOneReadAtATimeHoldsAConnection()
    {
        await using var database = new SqliteTestDatabase();
        // The cast gives access to Readers, the kept read connections whose number is checked
        // below.
        using var repository = (SqliteServicesRepository)ServicesDatabase.Open(database.Setting);
        await repository.InitialiseAsync();
        var ids = Enumerable.Range(0, 40).Select(i => "p" + i).ToList();
        foreach (var (id, i) in ids.Select((id, i) => (id, i)))
        {
            await repository.CreatePlayerAsync(new PlayerRecord(id, "Comrade " + id, DateTimeOffset.UnixEpoch), "hash-" + id);
            // Scores rise with the player's number, so p39 ranks first and p0 fortieth: player i
            // has rank 40 - i, as the reads below expect.
            await repository.SubmitScoreAsync(id, "time", 1000 + i, DateTimeOffset.UnixEpoch);
            await repository.WriteSavedGameAsync(id, new SavedGameInfo("save of " + id, i, "", DateTimeOffset.UnixEpoch), [(byte)i], 10);
        }

        // Each read checks its answer is its own player's: two reads lent one connection at once would mix
        // their commands' parameters or fail on a command still reading.
        async Task ReadAllAtOnceAsync() => await Task.WhenAll(ids.Select((id, i) => Task.Run(async () =>
        {
            var player = await repository.AuthenticateTokenAsync("hash-" + id, DateTimeOffset.UnixEpoch, null);
            Assert.Equal(id, player?.Id);
            Assert.Equal(["save of " + id], (await repository.ListSavedGamesAsync(id)).Select(g => g.Name));
            var slice = await repository.GetLeaderboardAsync("time", id, 3, 1);
            Assert.Equal((ids.Count - i, 1000L + i), (slice.Player!.Rank, slice.Player.Score));
            Assert.Equal(["p39", "p38", "p37"], slice.Top.Select(r => r.PlayerId));
        })));

        await ReadAllAtOnceAsync();
        // After the burst at least one connection is kept for reuse, and never more than the set
        // number, although forty reads ran together.
        Assert.InRange(repository.Readers.Idle, 1, repository.Readers.Keep);

        // A change to the schema from elsewhere (as a newer server's step would make): the kept statements
        // are prepared again, not run against the tables as they were.
        await using (var other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + database.Setting))
        {
            await other.OpenAsync();
            await using var command = other.CreateCommand();
            // Changes a table and the indexes under the reads, and recreates scores_by_rank so
            // that an index of that name exists again. None of it changes the stored players or
            // scores, so the same answers must come back.
            command.CommandText = """
                ALTER TABLE players ADD COLUMN note TEXT;
                CREATE INDEX scores_by_time ON scores (written_ms);
                DROP INDEX scores_by_rank;
                CREATE INDEX scores_by_rank ON scores (leaderboard_id, score DESC, written_ms, player_id);
                """;
            await command.ExecuteNonQueryAsync();
        }
        await ReadAllAtOnceAsync();

        // Closing lets every connection go; a read after it still answers, on a connection of its own.
        repository.Dispose();
        Assert.Equal(0, repository.Readers.Idle);
        Assert.Equal(["save of p0"], (await repository.ListSavedGamesAsync("p0")).Select(g => g.Name));
        // The late read's connection was not added to the idle ones, as nothing would close it
        // after the repository has been disposed of.
        Assert.Equal(0, repository.Readers.Idle);
    }
}

/// <summary>
/// Has no tests of its own: only the database differs from the SQLite run of the inherited rules.
/// </summary>
public sealed class PostgresRepositoryTests : RepositoryTests
{
    protected override async Task<ITestDatabase> CreateDatabaseAsync() => await PostgresTestDatabase.CreateAsync();
}
