using Npgsql;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Tests.Storage;

/// <summary>
/// PostgreSQL's saves and scores written by the group give each request the answer it would get alone. The test
/// holds one player's row, so the first write waits on it and everything sent meanwhile queues into groups.
/// </summary>
public sealed class PostgresWriteGroupTests : IAsyncLifetime
{
    private static readonly DateTimeOffset T0 = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
    private PostgresTestDatabase? _database;
    private PostgresServicesRepository? _repository;

    private PostgresServicesRepository Repository => _repository!;

    public async Task InitializeAsync()
    {
        _database = await PostgresTestDatabase.CreateAsync();
        _repository = new PostgresServicesRepository(_database.Setting, 10, groupWriters: 1);
        await _repository.InitialiseAsync();
        foreach (var id in new[] { "a", "b", "c", "d", "e", "f", "z" })
            await Repository.CreatePlayerAsync(new PlayerRecord(id, "Comrade " + id, T0), "hash-" + id);
    }

    public async Task DisposeAsync()
    {
        _repository?.Dispose();
        if (_database is not null) await _database.DisposeAsync();
    }

    private static SavedGameInfo Info(string name, long played) => new(name, played, $"played {played}", T0.AddSeconds(played));

    /// <summary>Player z's row held by another transaction until <paramref name="queue"/> has sent its writes.</summary>
    private async Task<T> WhileZIsHeldAsync<T>(Func<T> queue)
    {
        await using var holder = new NpgsqlConnection(_database!.Setting);
        await holder.OpenAsync();
        await using var transaction = await holder.BeginTransactionAsync();
        await using (var hold = new NpgsqlCommand("SELECT id FROM players WHERE id = 'z' FOR UPDATE", holder, transaction))
            await hold.ExecuteNonQueryAsync();
        // A cap of its own: a group may hold writes with different caps, and each keeps its own.
        _ = Repository.WriteSavedGameAsync("z", Info("held", 1), [1], 5);
        _ = Repository.SubmitScoreAsync("z", "time", 1, T0);
        var queued = queue();
        await transaction.CommitAsync();
        return queued;
    }

    private async Task<long> WrittenByAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_database!.Setting);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"SELECT COUNT(DISTINCT xmin::text) FROM {sql}", connection);
        return (long)(await command.ExecuteScalarAsync())!;
    }

    [SkippableFact]
    public async Task QueuedWritesShareATransactionYetEachKeepsItsOwnOutcome()
    {
        await Repository.WriteSavedGameAsync("a", Info("Tovarix", 100), [1], 2);
        await Repository.WriteSavedGameAsync("b", Info("one", 1), [1], 2);
        await Repository.WriteSavedGameAsync("b", Info("two", 1), [1], 2);
        await Repository.SubmitScoreAsync("c", "time", 500, T0);
        await Repository.SetBarredAsync("f", true, T0);

        var (saves, scores) = await WhileZIsHeldAsync(() => (
            new[]
            {
                Repository.WriteSavedGameAsync("a", Info("Tovarix", 50), [2], 2), // shorter than the stored game
                Repository.WriteSavedGameAsync("a", Info("Tovarix", 200), [3], 2), // the same player: the next group
                Repository.WriteSavedGameAsync("b", Info("three", 1), [2], 2), // past the cap
                Repository.WriteSavedGameAsync("b", Info("two", 7), [2], 2),
                Repository.WriteSavedGameAsync("c", Info("Tovarix", 3), [2], 2),
            },
            new[]
            {
                Repository.SubmitScoreAsync("c", "time", 400, T0.AddSeconds(1)), // lower than c's best
                Repository.SubmitScoreAsync("d", "time", 300, T0.AddSeconds(1)),
                Repository.SubmitScoreAsync("e", "time", 300, T0),
                Repository.SubmitScoreAsync("e", "clicker", 9, T0),
                Repository.SubmitScoreAsync("f", "time", 900, T0), // barred
            }));

        Assert.Equal(
        [
            new SaveWriteResult(SaveWriteStatus.Conflict, Info("Tovarix", 100)),
            new SaveWriteResult(SaveWriteStatus.Written, Info("Tovarix", 200)),
            new SaveWriteResult(SaveWriteStatus.TooMany, null),
            new SaveWriteResult(SaveWriteStatus.Written, Info("two", 7)),
            new SaveWriteResult(SaveWriteStatus.Written, Info("Tovarix", 3)),
        ], await Task.WhenAll(saves));
        Assert.Equal(new[] { true, true, true, true, false }, await Task.WhenAll(scores));

        Assert.Equal(["one", "two"], (await Repository.ListSavedGamesAsync("b")).Select(s => s.Name).Order());
        Assert.Equal(200, (await Repository.ReadSavedGameAsync("a", "Tovarix"))!.Info.PlayedSeconds);
        var board = await Repository.GetLeaderboardAsync("time", "d", top: 10, around: 0);
        Assert.Equal([("c", 500L), ("e", 300L), ("d", 300L), ("z", 1L)], board.Top.Select(r => (r.PlayerId, r.Score)));
        Assert.Equal(3, board.Player?.Rank); // behind e, whose equal score came first
        Assert.Equal(9, (await Repository.GetLeaderboardAsync("clicker", "e", 1, 0)).Player?.Score);
        // One commit for each group: a's longer game with b's, d's and e's three scores.
        Assert.Equal(1, await WrittenByAsync("saved_games WHERE (player_id, name) IN (('a', 'Tovarix'), ('b', 'two'))"));
        Assert.Equal(1, await WrittenByAsync("scores WHERE player_id IN ('d', 'e')"));
    }

    [SkippableFact]
    public async Task AWriteThatFailsItsGroupFailsAloneAndTheOthersAreStillWritten()
    {
        // A player deleted while their writes queued: the group's statement fails on them, and is written again one by one.
        var (saves, scores) = await WhileZIsHeldAsync(() => (
            new[]
            {
                Repository.WriteSavedGameAsync("a", Info("Tovarix", 5), [1], 5),
                Repository.WriteSavedGameAsync("gone", Info("Tovarix", 5), [1], 5),
                Repository.WriteSavedGameAsync("b", Info("Tovarix", 5), [1], 5),
            },
            new[]
            {
                Repository.SubmitScoreAsync("a", "time", 10, T0),
                Repository.SubmitScoreAsync("gone", "time", 10, T0),
                Repository.SubmitScoreAsync("b", "time", 20, T0),
            }));

        foreach (var lost in new Task[] { saves[1], scores[1] })
            Assert.Equal(PostgresErrorCodes.ForeignKeyViolation, (await Assert.ThrowsAsync<PostgresException>(() => lost)).SqlState);
        Assert.All(await Task.WhenAll(saves[0], saves[2]), s => Assert.Equal(SaveWriteStatus.Written, s.Status));
        Assert.Equal(new[] { true, true }, await Task.WhenAll(scores[0], scores[2]));
        Assert.Equal([("b", 20L), ("a", 10L), ("z", 1L)], (await Repository.GetLeaderboardAsync("time", "a", 10, 0)).Top.Select(r => (r.PlayerId, r.Score)));
    }
}
