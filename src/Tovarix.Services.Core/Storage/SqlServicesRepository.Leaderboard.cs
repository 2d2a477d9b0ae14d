using System.Data.Common;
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

    // The groups of the queries' rows: each range's rows come back under its number, in its order.
    private const int TopRows = 0, OwnRow = 1, RankRow = 2, TiedAheadRows = 3, AheadRows = 4, TiedBehindRows = 5, BehindRows = 6;

    private static readonly string MineQuery = $"""
        SELECT {OwnRow}, 0, s.player_id, {ShownName}, s.score, s.written_ms FROM scores s JOIN players p ON p.id = s.player_id
        WHERE s.leaderboard_id = @board AND s.player_id = @player
        """;

    private static readonly string TopQuery = RangeQuery(TopRows, "", "s.score DESC, s.written_ms, s.player_id", "@top", united: false);

    private static readonly string FirstQuery = $"""
        SELECT * FROM (
            {RangeQuery(TopRows, "", "s.score DESC, s.written_ms, s.player_id", "@top", united: true)}
            UNION ALL
            {MineQuery}) u
        ORDER BY 1, 2
        """;

    // The board's band counts, summed in memory (ScoreBandTotals) and kept like the top.
    private const string BandsQuery = "SELECT band, entries FROM score_bands WHERE leaderboard_id = @board";

    // The bands above the player's are summed from the kept band counts, or counted by their rows in score_bands
    // while another read loads them; inside the player's band the scores ahead are counted in the index, a range
    // no wider than the band, always fresh. Then the nearest rows on each side, nearest first: the player's tie
    // group, and the scores past it.
    private static string[] SecondQueries(bool united, bool bandsKept) =>
    [
        $"""
        SELECT {RankRow}, 0, '', '', CAST(
            {(bandsKept ? "" : "(SELECT COALESCE(SUM(b.entries), 0) FROM score_bands b WHERE b.leaderboard_id = @board AND b.band > @band) +")}
            (SELECT COUNT(*) FROM scores s WHERE s.leaderboard_id = @board AND s.score > @score AND s.score <= @high)
            + (SELECT COUNT(*) FROM scores s WHERE s.leaderboard_id = @board AND {SameAhead}) AS BIGINT), 0
        """,
        RangeQuery(TiedAheadRows, SameAhead, "s.written_ms DESC, s.player_id DESC", "@around", united),
        RangeQuery(AheadRows, "s.score > @score", "s.score, s.written_ms DESC, s.player_id DESC", "@around", united),
        RangeQuery(TiedBehindRows, SameBehind, "s.written_ms, s.player_id", "@around", united),
        RangeQuery(BehindRows, "s.score < @score", "s.score DESC, s.written_ms, s.player_id", "@around", united),
    ];

    // Indexed by whether the band counts are kept.
    private static readonly string[][] SeparateQueries = [SecondQueries(united: false, bandsKept: false), SecondQueries(united: false, bandsKept: true)];

    private static readonly string[] SecondQuery = [United(SecondQueries(united: true, bandsKept: false)), United(SecondQueries(united: true, bandsKept: true))];

    private static string United(string[] queries) => $"""
        SELECT * FROM (
            {string.Join("\nUNION ALL\n", queries)}) u
        ORDER BY 1, 2
        """;

    /// <summary>
    /// Whether the board is read in two round trips (the top with the player's own row, then the rank with the
    /// neighbours on either side, each a UNION ALL of ranges) or range by range. Over a network each trip
    /// costs more than the work; in SQLite, in the process, the ranges one by one cost a third of the unions.
    /// </summary>
    protected virtual bool ReadsBoardInTwoTrips => false;

    /// <summary>The boards' first rows this instance keeps for a moment; see <see cref="BoardTopCache"/>.</summary>
    public BoardTopCache BoardTops { get; set; } = new(BoardTopCache.DefaultBound, TimeProvider.System);

    public async Task<LeaderboardSlice> GetLeaderboardAsync(string leaderboardId, string playerId, int top, int around,
        CancellationToken cancel = default) =>
        (await ReadAsync(connection => ReadLeaderboardAsync(connection, leaderboardId, playerId, null, top, around, cancel), cancel)).Slice!;

    /// <summary>
    /// The player of a token, checked as <see cref="AuthenticateTokenAsync"/> checks it, and their view of the
    /// board; null and null for a token that fails. Where trips cost (PostgreSQL), the check goes in the read's
    /// first trip, whose own row names its player through the token; nothing read is answered unless it passes.
    /// </summary>
    public async Task<(PlayerRecord? Player, LeaderboardSlice? Slice)> GetLeaderboardForTokenAsync(string tokenHash, DateTimeOffset now,
        DateTimeOffset? usedSince, string leaderboardId, int top, int around, CancellationToken cancel = default)
    {
        if (!ChecksTokenInTheReadsTrip)
        {
            var known = await AuthenticateTokenAsync(tokenHash, now, usedSince, cancel);
            return known is null ? (null, null) : (known, await GetLeaderboardAsync(leaderboardId, known.Id, top, around, cancel));
        }
        var (tokens, slice) = await ReadAsync(connection =>
            ReadLeaderboardAsync(connection, leaderboardId, null, (tokenHash, usedSince), top, around, cancel), cancel);
        // The token's use is noted once the read has let its connection go: a read never waits for a second one.
        var player = await PassedAsync(tokenHash, tokens, now, usedSince, cancel);
        return player is null ? (null, null) : (player, slice);
    }

    private static readonly string MineByTokenQuery = MineQuery.Replace("@player", TokenPlayer, StringComparison.Ordinal);

    private static readonly string FirstByTokenQuery = FirstQuery.Replace("@player", TokenPlayer, StringComparison.Ordinal);

    /// <summary>
    /// The board as <paramref name="playerId"/> sees it, or, given a token instead, as its player does, with the
    /// token's row: no slice unless the token names a player and has not expired.
    /// </summary>
    private async Task<(List<TokenRow> Tokens, LeaderboardSlice? Slice)> ReadLeaderboardAsync(DbConnection connection, string leaderboardId,
        string? playerId, (string Hash, DateTimeOffset? UsedSince)? token, int top, int around, CancellationToken cancel)
    {
        var board = ("board", (object)leaderboardId);
        var hidden = ("hidden", (object)HiddenName);
        var player = ("player", (object)(playerId ?? ""));
        var hash = ("hash", (object)(token?.Hash ?? ""));

        // The stamp before the read: rows of a board changed meanwhile are kept under a stamp already past.
        var tops = BoardTops;
        var stamp = tops.StampOf(leaderboardId);
        var kept = tops.Find(leaderboardId, top);
        // One read at a time loads the band counts, in its first trip; the others meanwhile count the bands in the
        // database, as before the counts were kept, instead of all reading every band at once. Loaded with the
        // top when that is read again too, so one client's reads meet one slower read a second, not two.
        var bands = tops.FindBands(leaderboardId);
        var loadsBands = (bands is null || kept is null) && tops.StartLoadingBands(leaderboardId);
        try
        {
            List<(long Band, long Entries)> counts = [];
            void Count(DbDataReader r) => counts.Add((r.GetInt64(0), r.GetInt64(1)));
            List<TokenRow> tokens = [];
            List<(int Group, RankedScore Row, long Written)> first = [];
            void First(DbDataReader r) => first.Add(ReadGroupRow(r));
            if (token is not null)
            {
                List<(string, (string, object)[], Action<DbDataReader>)> trip =
                [
                    (TokenQuery, [hash], r => tokens.Add(ReadToken(r))),
                    kept is not null
                        ? (MineByTokenQuery, [board, hash, hidden], First)
                        : (FirstByTokenQuery, [board, hash, ("top", (long)top), hidden], First),
                ];
                if (loadsBands) trip.Add((BandsQuery, [board], Count));
                await QueryBatchAsync(connection, cancel, [.. trip]);
            }
            else
            {
                first = kept is not null
                    ? await QueryAsync(connection, MineQuery, ReadGroupRow, cancel, board, player, hidden)
                    : ReadsBoardInTwoTrips
                    ? await QueryAsync(connection, FirstQuery, ReadGroupRow, cancel, board, player, ("top", (long)top), hidden)
                    : [.. await QueryAsync(connection, TopQuery, ReadGroupRow, cancel,
                            board, ("top", (long)top), hidden),
                        .. await QueryAsync(connection, MineQuery, ReadGroupRow, cancel, board, player, hidden)];
                if (loadsBands) counts = await QueryAsync(connection, BandsQuery, r => (r.GetInt64(0), r.GetInt64(1)), cancel, board);
            }
            if (loadsBands)
            {
                bands = new ScoreBandTotals(counts);
                tops.KeepBands(leaderboardId, stamp, bands);
            }
            if (token is not null)
            {
                if (tokens.Count == 0 || !Unexpired(tokens[0].Used, token.Value.UsedSince)) return (tokens, null);
                player = ("player", tokens[0].Player.Id);
            }
            var topRanked = kept ?? [.. first.Where(r => r.Group == TopRows).Select((r, i) => r.Row with { Rank = i + 1 })];
            if (kept is null) tops.Keep(leaderboardId, top, stamp, topRanked);
            var own = first.FindIndex(r => r.Group == OwnRow);
            if (own < 0) return (tokens, new LeaderboardSlice(topRanked, [], null));
            return (tokens, await ReadAroundAsync(connection, board, player, hidden, first[own], bands, topRanked, around, cancel));
        }
        finally
        {
            if (loadsBands) tops.EndLoadingBands(leaderboardId);
        }
    }

    /// <summary>The player's rank and neighbours, from their own row.</summary>
    private async Task<LeaderboardSlice> ReadAroundAsync(DbConnection connection, (string, object) board, (string, object) player,
        (string, object) hidden, (int Group, RankedScore Row, long Written) own, ScoreBandTotals? bands, IReadOnlyList<RankedScore> topRanked, int around,
        CancellationToken cancel)
    {
        var (_, mine, written) = own;
        var band = ScoreBands.Of(mine.Score);
        var summed = bands is null ? 0 : 1;
        (string, object)[] parameters = [board, player, hidden, ("score", mine.Score), ("written", written), ("band", band),
            ("high", ScoreBands.Range(band).High), ("around", (long)Math.Max(around, 0))];
        var second = ReadsBoardInTwoTrips ? await QueryAsync(connection, SecondQuery[summed], ReadGroupRow, cancel, parameters) : [];
        if (!ReadsBoardInTwoTrips)
            foreach (var query in SeparateQueries[summed])
                second.AddRange(await QueryAsync(connection, query, ReadGroupRow, cancel, parameters));
        var rank = (bands?.Above(band) ?? 0) + second.Single(r => r.Group == RankRow).Row.Score + 1;
        List<RankedScore> Nearest(int tied, int past) =>
            [.. second.Where(r => r.Group == tied).Concat(second.Where(r => r.Group == past)).Take(around).Select(r => r.Row)];
        var before = Nearest(TiedAheadRows, AheadRows);
        var after = Nearest(TiedBehindRows, BehindRows);

        var ranked = mine with { Rank = rank };
        var aroundRows = before.Select((r, i) => r with { Rank = rank - 1 - i }).Reverse().ToList();
        if (around >= 0) aroundRows.Add(ranked);
        aroundRows.AddRange(after.Select((r, i) => r with { Rank = rank + 1 + i }));
        return new LeaderboardSlice(topRanked, aroundRows, ranked);
    }

    private static (int Group, RankedScore Row, long Written) ReadGroupRow(System.Data.Common.DbDataReader r) =>
        (Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture),
            new RankedScore(0, r.GetString(2), r.GetString(3), Convert.ToInt64(r.GetValue(4), CultureInfo.InvariantCulture)),
            Convert.ToInt64(r.GetValue(5), CultureInfo.InvariantCulture));

    /// <summary>
    /// Up to <paramref name="limit"/> rows of the board in the order given, under <paramref name="group"/>, players
    /// joined for those rows only: in that order, or to be one of a UNION ALL, numbered in that order.
    /// </summary>
    private static string RangeQuery(int group, string where, string order, string limit, bool united)
    {
        var condition = where.Length == 0 ? "" : " AND " + where;
        // The inner query walks the index and stops at the limit; the join then touches only the rows kept.
        return $"""
            SELECT {group}, {(united ? $"ROW_NUMBER() OVER (ORDER BY {order})" : "0")}, s.player_id, {ShownName}, s.score, s.written_ms FROM (
                SELECT s.player_id, s.score, s.written_ms FROM scores s
                WHERE s.leaderboard_id = @board{condition}
                ORDER BY {order} LIMIT {limit}) s
            JOIN players p ON p.id = s.player_id{(united ? "" : "\nORDER BY " + order)}
            """;
    }
}
