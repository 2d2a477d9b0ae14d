using System.Data.Common;
using System.Runtime.CompilerServices;

namespace Tovarix.Services.Storage;

// How a write reaches the database; SQLite sends its writes through one writer instead.
public abstract partial class SqlServicesRepository
{
    /// <summary>
    /// Runs one write. <paramref name="work"/> gets a connection and, when <paramref name="playerId"/> is given or
    /// the database batches writes, a transaction to pass to every statement; a write for a player holds that
    /// player until it ends. It returns once its work is committed.
    /// </summary>
    protected virtual async Task<T> WriteAsync<T>(string? playerId, Func<DbConnection, DbTransaction?, CancellationToken, Task<T>> work,
        CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        if (playerId is null) return await work(connection, null, cancel);
        await using var transaction = await BeginPlayerTransactionAsync(connection, playerId, cancel);
        var result = await work(connection, transaction, cancel);
        await transaction.CommitAsync(cancel);
        return result;
    }

    /// <summary>
    /// True where each statement is a round trip to another process (PostgreSQL): the writes then send what they
    /// need in one trip, as one statement or one batch, instead of a statement at a time inside a transaction.
    /// </summary>
    protected virtual bool WritesInOneTrip => false;

    // Commands of connections that run many writes one after another (SQLite's one writer), by their text:
    // Microsoft.Data.Sqlite prepares a command's statement anew unless the same command runs again.
    private static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> KeptCommands = new();

    /// <summary>From now on the write statements on <paramref name="connection"/> stay prepared, each kept to run again.</summary>
    protected static void KeepWriteCommands(DbConnection connection) => KeptCommands.AddOrUpdate(connection, new(StringComparer.Ordinal));

    /// <summary>A statement of a write: kept prepared where the connection keeps them, otherwise as any other.</summary>
    protected static async Task<int> WriteExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql,
        CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        if (!KeptCommands.TryGetValue(connection, out var kept)) return await ExecuteAsync(connection, transaction, sql, cancel, parameters);
        var command = KeptCommand(kept, connection, transaction, sql, parameters);
        return await DatabaseCalls.TimeAsync(() => command.ExecuteNonQueryAsync(cancel));
    }

    /// <summary>The first value of a write's query, kept prepared as <see cref="WriteExecuteAsync"/> is.</summary>
    protected static async Task<object?> WriteScalarAsync(DbConnection connection, DbTransaction? transaction, string sql,
        CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        if (!KeptCommands.TryGetValue(connection, out var kept)) return await ScalarAsync(connection, transaction, sql, cancel, parameters);
        var command = KeptCommand(kept, connection, transaction, sql, parameters);
        return await DatabaseCalls.TimeAsync(() => command.ExecuteScalarAsync(cancel));
    }

    private static DbCommand KeptCommand(Dictionary<string, DbCommand> kept, DbConnection connection, DbTransaction? transaction, string sql,
        (string Name, object Value)[] parameters)
    {
        if (!kept.TryGetValue(sql, out var command))
        {
            command = Command(connection, transaction, sql, parameters);
            kept.Add(sql, command);
            return command;
        }
        command.Transaction = transaction;
        // The same text names the same parameters; by name, so two callers may give them in another order.
        foreach (var (name, value) in parameters) command.Parameters[name].Value = value;
        return command;
    }

    /// <summary>
    /// Statements that stand or fall together. Inside a transaction, one after another; outside one, as one batch
    /// where the database takes batches (one round trip, which PostgreSQL runs as one transaction), otherwise
    /// in a transaction of their own.
    /// </summary>
    protected static async Task WriteTogetherAsync(DbConnection connection, DbTransaction? transaction, CancellationToken cancel,
        params (string Sql, (string Name, object Value)[] Parameters)[] statements)
    {
        if (transaction is null && connection.CanCreateBatch)
        {
            await using var batch = connection.CreateBatch();
            foreach (var (sql, parameters) in statements) batch.BatchCommands.Add(BatchCommand(batch, sql, parameters));
            await DatabaseCalls.TimeAsync(() => batch.ExecuteNonQueryAsync(cancel));
            return;
        }
        await using var own = transaction is null ? await connection.BeginTransactionAsync(cancel) : null;
        foreach (var (sql, parameters) in statements) await WriteExecuteAsync(connection, transaction ?? own, sql, cancel, parameters);
        if (own is not null) await own.CommitAsync(cancel);
    }

    private static DbBatchCommand BatchCommand(DbBatch batch, string sql, (string Name, object Value)[] parameters)
    {
        var command = batch.CreateBatchCommand();
        command.CommandText = sql;
        AddParameters(command.Parameters, command.CreateParameter, parameters);
        return command;
    }

    /// <summary>
    /// A save in one round trip: the player's row locked, then one statement that checks the room left, writes
    /// under the played-time guard and reports what it found. Two statements, so the second's snapshot is taken
    /// once the lock is held and sees every save committed by whoever held it before: the cap holds under
    /// parallel writes. In one batch, so one transaction, which holds the lock to its end.
    /// </summary>
    protected virtual async Task<SaveWriteResult> WriteSavedGameInOneTripAsync(string playerId, SavedGameInfo info, byte[] data, int maxGames,
        CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var batch = connection.CreateBatch();
        (string, object)[] player = [("player", playerId)];
        batch.BatchCommands.Add(BatchCommand(batch, "SELECT id FROM players WHERE id = @player FOR UPDATE", player));
        // The stored row is read from the statement's snapshot, so it is the row as it stood before the write:
        // the one that won when the guard refused this write.
        batch.BatchCommands.Add(BatchCommand(batch, """
            WITH room AS (
                SELECT EXISTS (SELECT 1 FROM saved_games WHERE player_id = @player AND name = @name)
                    OR (SELECT COUNT(*) FROM saved_games WHERE player_id = @player) < @max AS ok),
            written AS (
                INSERT INTO saved_games (player_id, name, data, played_seconds, description, written_ms)
                SELECT @player, @name, @data, @played, @description, @written FROM room WHERE ok
                ON CONFLICT (player_id, name) DO UPDATE SET
                    data = excluded.data, played_seconds = excluded.played_seconds,
                    description = excluded.description, written_ms = excluded.written_ms
                WHERE excluded.played_seconds >= saved_games.played_seconds
                RETURNING 1)
            SELECT room.ok, (SELECT COUNT(*) FROM written), s.name, s.played_seconds, s.description, s.written_ms
            FROM room LEFT JOIN saved_games s ON s.player_id = @player AND s.name = @name
            """,
            [("player", playerId), ("name", info.Name), ("data", data), ("played", info.PlayedSeconds),
                ("description", info.Description), ("written", info.Written.ToUnixTimeMilliseconds()), ("max", (long)maxGames)]));
        var started = DatabaseCalls.Start();
        try
        {
            await using var reader = await batch.ExecuteReaderAsync(cancel);
            // The lock's rows, then the write's one row.
            await reader.NextResultAsync(cancel);
            await reader.ReadAsync(cancel);
            if (!reader.GetBoolean(0)) return new SaveWriteResult(SaveWriteStatus.TooMany, null);
            if (reader.GetInt64(1) > 0) return new SaveWriteResult(SaveWriteStatus.Written, info);
            return new SaveWriteResult(SaveWriteStatus.Conflict, reader.IsDBNull(2)
                ? null
                : new SavedGameInfo(reader.GetString(2), reader.GetInt64(3), reader.GetString(4), FromMs(reader.GetInt64(5))));
        }
        finally
        {
            DatabaseCalls.End(started);
        }
    }

    /// <summary>A score in one statement that also asks whether the player is barred, and writes nothing if so.</summary>
    protected virtual async Task<bool> SubmitScoreInOneTripAsync(string playerId, string leaderboardId, long score, DateTimeOffset at,
        CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        return !Convert.ToBoolean(await ScalarAsync(connection, null, """
            WITH bar AS (SELECT EXISTS (SELECT 1 FROM board_bars WHERE player_id = @player) AS barred),
            written AS (
                INSERT INTO scores (leaderboard_id, player_id, score, written_ms)
                SELECT @board, @player, @score, @written FROM bar WHERE NOT barred
                ON CONFLICT (leaderboard_id, player_id) DO UPDATE SET score = excluded.score, written_ms = excluded.written_ms
                WHERE excluded.score > scores.score)
            SELECT barred FROM bar
            """, cancel, ("board", leaderboardId), ("player", playerId), ("score", score), ("written", at.ToUnixTimeMilliseconds())));
    }
}
