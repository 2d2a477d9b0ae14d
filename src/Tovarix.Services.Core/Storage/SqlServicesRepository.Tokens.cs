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
        await using var connection = await OpenAsync(cancel);
        var rows = await QueryAsync(connection, "SELECT token_used_ms, last_seen_ms FROM computers WHERE token_hash = @hash",
            r => (Used: r.GetInt64(0), Seen: r.GetInt64(1)), cancel, ("hash", tokenHash));
        if (rows.Count == 0) return true;
        var (last, seen) = rows[0];
        // 0: not used since tokens were dated; the expiry counts from this use.
        if (last != 0 && usedSince is { } since && last < since.ToUnixTimeMilliseconds()) return false;
        var at = now.ToUnixTimeMilliseconds();
        // The token's date moves at most once a day; when the computer was last seen, at most once a minute.
        if (at - last >= DayMs || at - seen >= MinuteMs)
            await ExecuteAsync(connection, null, """
                UPDATE computers SET
                    token_used_ms = CASE WHEN @at - token_used_ms >= @day THEN @at ELSE token_used_ms END,
                    last_seen_ms = CASE WHEN last_seen_ms < @at THEN @at ELSE last_seen_ms END
                WHERE token_hash = @hash
                """, cancel, ("at", at), ("day", DayMs), ("hash", tokenHash));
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
