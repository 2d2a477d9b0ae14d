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
        var rows = await ReadAsync(connection => QueryAsync(connection, """
            SELECT p.id, p.name, p.created_ms, c.token_used_ms, c.last_seen_ms
            FROM computers c JOIN players p ON p.id = c.player_id WHERE c.token_hash = @hash
            """, r => (new PlayerRecord(r.GetString(0), r.GetString(1), FromMs(r.GetInt64(2))), r.GetInt64(3), r.GetInt64(4)),
            cancel, ("hash", tokenHash)), cancel);
        if (rows.Count == 0) return null;
        var (player, used, seen) = rows[0];
        return await NoteUseAsync(tokenHash, used, seen, now, usedSince, cancel) ? player : null;
    }

    private async Task<bool> NoteUseAsync(string tokenHash, long last, long seen, DateTimeOffset now, DateTimeOffset? usedSince,
        CancellationToken cancel)
    {
        // 0: not used since tokens were dated; the expiry counts from this use.
        if (last != 0 && usedSince is { } since && last < since.ToUnixTimeMilliseconds()) return false;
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
