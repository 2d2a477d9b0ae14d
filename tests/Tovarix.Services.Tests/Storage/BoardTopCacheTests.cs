using Tovarix.Services.Storage;
using Tovarix.Services.Tests.Server;

namespace Tovarix.Services.Tests.Storage;

/// <summary>
/// The boards' first rows and band counts an instance keeps for a moment: its own changes show at once, in the
/// top and in every rank, another instance's within the bound, and the player's own score and rank follow it at
/// once. The clock is the test's; nothing waits.
/// </summary>
public sealed class BoardTopCacheTests
{
    private static readonly DateTimeOffset T0 = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(1);

    // What this instance does to a board that the next read of its top and of c's rank must show, and the top
    // after it (players a 300, b 200, c 100 on "clicker" before; each score below 1,000 a band of its own).
    public static TheoryData<string, string> Changes()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "SQLite", "PostgreSQL" })
            foreach (var change in new[] { "a new best score", "a new score above", "a score removed", "a player barred", "a name hidden",
                         "a player renamed", "a player deleted" })
                data.Add(kind, change);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public async Task ThisInstancesChangesShowAtOnce(string kind, string change)
    {
        await using var database = await TestDatabaseKinds.CreateAsync(kind);
        var clock = new ManualTime(T0);
        using var repository = await OpenAsync(database, clock);
        await SeedAsync(repository);
        Assert.Equal(Shown(["a:300", "b:200", "c:100"], 3), await TopAndRankAsync(repository, "c"));

        var expected = change switch
        {
            "a new best score" => await Do(() => repository.SubmitScoreAsync("c", "clicker", 400, T0), ["c:400", "a:300", "b:200"], 1),
            "a new score above" => await Do(async () =>
            {
                await repository.CreatePlayerAsync(new PlayerRecord("d", "Comrade d", T0), "hash-d");
                await repository.SubmitScoreAsync("d", "clicker", 250, T0);
            }, ["a:300", "d:250", "b:200"], 4),
            "a score removed" => await Do(() => repository.RemoveScoreAsync("clicker", "a"), ["b:200", "c:100"], 2),
            "a player barred" => await Do(() => repository.SetBarredAsync("b", true, T0), ["a:300", "c:100"], 2),
            "a name hidden" => await Do(() => repository.SetNameHiddenAsync("a", true), ["***:300", "b:200", "c:100"], 3),
            "a player renamed" => await Do(() => repository.RenamePlayerAsync("b", "Comrade Z"), ["a:300", "Z:200", "c:100"], 3),
            "a player deleted" => await Do(() => repository.DeletePlayerForTestsAsync("a"), ["b:200", "c:100"], 2),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };

        Assert.Equal(expected, await TopAndRankAsync(repository, "c"));
    }

    [SkippableTheory]
    [InlineData("SQLite")]
    [InlineData("PostgreSQL")]
    public async Task AnotherInstancesChangesShowWithinTheBoundAndTheOwnRankAtOnce(string kind)
    {
        await using var database = await TestDatabaseKinds.CreateAsync(kind);
        var clock = new ManualTime(T0);
        using var here = await OpenAsync(database, clock);
        using var there = await OpenAsync(database, clock);
        await SeedAsync(here);
        Assert.Equal(["a:300", "b:200", "c:100"], await TopAsync(here, "c"));

        await there.SubmitScoreAsync("c", "clicker", 400, T0);
        await there.DeletePlayerForTestsAsync("a");

        // The top as read a moment ago; the player's own row is read every time.
        clock.Now = T0 + Bound - TimeSpan.FromMilliseconds(1);
        var slice = await here.GetLeaderboardAsync("clicker", "c", 3, 1);
        Assert.Equal(["a:300", "b:200", "c:100"], Rows(slice.Top));
        Assert.Equal((1L, 400L), (slice.Player!.Rank, slice.Player.Score));
        Assert.Equal(["c:400", "b:200"], Rows(slice.AroundPlayer));

        clock.Now = T0 + Bound;
        Assert.Equal(["c:400", "b:200"], await TopAsync(here, "c"));

        // The bands above b's: a's 300 gone, c's 400 come, read again at the bound.
        await there.CreatePlayerAsync(new PlayerRecord("d", "Comrade d", T0), "hash-d");
        await there.SubmitScoreAsync("d", "clicker", 500, T0);
        clock.Now = T0 + 2 * Bound;
        Assert.Equal(Shown(["d:500", "c:400", "b:200"], 3), await TopAndRankAsync(here, "b"));
    }

    [Fact]
    public void RowsReadBeforeAChangeAreNeverServedAfterIt()
    {
        var cache = new BoardTopCache(Bound, new ManualTime(T0));
        RankedScore[] rows = [new(1, "a", "Comrade a", 300)];
        var bands = new ScoreBandTotals([(300, 1)]);
        foreach (Action change in new Action[] { () => cache.BoardChanged("clicker"), cache.EveryBoardChanged })
        {
            var stamp = cache.StampOf("clicker");
            change();
            cache.Keep("clicker", 10, stamp, rows);
            cache.KeepBands("clicker", stamp, bands);
            Assert.Null(cache.Find("clicker", 10));
            Assert.Null(cache.FindBands("clicker"));
        }

        // A change to another board leaves this one's rows and counts; each count of rows is kept apart.
        cache.Keep("clicker", 10, cache.StampOf("clicker"), rows);
        cache.KeepBands("clicker", cache.StampOf("clicker"), bands);
        cache.BoardChanged("time");
        Assert.Same(rows, cache.Find("clicker", 10));
        Assert.Same(bands, cache.FindBands("clicker"));
        Assert.Null(cache.Find("clicker", 5));
    }

    private static async Task<string> Do(Func<Task> change, string[] top, long rank)
    {
        await change();
        return Shown(top, rank);
    }

    private static string Shown(IEnumerable<string> top, long rank) => $"{string.Join(" ", top)}, rank {rank}";

    private static async Task<SqlServicesRepository> OpenAsync(ITestDatabase database, TimeProvider clock)
    {
        var repository = ServicesDatabase.Open(database.Setting);
        repository.BoardTops = new BoardTopCache(Bound, clock);
        await repository.InitialiseAsync();
        return repository;
    }

    private static async Task SeedAsync(SqlServicesRepository repository)
    {
        foreach (var (id, score) in new[] { ("a", 300L), ("b", 200L), ("c", 100L) })
        {
            await repository.CreatePlayerAsync(new PlayerRecord(id, "Comrade " + id, T0), "hash-" + id);
            await repository.SubmitScoreAsync(id, "clicker", score, T0);
        }
    }

    private static async Task<string> TopAndRankAsync(SqlServicesRepository repository, string player)
    {
        var slice = await repository.GetLeaderboardAsync("clicker", player, 3, 0);
        return Shown(Rows(slice.Top), slice.Player!.Rank);
    }

    private static async Task<List<string>> TopAsync(SqlServicesRepository repository, string player) =>
        Rows((await repository.GetLeaderboardAsync("clicker", player, 3, 0)).Top);

    private static List<string> Rows(IEnumerable<RankedScore> rows) =>
        [.. rows.Select(r => $"{r.PlayerName.Replace("Comrade ", "", StringComparison.Ordinal)}:{r.Score}")];
}
