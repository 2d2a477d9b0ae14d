/*
 * Stores the server's identity, the players' computers under their token hashes, and the
 * short-lived link codes that name a player. AddLinkCodeAsync writes a code and ClaimLinkCodeAsync
 * spends it, answering with the player's id; the claim itself adds no computer, which is
 * AddComputerAsync's work. Each public method opens its own connection, and only adding a link
 * code runs in a transaction. Times are stored as Unix milliseconds, so anything finer is lost.
 */
using System.Data.Common;

namespace Tovarix.Services.Storage;

// The server's identity, the players' computers and the link codes, in the same plain SQL.
public abstract partial class SqlServicesRepository : IComputersRepository
{
    public async Task<string> GetServerIdAsync(string candidate, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // Several servers on one database starting at once all end up with the identity the first one wrote.
        await ExecuteAsync(connection, null, "INSERT INTO server_identity (slot, id) VALUES (1, @id) ON CONFLICT (slot) DO NOTHING",
            cancel, ("id", candidate));
        // Read back rather than answering with the candidate, which the insert ignores when slot 1
        // is already filled.
        return Convert.ToString(await ScalarAsync(connection, null, "SELECT id FROM server_identity WHERE slot = 1", cancel))!;
    }

    public async Task AddComputerAsync(ComputerRecord computer, string tokenHash, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await InsertComputerAsync(connection, null, computer, tokenHash, cancel);
    }

    private const string InsertComputerSql = """
        INSERT INTO computers (token_hash, id, player_id, name, first_seen_ms, last_seen_ms, token_used_ms)
        VALUES (@hash, @id, @player, @name, @first, @last, @last)
        """;

    private static (string, object)[] ComputerParameters(ComputerRecord computer, string tokenHash) =>
        [("hash", tokenHash), ("id", computer.Id), ("player", computer.PlayerId), ("name", computer.Name),
            ("first", computer.FirstSeen.ToUnixTimeMilliseconds()), ("last", computer.LastSeen.ToUnixTimeMilliseconds())];

    /// <summary>
    /// With a null transaction the insert stands alone; given one, it commits or rolls back with
    /// the caller's other statements.
    /// </summary>
    private static Task InsertComputerAsync(DbConnection connection, DbTransaction? transaction, ComputerRecord computer,
        string tokenHash, CancellationToken cancel) =>
        ExecuteAsync(connection, transaction, InsertComputerSql, cancel, ComputerParameters(computer, tokenHash));

    /// <summary>
    /// The id breaks ties between computers first seen in the same millisecond, so the list keeps a
    /// stable order.
    /// </summary>
    public async Task<IReadOnlyList<ComputerRecord>> ListComputersAsync(string playerId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await QueryAsync(connection,
            "SELECT id, player_id, name, first_seen_ms, last_seen_ms FROM computers WHERE player_id = @player ORDER BY first_seen_ms, id",
            ReadComputer, cancel, ("player", playerId));
    }

    /// <summary>
    /// Null when no computer has this hash. The lookup writes nothing, so it does not move the
    /// last-seen time.
    /// </summary>
    public async Task<ComputerRecord?> FindComputerByTokenHashAsync(string tokenHash, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var rows = await QueryAsync(connection,
            "SELECT id, player_id, name, first_seen_ms, last_seen_ms FROM computers WHERE token_hash = @hash",
            ReadComputer, cancel, ("hash", tokenHash));
        return rows.FirstOrDefault();
    }

    /// <summary>
    /// A hash that matches no computer changes nothing and raises no error.
    /// </summary>
    public async Task RenameComputerAsync(string tokenHash, string name, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await ExecuteAsync(connection, null, "UPDATE computers SET name = @name WHERE token_hash = @hash", cancel,
            ("name", name), ("hash", tokenHash));
    }

    /// <summary>
    /// The player is part of the condition, so another player's computer id deletes nothing and
    /// gives false.
    /// </summary>
    public async Task<bool> DeleteComputerAsync(string playerId, string computerId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await ExecuteAsync(connection, null, "DELETE FROM computers WHERE player_id = @player AND id = @id", cancel,
            ("player", playerId), ("id", computerId)) > 0;
    }

    public async Task<bool> AddLinkCodeAsync(string playerId, string selectorHash, string codeHash, DateTimeOffset now, DateTimeOffset expires,
        CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // Clears the player's earlier codes, expired or not, and everyone's expired ones. This
        // must precede the insert, or an old row could still hold the selector and block the new
        // code.
        await ExecuteAsync(connection, transaction, "DELETE FROM link_codes WHERE player_id = @player OR expires_ms < @now", cancel,
            ("player", playerId), ("now", now.ToUnixTimeMilliseconds()));
        var added = await ExecuteAsync(connection, transaction, """
            INSERT INTO link_codes (selector_hash, code_hash, player_id, expires_ms, failures)
            VALUES (@selector, @code, @player, @expires, 0)
            ON CONFLICT (selector_hash) DO NOTHING
            """, cancel, ("selector", selectorHash), ("code", codeHash), ("player", playerId),
            ("expires", expires.ToUnixTimeMilliseconds())) > 0;
        // Committed even when the selector was taken: the deletes stand, so after false the
        // player's earlier codes are gone too.
        await transaction.CommitAsync(cancel);
        return added;
    }

    public async Task<(LinkClaimOutcome Outcome, string? PlayerId)> ClaimLinkCodeAsync(string selectorHash, string codeHash,
        DateTimeOffset now, int maxFailures, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var ms = now.ToUnixTimeMilliseconds();
        // Looked up by the selector alone, so that a wrong code can be told from an unknown one
        // and counted. A code expiring at 5000 is already refused when now is 5000, though
        // AddLinkCodeAsync clears it only from 5001.
        var rows = await QueryAsync(connection,
            "SELECT code_hash, player_id FROM link_codes WHERE selector_hash = @selector AND expires_ms > @now",
            r => (Hash: r.GetString(0), Player: r.GetString(1)), cancel, ("selector", selectorHash), ("now", ms));
        if (rows.Count == 0) return (LinkClaimOutcome.Unknown, null);
        var (hash, player) = rows[0];
        if (!string.Equals(hash, codeHash, StringComparison.Ordinal))
        {
            // Added up in the database, not from a value read earlier, so wrong tries arriving
            // together each count.
            await ExecuteAsync(connection, null, "UPDATE link_codes SET failures = failures + 1 WHERE selector_hash = @selector", cancel,
                ("selector", selectorHash));
            // With maxFailures 3 the third wrong try deletes the row; it still answers Wrong, and
            // later tries get Unknown, even with the right code.
            await ExecuteAsync(connection, null, "DELETE FROM link_codes WHERE selector_hash = @selector AND failures >= @max", cancel,
                ("selector", selectorHash), ("max", maxFailures));
            return (LinkClaimOutcome.Wrong, null);
        }
        // Only the claim whose delete removed the row wins, however many arrive together.
        var taken = await ExecuteAsync(connection, null,
            "DELETE FROM link_codes WHERE selector_hash = @selector AND code_hash = @code AND expires_ms > @now", cancel,
            ("selector", selectorHash), ("code", codeHash), ("now", ms));
        // Nothing deleted means the row went or expired after it was read, so the player read
        // above is not given out.
        return taken > 0 ? (LinkClaimOutcome.Claimed, player) : (LinkClaimOutcome.Unknown, null);
    }

    /// <summary>
    /// Reads by position: queries using it must select id, player_id, name, first_seen_ms and
    /// last_seen_ms in that order.
    /// </summary>
    private static ComputerRecord ReadComputer(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3)),
            DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(4)));
}
