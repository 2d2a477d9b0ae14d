/*
 * Keeps the operator console's settings, sign-in sessions and audit entries in the database. Each
 * method opens its own connection and passes no transaction, so its statements take effect one by
 * one. A session lives under its token hash: adding one also clears out ended ones, finding one
 * checks its end against the time the caller passes in, and ending deletes the row. Times are
 * stored as Unix milliseconds, so they read back in UTC without any finer fraction.
 */
namespace Tovarix.Services.Storage;

/// <summary>A session of the operator's console: the hash of its cookie, its form token and its end.</summary>
public sealed record OperatorSession(string TokenHash, string Csrf, DateTimeOffset Expires);

/// <summary>One change the console made: when, by whom (the operator and their address), what and to what.</summary>
public sealed record AuditEntry(DateTimeOffset At, string Who, string Action, string Detail);

// The operator console's own rows: settings, sessions and the audit.
public abstract partial class SqlServicesRepository
{
    public async Task<string?> GetOperatorSettingAsync(string key, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // The cast turns a missing row into null, so null means the key was never set, while an
        // empty value comes back as an empty string.
        return await ScalarAsync(connection, null, "SELECT value FROM operator_settings WHERE key = @key", cancel, ("key", key)) as string;
    }

    public async Task SetOperatorSettingAsync(string key, string value, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // Insert and update are one statement, so two writers setting the same new key both
        // succeed and the later value stays.
        await ExecuteAsync(connection, null, """
            INSERT INTO operator_settings (key, value) VALUES (@key, @value)
            ON CONFLICT (key) DO UPDATE SET value = excluded.value
            """, cancel, ("key", key), ("value", value));
    }

    public async Task AddOperatorSessionAsync(OperatorSession session, DateTimeOffset now, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // Ended sessions are deleted only when a new one is added, so they can linger until then
        // and lookups must check the end themselves.
        await ExecuteAsync(connection, null, "DELETE FROM operator_sessions WHERE expires_ms < @now", cancel, ("now", now.ToUnixTimeMilliseconds()));
        await ExecuteAsync(connection, null, "INSERT INTO operator_sessions (token_hash, csrf, expires_ms) VALUES (@hash, @csrf, @expires)",
            cancel, ("hash", session.TokenHash), ("csrf", session.Csrf), ("expires", session.Expires.ToUnixTimeMilliseconds()));
    }

    /// <summary>The session of that hash unless it has ended.</summary>
    public async Task<OperatorSession?> FindOperatorSessionAsync(string tokenHash, DateTimeOffset now, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // The end itself is already too late: with an end of 1000, a lookup at 999 finds the
        // session and one at 1000 does not, though the cleanup deletes the row only from 1001.
        var rows = await QueryAsync(connection, "SELECT token_hash, csrf, expires_ms FROM operator_sessions WHERE token_hash = @hash AND expires_ms > @now",
            r => new OperatorSession(r.GetString(0), r.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2))), cancel,
            ("hash", tokenHash), ("now", now.ToUnixTimeMilliseconds()));
        // Null covers both an unknown hash and an ended session; the caller cannot tell them
        // apart.
        return rows.FirstOrDefault();
    }

    /// <summary>Ends one session, or every session when <paramref name="tokenHash"/> is null (a new password).</summary>
    public async Task EndOperatorSessionsAsync(string? tokenHash, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // Null widens the delete to the whole table, so pass it only on purpose; an unknown hash
        // deletes nothing and raises no error.
        if (tokenHash is null) await ExecuteAsync(connection, null, "DELETE FROM operator_sessions", cancel);
        else await ExecuteAsync(connection, null, "DELETE FROM operator_sessions WHERE token_hash = @hash", cancel, ("hash", tokenHash));
    }

    public async Task AddAuditAsync(AuditEntry entry, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await ExecuteAsync(connection, null, "INSERT INTO audit (at_ms, who, action, detail) VALUES (@at, @who, @action, @detail)", cancel,
            ("at", entry.At.ToUnixTimeMilliseconds()), ("who", entry.Who), ("action", entry.Action), ("detail", entry.Detail));
    }

    /// <summary>The latest <paramref name="limit"/> entries, newest first.</summary>
    public async Task<IReadOnlyList<AuditEntry>> ReadAuditAsync(int limit, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // Order follows the time given in each entry, not the order of insertion, and entries of
        // the same millisecond come in no fixed order.
        return await QueryAsync(connection, "SELECT at_ms, who, action, detail FROM audit ORDER BY at_ms DESC LIMIT @limit",
            r => new AuditEntry(DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(0)), r.GetString(1), r.GetString(2), r.GetString(3)),
            cancel, ("limit", limit));
    }
}
