using System.Data.Common;

namespace Tovarix.Services.Storage;

// Tokens that expire when unused and that their player can replace. Every computer of a player has a token of
// its own, so both act on the computer the token belongs to.
public abstract partial class SqlServicesRepository
{
    private const long DayMs = 24 * 60 * 60 * 1000L;
    private const long MinuteMs = 60 * 1000L;

    public async Task<bool> NoteTokenUseAsync(string tokenHash, DateTimeOffset now, DateTimeOffset? usedSince,
        CancellationToken cancel = default)
    {
        var rows = await ReadAsync(connection => QueryAsync(connection, "SELECT token_used_ms, last_seen_ms FROM computers WHERE token_hash = @hash",
            r => (Used: r.GetInt64(0), Seen: r.GetInt64(1)), cancel, ("hash", tokenHash)), cancel);
        return rows.Count == 0 || await NoteUseAsync(tokenHash, rows[0].Used, rows[0].Seen, now, usedSince, cancel);
    }

    public async Task<PlayerRecord?> AuthenticateTokenAsync(string tokenHash, DateTimeOffset now, DateTimeOffset? usedSince,
        CancellationToken cancel = default)
    {
        // The player and the token's dates in one query: every call a player makes starts here.
        var rows = await ReadAsync(connection => QueryAsync(connection, TokenQuery, ReadToken, cancel, ("hash", tokenHash)), cancel);
        if (rows.Count == 0) return null;
        var (player, used, seen) = rows[0];
        return await NoteUseAsync(tokenHash, used, seen, now, usedSince, cancel) ? player : null;
    }

    // The player of a token and the token's dates; a read that checks its own token sends it in its first trip.
    private const string TokenQuery = """
        SELECT p.id, p.name, p.created_ms, c.token_used_ms, c.last_seen_ms
        FROM computers c JOIN players p ON p.id = c.player_id WHERE c.token_hash = @hash
        """;

    // The player a token names, inside a read's statement in place of a known player's id.
    private const string TokenPlayer = "(SELECT c.player_id FROM computers c WHERE c.token_hash = @hash)";

    private readonly record struct TokenRow(PlayerRecord Player, long Used, long Seen);

    private static TokenRow ReadToken(DbDataReader r) =>
        new(new PlayerRecord(r.GetString(0), r.GetString(1), FromMs(r.GetInt64(2))), r.GetInt64(3), r.GetInt64(4));

    // 0: not used since tokens were dated; the expiry counts from this use.
    private static bool Unexpired(long used, DateTimeOffset? usedSince) =>
        used == 0 || usedSince is not { } since || used >= since.ToUnixTimeMilliseconds();

    /// <summary>
    /// Whether each statement is a round trip to another process (PostgreSQL): a read that checks its own token
    /// then sends the check in the same trip as its first statement.
    /// </summary>
    private bool ChecksTokenInTheReadsTrip => WritesInOneTrip && ReadsBoardInTwoTrips;

    /// <summary>
    /// The player of a token, checked as <see cref="AuthenticateTokenAsync"/> checks it, and their saved games;
    /// null and none for a token that fails. Where trips cost (PostgreSQL), one trip: the list names its player
    /// through the token, and is dropped unless the token passes.
    /// </summary>
    public async Task<(PlayerRecord? Player, IReadOnlyList<SavedGameInfo> Games)> ListSavedGamesForTokenAsync(string tokenHash,
        DateTimeOffset now, DateTimeOffset? usedSince, CancellationToken cancel = default)
    {
        if (!ChecksTokenInTheReadsTrip)
        {
            var known = await AuthenticateTokenAsync(tokenHash, now, usedSince, cancel);
            return known is null ? (null, []) : (known, await ListSavedGamesAsync(known.Id, cancel));
        }
        var (tokens, games) = await ReadAsync(connection => QueryTogetherAsync(connection, TokenQuery, ReadToken,
            $"SELECT name, played_seconds, description, written_ms FROM saved_games WHERE player_id = {TokenPlayer} ORDER BY written_ms DESC, name",
            ReadInfo, cancel, [("hash", tokenHash)], ("hash", tokenHash)), cancel);
        var player = await PassedAsync(tokenHash, tokens, now, usedSince, cancel);
        return player is null ? (null, []) : (player, games);
    }

    /// <summary>The token's player if it passes, its use noted; called once the read has let its connection go.</summary>
    private async Task<PlayerRecord?> PassedAsync(string tokenHash, List<TokenRow> tokens, DateTimeOffset now, DateTimeOffset? usedSince,
        CancellationToken cancel)
    {
        if (tokens.Count == 0) return null;
        var (player, used, seen) = tokens[0];
        return await NoteUseAsync(tokenHash, used, seen, now, usedSince, cancel) ? player : null;
    }

    /// <summary>Two queries in one round trip, each row of each turned into a value.</summary>
    private static async Task<(List<A> First, List<B> Second)> QueryTogetherAsync<A, B>(DbConnection connection,
        string firstSql, Func<DbDataReader, A> readFirst, string secondSql, Func<DbDataReader, B> readSecond,
        CancellationToken cancel, (string Name, object Value)[] firstParameters, params (string Name, object Value)[] secondParameters)
    {
        List<A> first = [];
        List<B> second = [];
        await QueryBatchAsync(connection, cancel, (firstSql, firstParameters, r => first.Add(readFirst(r))),
            (secondSql, secondParameters, r => second.Add(readSecond(r))));
        return (first, second);
    }

    /// <summary>Queries in one round trip, each row of each handed to its own <c>Row</c>.</summary>
    private static async Task QueryBatchAsync(DbConnection connection, CancellationToken cancel,
        params (string Sql, (string Name, object Value)[] Parameters, Action<DbDataReader> Row)[] queries)
    {
        await using var batch = connection.CreateBatch();
        foreach (var (sql, parameters, _) in queries) batch.BatchCommands.Add(BatchCommand(batch, sql, parameters));
        var started = DatabaseCalls.Start();
        try
        {
            await using var reader = await batch.ExecuteReaderAsync(cancel);
            for (var i = 0; i < queries.Length; i++)
            {
                if (i > 0) await reader.NextResultAsync(cancel);
                while (await reader.ReadAsync(cancel)) queries[i].Row(reader);
            }
        }
        finally
        {
            DatabaseCalls.End(started);
        }
    }

    private async Task<bool> NoteUseAsync(string tokenHash, long last, long seen, DateTimeOffset now, DateTimeOffset? usedSince,
        CancellationToken cancel)
    {
        if (!Unexpired(last, usedSince)) return false;
        var at = now.ToUnixTimeMilliseconds();
        // The token's date moves at most once a day; when the computer was last seen, at most once a minute.
        // A write like any other: on SQLite through the one writer, not beside it on the file's lock.
        if (at - last >= DayMs || at - seen >= MinuteMs)
            await WriteAsync(null, (connection, transaction, token) => ExecuteAsync(connection, transaction, """
                UPDATE computers SET
                    token_used_ms = CASE WHEN @at - token_used_ms >= @day THEN @at ELSE token_used_ms END,
                    last_seen_ms = CASE WHEN last_seen_ms < @at THEN @at ELSE last_seen_ms END
                WHERE token_hash = @hash
                """, token, ("at", at), ("day", DayMs), ("hash", tokenHash)), cancel);
        return true;
    }

    public async Task<bool> ReplaceTokenAsync(string playerId, string oldTokenHash, string newTokenHash, DateTimeOffset now,
        CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // One statement: of two replacements racing with the same old token, only one finds it.
        return await ExecuteAsync(connection, null,
            "UPDATE computers SET token_hash = @new, token_used_ms = @at WHERE player_id = @id AND token_hash = @old", cancel,
            ("new", newTokenHash), ("at", now.ToUnixTimeMilliseconds()), ("id", playerId), ("old", oldTokenHash)) > 0;
    }
}
