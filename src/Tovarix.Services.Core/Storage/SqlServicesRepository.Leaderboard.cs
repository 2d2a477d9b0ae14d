using System.Globalization;

namespace Tovarix.Services.Storage;

// The leaderboard read through the score index and the counts per score band: a board of a million scores is
// never ranked whole, nor walked to rank one player.
public abstract partial class SqlServicesRepository
{
    // Each range below is one range of the index scores_by_rank (leaderboard_id, score DESC, written_ms, player_id),
    // read forwards or backwards; equal scores are ordered by who reached them first, then by player id.
    // A name the operator hid shows as HiddenName, to its own player too.
    private const string ShownName = "CASE WHEN p.name_hidden <> 0 THEN @hidden ELSE p.name END";
    // Ahead of the player: a higher score, or the same score reached earlier (or at once by a lower id).
    private const string SameAhead = "s.score = @score AND (s.written_ms < @written OR (s.written_ms = @written AND s.player_id < @player))";
    private const string SameBehind = "s.score = @score AND (s.written_ms > @written OR (s.written_ms = @written AND s.player_id > @player))";

    // The parts of the two queries' rows: each range's rows come back under its number, in its order.
    private const int TopPart = 0, MinePart = 1, RankPart = 2, TiedAheadPart = 3, AheadPart = 4, TiedBehindPart = 5, BehindPart = 6;

    private static readonly string FirstQuery = $"""
        SELECT * FROM (
            {Range(TopPart, "", "s.score DESC, s.written_ms, s.player_id", "@top")}
            UNION ALL
            SELECT {MinePart}, 0, s.player_id, {ShownName}, s.score, s.written_ms FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.leaderboard_id = @board AND s.player_id = @player) u
        ORDER BY 1, 2
        """;

    // The bands above the player's are counted by their rows in score_bands; inside the player's band the
    // scores ahead are counted in the index, a range no wider than the band. Then the nearest rows on each
    // side, nearest first: the player's tie group, and the scores past it.
    private static readonly string SecondQuery = $"""
        SELECT * FROM (
            SELECT {RankPart}, 0, '', '', CAST(
                (SELECT COALESCE(SUM(b.entries), 0) FROM score_bands b WHERE b.leaderboard_id = @board AND b.band > @band)
                + (SELECT COUNT(*) FROM scores s WHERE s.leaderboard_id = @board AND s.score > @score AND s.score <= @high)
                + (SELECT COUNT(*) FROM scores s WHERE s.leaderboard_id = @board AND {SameAhead}) AS BIGINT), 0
            UNION ALL
            {Range(TiedAheadPart, SameAhead, "s.written_ms DESC, s.player_id DESC", "@around")}
            UNION ALL
            {Range(AheadPart, "s.score > @score", "s.score, s.written_ms DESC, s.player_id DESC", "@around")}
            UNION ALL
            {Range(TiedBehindPart, SameBehind, "s.written_ms, s.player_id", "@around")}
            UNION ALL
            {Range(BehindPart, "s.score < @score", "s.score DESC, s.written_ms, s.player_id", "@around")}) u
        ORDER BY 1, 2
        """;

    /// <summary>
    /// The board's top and the rows around the player in two round trips: the top with the player's own row,
    /// then the player's rank with the neighbours on either side.
    /// </summary>
    public async Task<LeaderboardSlice> GetLeaderboardAsync(string leaderboardId, string playerId, int top, int around,
        CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var board = ("board", (object)leaderboardId);
        var hidden = ("hidden", (object)HiddenName);

        var first = await QueryAsync(connection, FirstQuery, ReadPart, cancel, board, ("player", playerId), ("top", (long)top), hidden);
        var topRanked = first.Where(r => r.Part == TopPart).Select((r, i) => r.Row with { Rank = i + 1 }).ToList();
        var own = first.FindIndex(r => r.Part == MinePart);
        if (own < 0) return new LeaderboardSlice(topRanked, [], null);
        var (_, mine, written) = first[own];

        var band = ScoreBands.Of(mine.Score);
        var second = await QueryAsync(connection, SecondQuery, ReadPart, cancel, board, ("player", playerId), hidden,
            ("score", mine.Score), ("written", written), ("band", band),
            ("high", ScoreBands.Range(band).High), ("around", (long)Math.Max(around, 0)));
        var rank = second.Single(r => r.Part == RankPart).Row.Score + 1;
        List<RankedScore> Nearest(int tied, int past) =>
            [.. second.Where(r => r.Part == tied).Concat(second.Where(r => r.Part == past)).Take(around).Select(r => r.Row)];
        var before = Nearest(TiedAheadPart, AheadPart);
        var after = Nearest(TiedBehindPart, BehindPart);

        var player = mine with { Rank = rank };
        var aroundRows = before.Select((r, i) => r with { Rank = rank - 1 - i }).Reverse().ToList();
        if (around >= 0) aroundRows.Add(player);
        aroundRows.AddRange(after.Select((r, i) => r with { Rank = rank + 1 + i }));
        return new LeaderboardSlice(topRanked, aroundRows, player);
    }

    private static (int Part, RankedScore Row, long Written) ReadPart(System.Data.Common.DbDataReader r) =>
        (Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture),
            new RankedScore(0, r.GetString(2), r.GetString(3), Convert.ToInt64(r.GetValue(4), CultureInfo.InvariantCulture)),
            Convert.ToInt64(r.GetValue(5), CultureInfo.InvariantCulture));

    /// <summary>
    /// Up to <paramref name="limit"/> rows of the board in the order given, numbered in that order under
    /// <paramref name="part"/>, players joined for those rows only.
    /// </summary>
    private static string Range(int part, string where, string order, string limit)
    {
        var condition = where.Length == 0 ? "" : " AND " + where;
        // The inner query walks the index and stops at the limit; the join then touches only the rows kept.
        return $"""
            SELECT {part}, ROW_NUMBER() OVER (ORDER BY {order}), s.player_id, {ShownName}, s.score, s.written_ms FROM (
                SELECT s.player_id, s.score, s.written_ms FROM scores s
                WHERE s.leaderboard_id = @board{condition}
                ORDER BY {order} LIMIT {limit}) s
            JOIN players p ON p.id = s.player_id
            """;
    }
}
