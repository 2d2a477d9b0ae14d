namespace Tovarix.Services.Storage;

// Tokens that expire when unused and that their player can replace.
public abstract partial class SqlServicesRepository
{
    private const long DayMs = 24 * 60 * 60 * 1000L;

    public async Task<bool> NoteTokenUseAsync(string tokenHash, DateTimeOffset now, DateTimeOffset? usedSince,
        CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var used = await ScalarAsync(connection, null, "SELECT token_used_ms FROM players WHERE token_hash = @hash", cancel,
            ("hash", tokenHash));
        if (used is null or DBNull) return true;
        var last = Convert.ToInt64(used);
        // 0: not used since tokens were dated; the expiry counts from this use.
        if (last != 0 && usedSince is { } since && last < since.ToUnixTimeMilliseconds()) return false;
        var at = now.ToUnixTimeMilliseconds();
        if (at - last >= DayMs)
            await ExecuteAsync(connection, null,
                "UPDATE players SET token_used_ms = @at WHERE token_hash = @hash AND token_used_ms < @at", cancel,
                ("at", at), ("hash", tokenHash));
        return true;
    }

    public async Task<bool> ReplaceTokenAsync(string playerId, string oldTokenHash, string newTokenHash, DateTimeOffset now,
        CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // One statement: of two replacements racing with the same old token, only one finds it.
        return await ExecuteAsync(connection, null,
            "UPDATE players SET token_hash = @new, token_used_ms = @at WHERE id = @id AND token_hash = @old", cancel,
            ("new", newTokenHash), ("at", now.ToUnixTimeMilliseconds()), ("id", playerId), ("old", oldTokenHash)) > 0;
    }
}
