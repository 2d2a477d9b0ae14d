namespace Tovarix.Services.Storage;

// Tokens that expire when unused and that their player can replace.
public abstract partial class SqlServicesRepository
{
    private const long DayMs = 24 * 60 * 60 * 1000L;

    public async Task<PlayerRecord?> AuthenticateAsync(string tokenHash, DateTimeOffset now, DateTimeOffset? usedSince,
        CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var rows = await QueryAsync(connection, "SELECT id, name, created_ms, token_used_ms FROM players WHERE token_hash = @hash",
            r => (Player: new PlayerRecord(r.GetString(0), r.GetString(1), FromMs(r.GetInt64(2))), Used: r.GetInt64(3)), cancel,
            ("hash", tokenHash));
        if (rows.Count == 0) return null;
        var (player, used) = rows[0];
        // 0: not used since tokens were dated; the expiry counts from this use.
        if (used != 0 && usedSince is { } since && used < since.ToUnixTimeMilliseconds()) return null;
        var at = now.ToUnixTimeMilliseconds();
        if (at - used >= DayMs)
            await ExecuteAsync(connection, null,
                "UPDATE players SET token_used_ms = @at WHERE id = @id AND token_hash = @hash AND token_used_ms < @at", cancel,
                ("at", at), ("id", player.Id), ("hash", tokenHash));
        return player;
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
