namespace Tovarix.Services.Storage;

/// <summary>A row of a board as the operator sees it: the real name, whether it is hidden, whether the player is barred.</summary>
public sealed record ModeratedScore(long Rank, string PlayerId, string Name, bool NameHidden, bool Barred, long Score);

/// <summary>A player as the operator finds them.</summary>
public sealed record PlayerSummary(string Id, string Name, DateTimeOffset Created, bool NameHidden, bool Barred, DateTimeOffset? LastSeen);

/// <summary>A saved game's size and played time, without its content.</summary>
public sealed record SavedGameSize(string Name, long Bytes, long PlayedSeconds, DateTimeOffset Written);

/// <summary>Players seen and new on one day (UTC).</summary>
public sealed record DayCount(DateOnly Day, long Active, long New);

/// <summary>Analytics events of one name on one day (UTC).</summary>
public sealed record EventDayCount(DateOnly Day, string Name, long Count);

// What the operator's console reads and changes: boards, players, activity and analytics by day.
public abstract partial class SqlServicesRepository
{
    /// <summary>The name shown on the boards in place of a hidden one.</summary>
    public const string HiddenName = "Comrade ***";

    public async Task<IReadOnlyList<ModeratedScore>> ReadBoardForOperatorAsync(string leaderboardId, int top, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await QueryAsync(connection, """
            SELECT ROW_NUMBER() OVER (ORDER BY s.score DESC, s.written_ms, s.player_id), s.player_id, p.name, p.name_hidden,
                   CASE WHEN b.player_id IS NULL THEN 0 ELSE 1 END, s.score
            FROM scores s JOIN players p ON p.id = s.player_id LEFT JOIN board_bars b ON b.player_id = s.player_id
            WHERE s.leaderboard_id = @board
            ORDER BY s.score DESC, s.written_ms, s.player_id
            LIMIT @top
            """, r => new ModeratedScore(r.GetInt64(0), r.GetString(1), r.GetString(2), Convert.ToInt64(r.GetValue(3)) != 0,
                Convert.ToInt64(r.GetValue(4)) != 0, r.GetInt64(5)), cancel, ("board", leaderboardId), ("top", (long)top));
    }

    /// <returns>False when the player had no score there.</returns>
    public async Task<bool> RemoveScoreAsync(string leaderboardId, string playerId, CancellationToken cancel = default)
    {
        try
        {
            return await WriteAsync(null, (connection, transaction, token) => ExecuteAsync(connection, transaction,
                "DELETE FROM scores WHERE leaderboard_id = @board AND player_id = @player", token,
                ("board", leaderboardId), ("player", playerId)), cancel) > 0;
        }
        finally
        {
            BoardTops.BoardChanged(leaderboardId);
        }
    }

    public async Task<bool> SetNameHiddenAsync(string playerId, bool hidden, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var found = await ExecuteAsync(connection, null, "UPDATE players SET name_hidden = @hidden WHERE id = @id", cancel,
            ("hidden", hidden ? 1L : 0L), ("id", playerId)) > 0;
        BoardTops.EveryBoardChanged();
        return found;
    }

    /// <summary>Bars a player from every board (their scores go, later ones are refused), or lifts the bar.</summary>
    public async Task SetBarredAsync(string playerId, bool barred, DateTimeOffset at, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        if (barred)
        {
            await ExecuteAsync(connection, transaction, """
                INSERT INTO board_bars (player_id, at_ms) SELECT id, @at FROM players WHERE id = @player
                ON CONFLICT (player_id) DO NOTHING
                """, cancel, ("player", playerId), ("at", at.ToUnixTimeMilliseconds()));
            await ExecuteAsync(connection, transaction, "DELETE FROM scores WHERE player_id = @player", cancel, ("player", playerId));
        }
        else
        {
            await ExecuteAsync(connection, transaction, "DELETE FROM board_bars WHERE player_id = @player", cancel, ("player", playerId));
        }
        await transaction.CommitAsync(cancel);
        BoardTops.EveryBoardChanged();
    }

    public async Task<bool> IsBarredFromBoardsAsync(string playerId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await ScalarAsync(connection, null, "SELECT 1 FROM board_bars WHERE player_id = @player", cancel, ("player", playerId)) is not null;
    }

    /// <summary>Players whose id is the text, or whose name contains it (any case), the newest first.</summary>
    public async Task<IReadOnlyList<PlayerSummary>> FindPlayersAsync(string text, int limit, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var pattern = "%" + text.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_").ToLowerInvariant() + "%";
        return await QueryAsync(connection, """
            SELECT p.id, p.name, p.created_ms, p.name_hidden, CASE WHEN b.player_id IS NULL THEN 0 ELSE 1 END,
                   (SELECT MAX(d.day) FROM player_days d WHERE d.player_id = p.id)
            FROM players p LEFT JOIN board_bars b ON b.player_id = p.id
            WHERE p.id = @text OR LOWER(p.name) LIKE @pattern ESCAPE '\'
            ORDER BY p.created_ms DESC, p.id
            LIMIT @limit
            """, ReadSummary, cancel, ("text", text), ("pattern", pattern), ("limit", (long)limit));
    }

    public async Task<PlayerSummary?> GetPlayerSummaryAsync(string playerId, CancellationToken cancel = default) =>
        (await FindPlayersAsync(playerId, 50, cancel)).FirstOrDefault(p => p.Id == playerId);

    public async Task<IReadOnlyList<SavedGameSize>> ListSavedGameSizesAsync(string playerId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await QueryAsync(connection, $"""
            SELECT name, {LengthFunction}(data), played_seconds, written_ms FROM saved_games WHERE player_id = @player ORDER BY written_ms DESC, name
            """, r => new SavedGameSize(r.GetString(0), Convert.ToInt64(r.GetValue(1)), r.GetInt64(2), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3))),
            cancel, ("player", playerId));
    }

    /// <summary>Replaces the player's token hash with one no token has: every computer of theirs must sign in anew.</summary>
    public async Task<bool> RevokeTokenAsync(string playerId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        var found = await ExecuteAsync(connection, transaction, "UPDATE players SET token_hash = @revoked WHERE id = @id", cancel,
            ("revoked", "revoked " + Guid.NewGuid().ToString("N")), ("id", playerId)) > 0;
        // Each computer signs in with a token of its own: all of them go.
        await ExecuteAsync(connection, transaction, "DELETE FROM computers WHERE player_id = @id", cancel, ("id", playerId));
        await transaction.CommitAsync(cancel);
        return found;
    }

    public async Task DeleteConfigValueAsync(string key, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await ExecuteAsync(connection, null, "DELETE FROM remote_config WHERE key = @key", cancel, ("key", key));
    }

    /// <summary>Notes that a player was seen on a day (UTC); seeing them again that day changes nothing.</summary>
    public async Task NoteActiveAsync(string playerId, DateTimeOffset at, CancellationToken cancel = default)
    {
        await WriteAsync(null, (connection, transaction, token) => ExecuteAsync(connection, transaction,
            "INSERT INTO player_days (player_id, day) VALUES (@player, @day) ON CONFLICT DO NOTHING", token,
            ("player", playerId), ("day", at.ToUnixTimeMilliseconds() / DayMs)), cancel);
    }

    /// <summary>Active players (seen, or new) and new players for each of the <paramref name="days"/> days up to <paramref name="today"/>.</summary>
    public async Task<IReadOnlyList<DayCount>> CountDaysAsync(DateOnly today, int days, CancellationToken cancel = default)
    {
        var last = DayNumber(today);
        var first = last - days + 1;
        await using var connection = await OpenAsync(cancel);
        var active = (await QueryAsync(connection, """
            SELECT day, COUNT(DISTINCT player_id) FROM (
                SELECT day, player_id FROM player_days WHERE day BETWEEN @first AND @last
                UNION SELECT created_ms / 86400000, id FROM players WHERE created_ms >= @from) seen
            WHERE day BETWEEN @first AND @last GROUP BY day
            """, r => (Day: Convert.ToInt64(r.GetValue(0)), Count: Convert.ToInt64(r.GetValue(1))), cancel,
            ("first", first), ("last", last), ("from", first * DayMs))).ToDictionary(r => r.Day, r => r.Count);
        var created = (await QueryAsync(connection, """
            SELECT created_ms / 86400000, COUNT(*) FROM players WHERE created_ms >= @from GROUP BY created_ms / 86400000
            """, r => (Day: Convert.ToInt64(r.GetValue(0)), Count: Convert.ToInt64(r.GetValue(1))), cancel,
            ("from", first * DayMs))).ToDictionary(r => r.Day, r => r.Count);
        return Enumerable.Range(0, days).Select(i => first + i)
            .Select(d => new DayCount(FromDayNumber(d), active.GetValueOrDefault(d), created.GetValueOrDefault(d))).ToList();
    }

    /// <summary>Distinct players seen (or new) in the <paramref name="days"/> days up to <paramref name="today"/>.</summary>
    public async Task<long> CountActiveAsync(DateOnly today, int days, CancellationToken cancel = default)
    {
        var last = DayNumber(today);
        var first = last - days + 1;
        await using var connection = await OpenAsync(cancel);
        return Convert.ToInt64(await ScalarAsync(connection, null, """
            SELECT COUNT(DISTINCT player_id) FROM (
                SELECT player_id FROM player_days WHERE day BETWEEN @first AND @last
                UNION SELECT id FROM players WHERE created_ms >= @from) seen
            """, cancel, ("first", first), ("last", last), ("from", first * DayMs)));
    }

    /// <summary>Events per day (by when they happened, UTC) and name over the <paramref name="days"/> days up to <paramref name="today"/>.</summary>
    public async Task<IReadOnlyList<EventDayCount>> CountEventsByDayAsync(DateOnly today, int days, CancellationToken cancel = default)
    {
        var last = DayNumber(today);
        var first = last - days + 1;
        await using var connection = await OpenAsync(cancel);
        return await QueryAsync(connection, """
            SELECT time_ms / 86400000, name, COUNT(*) FROM analytics_events WHERE time_ms >= @from AND time_ms < @to
            GROUP BY time_ms / 86400000, name ORDER BY 1, 2
            """, r => new EventDayCount(FromDayNumber(Convert.ToInt64(r.GetValue(0))), r.GetString(1), Convert.ToInt64(r.GetValue(2))), cancel,
            ("from", first * DayMs), ("to", (last + 1) * DayMs));
    }

    /// <summary>The bytes the database takes, as the database itself reports them.</summary>
    public async Task<long> DatabaseBytesAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return Convert.ToInt64(await ScalarAsync(connection, null, DatabaseSizeQuery, cancel));
    }

    /// <summary>The function that gives a binary value's length.</summary>
    protected abstract string LengthFunction { get; }

    /// <summary>A query of one value: the database's size in bytes.</summary>
    protected abstract string DatabaseSizeQuery { get; }

    private static long DayNumber(DateOnly day) => day.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;

    private static DateOnly FromDayNumber(long day) => DateOnly.FromDateTime(DateTime.UnixEpoch).AddDays((int)day);

    private static PlayerSummary ReadSummary(System.Data.Common.DbDataReader r) => new(r.GetString(0), r.GetString(1),
        DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)), Convert.ToInt64(r.GetValue(3)) != 0, Convert.ToInt64(r.GetValue(4)) != 0,
        r.IsDBNull(5) ? null : DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(r.GetValue(5)) * DayMs));
}
