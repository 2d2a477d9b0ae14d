using System.Data.Common;

namespace Tovarix.Services.Storage;

// The leaderboard read through the score index and the counts per score band: a board of a million scores is
// never ranked whole, nor walked to rank one player.
public abstract partial class SqlServicesRepository
{
    // Each query below is one range of the index scores_by_rank (leaderboard_id, score DESC, written_ms, player_id),
    // read forwards or backwards; equal scores are ordered by who reached them first, then by player id.
    // A name the operator hid shows as HiddenName, to its own player too.
    private const string ShownName = "CASE WHEN p.name_hidden <> 0 THEN @hidden ELSE p.name END";
    private const string RankedColumns = "s.player_id, " + ShownName + ", s.score";

    public async Task<LeaderboardSlice> GetLeaderboardAsync(string leaderboardId, string playerId, int top, int around,
        CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var board = ("board", (object)leaderboardId);

        var topRows = await RankedRowsAsync(connection, "", "s.score DESC, s.written_ms, s.player_id", top, cancel, board);
        var topRanked = topRows.Select((r, i) => r with { Rank = i + 1 }).ToList();

        var found = await QueryAsync(connection, $"""
            SELECT s.score, s.written_ms, {ShownName} FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.leaderboard_id = @board AND s.player_id = @player
            """, r => (Score: r.GetInt64(0), Written: r.GetInt64(1), Name: r.GetString(2)), cancel, board, ("player", playerId),
            ("hidden", HiddenName));
        if (found.Count == 0) return new LeaderboardSlice(topRanked, [], null);
        var mine = found[0];

        var me = new (string, object)[] { board, ("score", mine.Score), ("written", mine.Written), ("player", playerId) };
        // Ahead of the player: a higher score, or the same score reached earlier (or at once by a lower id).
        const string sameAhead = "s.score = @score AND (s.written_ms < @written OR (s.written_ms = @written AND s.player_id < @player))";
        const string sameBehind = "s.score = @score AND (s.written_ms > @written OR (s.written_ms = @written AND s.player_id > @player))";
        // The bands above the player's are counted by their rows in score_bands; inside the player's band the
        // scores ahead are counted in the index, a range no wider than the band.
        var band = ScoreBands.Of(mine.Score);
        var ahead = Convert.ToInt64(await ScalarAsync(connection, null, $"""
            SELECT (SELECT COALESCE(SUM(b.entries), 0) FROM score_bands b WHERE b.leaderboard_id = @board AND b.band > @band)
                 + (SELECT COUNT(*) FROM scores s WHERE s.leaderboard_id = @board AND s.score > @score AND s.score <= @top)
                 + (SELECT COUNT(*) FROM scores s WHERE s.leaderboard_id = @board AND {sameAhead})
            """, cancel, [.. me, ("band", band), ("top", ScoreBands.Range(band).High)]));
        var rank = ahead + 1;

        // The nearest rows on each side, nearest first: the player's tie group, then the scores past it.
        var before = await RankedRowsAsync(connection, sameAhead, "s.written_ms DESC, s.player_id DESC", around, cancel, me);
        before.AddRange(await RankedRowsAsync(connection, "s.score > @score", "s.score, s.written_ms DESC, s.player_id DESC",
            around - before.Count, cancel, me));
        var after = await RankedRowsAsync(connection, sameBehind, "s.written_ms, s.player_id", around, cancel, me);
        after.AddRange(await RankedRowsAsync(connection, "s.score < @score", "s.score DESC, s.written_ms, s.player_id",
            around - after.Count, cancel, me));

        var player = new RankedScore(rank, playerId, mine.Name, mine.Score);
        var aroundRows = before.Select((r, i) => r with { Rank = rank - 1 - i }).Reverse().ToList();
        if (around >= 0) aroundRows.Add(player);
        aroundRows.AddRange(after.Select((r, i) => r with { Rank = rank + 1 + i }));
        return new LeaderboardSlice(topRanked, aroundRows, player);
    }
    /// <summary>Up to <paramref name="limit"/> rows of the board in the order given, players joined for those rows only.</summary>
    private static async Task<List<RankedScore>> RankedRowsAsync(DbConnection connection, string where, string order, int limit,
        CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        if (limit <= 0) return [];
        var condition = where.Length == 0 ? "" : " AND " + where;
        // The inner query walks the index and stops at the limit; the join then touches only the rows kept.
        return await QueryAsync(connection, $"""
            SELECT {RankedColumns} FROM (
                SELECT s.player_id, s.score, s.written_ms FROM scores s
                WHERE s.leaderboard_id = @board{condition}
                ORDER BY {order} LIMIT @limit) s
            JOIN players p ON p.id = s.player_id
            ORDER BY {order}
            """, r => new RankedScore(0, r.GetString(0), r.GetString(1), r.GetInt64(2)), cancel,
            [.. parameters, ("limit", (long)limit), ("hidden", HiddenName)]);
    }
}
