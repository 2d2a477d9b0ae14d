using System.Data.Common;
using Tovarix.Services.Players;

namespace Tovarix.Services.Storage;

/// <summary>
/// The repository in plain parameterised SQL that SQLite and PostgreSQL both understand; the subclasses give
/// the connection and the few words where the two differ. Every call opens its own pooled connection, so
/// one repository serves any number of requests at once.
/// </summary>
public abstract partial class SqlServicesRepository : IServicesRepository, IDisposable
{
    /// <summary>Lets go of pooled connections.</summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>A new, closed connection to the database.</summary>
    protected abstract DbConnection CreateConnection();

    /// <summary>The column type for binary content.</summary>
    protected abstract string BlobType { get; }

    /// <summary>What follows a table's definition to keep its rows in the order of its primary key, if anything.</summary>
    protected virtual string ClusteredTable => "";

    /// <summary>
    /// A transaction in which no other writes for the player go on until it ends: the player's row is locked
    /// where the database can lock rows; SQLite's transactions take the whole database for writing at once.
    /// </summary>
    protected virtual async Task<DbTransaction> BeginPlayerTransactionAsync(DbConnection connection, string playerId, CancellationToken cancel)
    {
        var transaction = await connection.BeginTransactionAsync(cancel);
        try
        {
            await ExecuteAsync(connection, transaction, "SELECT id FROM players WHERE id = @player FOR UPDATE", cancel, ("player", playerId));
            return transaction;
        }
        catch
        {
            await transaction.DisposeAsync();
            throw;
        }
    }

    /// <summary>Runs on every newly opened connection (SQLite's pragmas, for instance).</summary>
    protected virtual Task PrepareConnectionAsync(DbConnection connection, CancellationToken cancel) => Task.CompletedTask;

    /// <summary>
    /// Takes the missing schema steps in one transaction that only one instance at a time may hold (see
    /// <see cref="BeginSchemaTransactionAsync"/>), reading the version inside it: instances started together
    /// wait for each other, and the later ones find the work done. A schema newer than this binary is refused.
    /// </summary>
    public Task InitialiseAsync(CancellationToken cancel = default) => InitialiseAsync(SchemaMigrations.Steps.Count, cancel);

    /// <summary>The schema as it stood after the first <paramref name="steps"/> steps: an older server's database, for the tests of upgrades.</summary>
    internal Task InitialiseForTestsAsync(int steps) => InitialiseAsync(steps, CancellationToken.None);

    private async Task InitialiseAsync(int steps, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await BeginSchemaTransactionAsync(connection, cancel);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancel);
        var taken = Convert.ToInt32(await ScalarAsync(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version", cancel));
        if (taken > SchemaMigrations.Steps.Count) throw new SchemaTooNewException(taken, SchemaMigrations.Steps.Count);
        if (taken >= steps) return;
        for (var step = taken; step < steps; step++)
            foreach (var statement in SchemaMigrations.Steps[step])
                foreach (var own in statement == SchemaMigrations.ScoreBandTriggersStatement ? ScoreBandTriggers : [statement])
                    await ExecuteAsync(connection, transaction, own.Replace("{blob}", BlobType, StringComparison.Ordinal)
                        .Replace("{clustered}", ClusteredTable, StringComparison.Ordinal), cancel);
        await ExecuteAsync(connection, transaction, "DELETE FROM schema_version", cancel);
        await ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", cancel, ("v", steps));
        await transaction.CommitAsync(cancel);
    }

    /// <summary>
    /// The triggers on scores that add each score to its band's count in score_bands and take it off again,
    /// in this database's words; part of a shipped schema step, so never changed, only replaced by a later step.
    /// </summary>
    protected abstract IReadOnlyList<string> ScoreBandTriggers { get; }

    /// <summary>A transaction that holds the schema against every other instance until it ends.</summary>
    protected abstract Task<DbTransaction> BeginSchemaTransactionAsync(DbConnection connection, CancellationToken cancel);

    public async Task CreatePlayerAsync(PlayerRecord player, string tokenHash, CancellationToken cancel = default)
    {
        var created = player.Created.ToUnixTimeMilliseconds();
        // The first computer: tokens are checked against the computers, so each one can be unlinked alone.
        var computer = new ComputerRecord(PlayerTokens.NewComputerId(), player.Id, "", player.Created, player.Created);
        // Both rows or neither.
        await WriteAsync(null, async (connection, transaction, token) =>
        {
            await WriteTogetherAsync(connection, transaction, token,
                ("INSERT INTO players (id, token_hash, name, created_ms) VALUES (@id, @hash, @name, @created)",
                    [("id", player.Id), ("hash", tokenHash), ("name", player.Name), ("created", created)]),
                (InsertComputerSql, ComputerParameters(computer, tokenHash)));
            return 0;
        }, cancel);
    }

    public async Task<PlayerRecord?> FindPlayerByTokenHashAsync(string tokenHash, CancellationToken cancel = default)
    {
        var rows = await ReadAsync(connection => QueryAsync(connection,
            "SELECT p.id, p.name, p.created_ms FROM computers c JOIN players p ON p.id = c.player_id WHERE c.token_hash = @hash",
            r => new PlayerRecord(r.GetString(0), r.GetString(1), FromMs(r.GetInt64(2))), cancel, ("hash", tokenHash)), cancel);
        return rows.FirstOrDefault();
    }

    public Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken cancel = default) =>
        ReadPlayerAsync("id", playerId, cancel);

    private async Task<PlayerRecord?> ReadPlayerAsync(string column, string value, CancellationToken cancel)
    {
        // The column is a fixed name chosen above, never input.
        var rows = await ReadAsync(connection => QueryAsync(connection, $"SELECT id, name, created_ms FROM players WHERE {column} = @value",
            r => new PlayerRecord(r.GetString(0), r.GetString(1), FromMs(r.GetInt64(2))), cancel, ("value", value)), cancel);
        return rows.FirstOrDefault();
    }

    public async Task<bool> RenamePlayerAsync(string playerId, string name, CancellationToken cancel = default)
    {
        try
        {
            return await WriteAsync(null, (connection, transaction, token) => ExecuteAsync(connection, transaction,
                "UPDATE players SET name = @name WHERE id = @id", token, ("name", name), ("id", playerId)), cancel) > 0;
        }
        finally
        {
            BoardTops.EveryBoardChanged();
        }
    }

    public async Task<IReadOnlyList<SavedGameInfo>> ListSavedGamesAsync(string playerId, CancellationToken cancel = default)
    {
        return await ReadAsync(connection => QueryAsync(connection,
            "SELECT name, played_seconds, description, written_ms FROM saved_games WHERE player_id = @player ORDER BY written_ms DESC, name",
            ReadInfo, cancel, ("player", playerId)), cancel);
    }

    public async Task<SavedGame?> ReadSavedGameAsync(string playerId, string name, CancellationToken cancel = default)
    {
        var rows = await ReadAsync(connection => QueryAsync(connection,
            "SELECT name, played_seconds, description, written_ms, data FROM saved_games WHERE player_id = @player AND name = @name",
            r => new SavedGame(ReadInfo(r), (byte[])r.GetValue(4)), cancel, ("player", playerId), ("name", name)), cancel);
        return rows.FirstOrDefault();
    }

    public async Task<SaveWriteResult> WriteSavedGameAsync(string playerId, SavedGameInfo info, byte[] data, int maxGames,
        CancellationToken cancel = default)
    {
        if (WritesInOneTrip) return await WriteSavedGameInOneTripAsync(playerId, info, data, maxGames, cancel);
        // Counting and inserting in one transaction that holds the player: parallel writes of new names
        // would otherwise all count the same number and all insert.
        var changed = await WriteAsync(playerId, async (connection, transaction, token) =>
        {
            var exists = Convert.ToInt64(await WriteScalarAsync(connection, transaction,
                "SELECT COUNT(*) FROM saved_games WHERE player_id = @player AND name = @name", token,
                ("player", playerId), ("name", info.Name))) > 0;
            if (!exists)
            {
                var count = Convert.ToInt64(await WriteScalarAsync(connection, transaction,
                    "SELECT COUNT(*) FROM saved_games WHERE player_id = @player", token, ("player", playerId)));
                if (count >= maxGames) return (int?)null;
            }

            // The played-time guard sits in the statement itself, so two devices writing at once cannot both win.
            return await WriteExecuteAsync(connection, transaction, """
                INSERT INTO saved_games (player_id, name, data, played_seconds, description, written_ms)
                VALUES (@player, @name, @data, @played, @description, @written)
                ON CONFLICT (player_id, name) DO UPDATE SET
                    data = excluded.data, played_seconds = excluded.played_seconds,
                    description = excluded.description, written_ms = excluded.written_ms
                WHERE excluded.played_seconds >= saved_games.played_seconds
                """, token,
                ("player", playerId), ("name", info.Name), ("data", data), ("played", info.PlayedSeconds),
                ("description", info.Description), ("written", info.Written.ToUnixTimeMilliseconds()));
        }, cancel);
        if (changed is null) return new SaveWriteResult(SaveWriteStatus.TooMany, null);
        if (changed > 0) return new SaveWriteResult(SaveWriteStatus.Written, info);

        var stored = await ReadSavedGameAsync(playerId, info.Name, cancel);
        return new SaveWriteResult(SaveWriteStatus.Conflict, stored?.Info);
    }

    public async Task<bool> DeleteSavedGameAsync(string playerId, string name, CancellationToken cancel = default)
    {
        return await WriteAsync(null, (connection, transaction, token) => ExecuteAsync(connection, transaction,
            "DELETE FROM saved_games WHERE player_id = @player AND name = @name", token, ("player", playerId), ("name", name)), cancel) > 0;
    }

    public async Task<bool> SubmitScoreAsync(string playerId, string leaderboardId, long score, DateTimeOffset at,
        CancellationToken cancel = default)
    {
        var written = WritesInOneTrip
            ? await SubmitScoreInOneTripAsync(playerId, leaderboardId, score, at, cancel)
            : await WriteAsync(null, async (connection, transaction, token) =>
            {
                if (await WriteScalarAsync(connection, transaction, "SELECT 1 FROM board_bars WHERE player_id = @player", token,
                        ("player", playerId)) is not null)
                    return false;
                await WriteExecuteAsync(connection, transaction, """
                    INSERT INTO scores (leaderboard_id, player_id, score, written_ms) VALUES (@board, @player, @score, @written)
                    ON CONFLICT (leaderboard_id, player_id) DO UPDATE SET score = excluded.score, written_ms = excluded.written_ms
                    WHERE excluded.score > scores.score
                    """, token,
                    ("board", leaderboardId), ("player", playerId), ("score", score), ("written", at.ToUnixTimeMilliseconds()));
                return true;
            }, cancel);
        // This instance's readers see the new score at once; other instances within their cache's bound.
        if (written) BoardTops.BoardChanged(leaderboardId);
        return written;
    }

    public async Task UnlockAchievementAsync(string playerId, string achievementId, DateTimeOffset at,
        CancellationToken cancel = default)
    {
        await WriteAsync(null, (connection, transaction, token) => ExecuteAsync(connection, transaction, """
            INSERT INTO achievements (player_id, achievement_id, unlocked_ms) VALUES (@player, @achievement, @at)
            ON CONFLICT (player_id, achievement_id) DO NOTHING
            """, token, ("player", playerId), ("achievement", achievementId), ("at", at.ToUnixTimeMilliseconds())), cancel);
    }

    public async Task<IReadOnlyList<UnlockedAchievement>> ListAchievementsAsync(string playerId, CancellationToken cancel = default)
    {
        return await ReadAsync(connection => QueryAsync(connection,
            "SELECT achievement_id, unlocked_ms FROM achievements WHERE player_id = @player ORDER BY unlocked_ms, achievement_id",
            r => new UnlockedAchievement(r.GetString(0), FromMs(r.GetInt64(1))), cancel, ("player", playerId)), cancel);
    }

    public async Task<IReadOnlyDictionary<string, string>> GetConfigAsync(CancellationToken cancel = default)
    {
        var rows = await ReadAsync(connection => QueryAsync(connection, "SELECT key, value FROM remote_config",
            r => (Key: r.GetString(0), Value: r.GetString(1)), cancel), cancel);
        return rows.ToDictionary(r => r.Key, r => r.Value, StringComparer.Ordinal);
    }

    public async Task SetConfigValueAsync(string key, string value, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await ExecuteAsync(connection, null, """
            INSERT INTO remote_config (key, value) VALUES (@key, @value)
            ON CONFLICT (key) DO UPDATE SET value = excluded.value
            """, cancel, ("key", key), ("value", value));
    }

    public async Task AddAnalyticsEventsAsync(IReadOnlyList<AnalyticsEventRecord> events, long dropped, DateTimeOffset received,
        CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await InsertAnalyticsAsync(connection, transaction, events, dropped, received, cancel);
        await transaction.CommitAsync(cancel);
    }

    private static async Task InsertAnalyticsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<AnalyticsEventRecord> events,
        long dropped, DateTimeOffset received, CancellationToken cancel)
    {
        var at = received.ToUnixTimeMilliseconds();
        foreach (var e in events)
            await ExecuteAsync(connection, transaction,
                "INSERT INTO analytics_events (time_ms, name, parameters, received_ms) VALUES (@time, @name, @parameters, @received)",
                cancel, ("time", e.Time.ToUnixTimeMilliseconds()), ("name", e.Name), ("parameters", e.Parameters), ("received", at));
        if (dropped > 0)
            await ExecuteAsync(connection, transaction, "INSERT INTO analytics_dropped (received_ms, dropped) VALUES (@received, @dropped)",
                cancel, ("received", at), ("dropped", dropped));
    }

    public async Task<(IReadOnlyList<AnalyticsEventRecord> Events, long Dropped)> ReadAnalyticsAsync(int limit,
        CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var events = await QueryAsync(connection,
            "SELECT time_ms, name, parameters FROM analytics_events ORDER BY time_ms, received_ms LIMIT @limit",
            r => new AnalyticsEventRecord(FromMs(r.GetInt64(0)), r.GetString(1), r.GetString(2)), cancel, ("limit", limit));
        var dropped = Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COALESCE(SUM(dropped), 0) FROM analytics_dropped", cancel));
        return (events, dropped);
    }

    private static SavedGameInfo ReadInfo(DbDataReader r) =>
        new(r.GetString(0), r.GetInt64(1), r.GetString(2), FromMs(r.GetInt64(3)));

    // A stored number may be anything (a damaged or edited database): clamped to the dates that exist.
    private static DateTimeOffset FromMs(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(ms, DateTimeOffset.MinValue.ToUnixTimeMilliseconds(), DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()));

    /// <summary>
    /// Runs a read on a connection of its own: by default one opened for it and closed after; SQLite lends one of
    /// the connections it holds open with their statements prepared (<see cref="SqliteReaders"/>).
    /// </summary>
    protected virtual async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        return await read(connection);
    }

    /// <summary>An open connection, prepared; the caller disposes it.</summary>
    protected async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = CreateConnection();
        try
        {
            await connection.OpenAsync(cancel);
            await PrepareConnectionAsync(connection, cancel);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql,
        CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        var started = DatabaseCalls.Start();
        try
        {
            return await command.ExecuteNonQueryAsync(cancel);
        }
        finally
        {
            DatabaseCalls.End(started);
        }
    }

    protected static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql,
        CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        // A connection that keeps its commands (SQLite's readers and writer) runs the one kept for this text.
        var keeps = KeptCommands.TryGetValue(connection, out var kept);
        var command = keeps ? KeptCommand(kept!, connection, transaction, sql, parameters) : Command(connection, transaction, sql, parameters);
        var started = DatabaseCalls.Start();
        try
        {
            return await command.ExecuteScalarAsync(cancel);
        }
        finally
        {
            DatabaseCalls.End(started);
            if (!keeps) await command.DisposeAsync();
        }
    }

    /// <summary>Every row of a query, each turned into a value by <paramref name="read"/>.</summary>
    protected static async Task<List<T>> QueryAsync<T>(DbConnection connection, string sql, Func<DbDataReader, T> read,
        CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        var keeps = KeptCommands.TryGetValue(connection, out var kept);
        var command = keeps ? KeptCommand(kept!, connection, null, sql, parameters) : Command(connection, null, sql, parameters);
        var started = DatabaseCalls.Start();
        try
        {
            await using var reader = await command.ExecuteReaderAsync(cancel);
            var rows = new List<T>();
            while (await reader.ReadAsync(cancel)) rows.Add(read(reader));
            return rows;
        }
        finally
        {
            DatabaseCalls.End(started);
            if (!keeps) await command.DisposeAsync();
        }
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql,
        (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        AddParameters(command.Parameters, command.CreateParameter, parameters);
        return command;
    }

    /// <summary>Adds named values to a command's parameters, a plain command's or a batch's alike.</summary>
    private static void AddParameters(DbParameterCollection into, Func<DbParameter> create, (string Name, object Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            var parameter = create();
            parameter.ParameterName = name;
            parameter.Value = value;
            into.Add(parameter);
        }
    }
}
