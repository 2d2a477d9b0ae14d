/*
 * Tests score bands first as plain arithmetic and then as counts kept in a database. The
 * arithmetic test runs ScoreBands.Of and Range over the values from Edges. The database tests use
 * Board, an in-memory model: its SubmitAsync writes a score to the repository and the model
 * together, while removals, bars and deletions are made on both by the test itself. CheckAsync
 * then counts and sorts the model in full and compares band counts, ranks and neighbours with the
 * repository's, so a change made on one side only fails the next check.
 */
using Tovarix.Services.Storage;

namespace Tovarix.Services.Tests.Storage;

/// <summary>
/// The counts per score band that ranks are read from: the bands themselves, and ranks and counts against the
/// boards sorted whole, through every way a score comes and goes, on SQLite and on PostgreSQL.
/// </summary>
public sealed class ScoreBandTests
{
    private static readonly DateTimeOffset T0 = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Yields the ends of the long range, each power of two and of ten with its neighbours on both
    /// sides of zero, and random values. The largest powers, 2^62 and 10^18, leave room for adding
    /// one without overflow. Values can repeat, so the caller removes duplicates.
    /// </summary>
    private static IEnumerable<long> Edges()
    {
        yield return long.MinValue;
        yield return long.MaxValue;
        var powers = Enumerable.Range(0, 63).Select(bit => 1L << bit).Concat(Enumerable.Range(0, 19).Select(digits => (long)Math.Pow(10, digits)));
        foreach (var power in powers)
            foreach (var near in new[] { -1L, 0, 1 })
            {
                yield return power + near;
                yield return -(power + near);
            }
        // The fixed seed gives the same values on every run, so a failure can be repeated.
        var random = new Random(7);
        for (var i = 0; i < 2000; i++) yield return random.NextInt64(long.MinValue, long.MaxValue);
    }

    [Fact]
    public void BandsFollowTheScoresInOrderWithoutGapsAndStayNarrow()
    {
        var values = Edges().Distinct().Order().ToList();
        // The values are sorted, so comparing each with the one before is enough to show that
        // bands never go down as scores go up.
        for (var i = 1; i < values.Count; i++) Assert.True(ScoreBands.Of(values[i - 1]) <= ScoreBands.Of(values[i]), $"{values[i - 1]}, {values[i]}");
        foreach (var value in values)
        {
            var band = ScoreBands.Of(value);
            var (low, high) = ScoreBands.Range(band);
            Assert.InRange(value, low, high);
            // The range is the whole band: the scores just past it belong to the bands beside it.
            if (low > long.MinValue) Assert.True(ScoreBands.Of(low - 1) < band, $"{value}: below {low}");
            // The conditions here and above keep high + 1 and low - 1 from wrapping round at the
            // ends of the long range.
            if (high < long.MaxValue) Assert.True(ScoreBands.Of(high + 1) > band, $"{value}: above {high}");
            // What bounds the count inside a band: no wider than a hundredth of its scores' size.
            var magnitude = value < 0 ? -1 - (decimal)value : value;
            // For 12345 a band may hold at most 123 scores, and for magnitudes below 200 just one.
            // Negative scores are mirrored, with -1 treated like 0. Decimal is used because the
            // width of a range need not fit in a long.
            Assert.True((decimal)high - low + 1 <= Math.Max(1, magnitude / 100), $"{value}: [{low}, {high}]");
        }
    }

    // Boards side by side in one database, their scores given to players p0, p1, … in turn, so one player's bar
    // or deletion reaches every board.
    private static readonly (string Board, long[] Scores)[] Boards =
    [
        ("ties", [50, 50, 50, 70, 70, 5, 5, 70, 50]),
        ("edges", [0, 1, 9, 10, 99, 100, 999, 1000, 1001, 1009, 1010, 1019, 9999, 10000, 10099, 10100, 999_999_999, 1_000_000_000,
            1_009_999_999, 1_010_000_000, (1L << 62) - 1, 1L << 62, 999_999_999_999_999_999, 1_000_000_000_000_000_000]),
        ("extremes", [long.MinValue, long.MinValue + 1, -129, -128, -1, 0, long.MaxValue - 1, long.MaxValue, long.MaxValue, long.MinValue]),
        ("one band", [12340, 12341, 12342, 12343, 12344, 12345, 12346, 12349, 12340, 12349]),
        ("spread", [.. Enumerable.Range(0, 30).Select(i => new Random(i).NextInt64(long.MinValue, long.MaxValue))]),
    ];

    [SkippableTheory]
    [InlineData("SQLite")]
    [InlineData("PostgreSQL")]
    public async Task RanksAndBandCountsMatchTheBoardsSortedThroughRaisesRemovalsBarsAndDeletions(string kind)
    {
        await using var database = await TestDatabaseKinds.CreateAsync(kind);
        using var repository = ServicesDatabase.Open(database.Setting);
        await repository.InitialiseAsync();
        var model = new Board();
        // Times repeat every three players, so some equal scores also share a time and only the id
        // separates them: on "ties", p2 and p8 both have 50 points at second 2.
        foreach (var (board, scores) in Boards)
            for (var i = 0; i < scores.Length; i++)
                await model.SubmitAsync(repository, "p" + i, board, scores[i], T0.AddSeconds(i % 3));
        await model.CheckAsync(repository, "as submitted");

        foreach (var (board, scores) in Boards)
            for (var i = 0; i < scores.Length; i++)
            {
                // Later than the first round's 0 to 2 seconds, so an equal score that wrongly took
                // the new time would fall behind its ties and show up as a wrong rank.
                var seconds = 10 + i % 2;
                // Moves a score far from its old band, which must lose one while another gains
                // one: -129 becomes -43, and 50 becomes roughly a third of the largest long. The
                // largest long stays as it is.
                if (i % 3 == 0) await model.SubmitAsync(repository, "p" + i, board, Raised(scores[i]), T0.AddSeconds(seconds));
                if (i % 3 == 1) await model.SubmitAsync(repository, "p" + i, board, scores[i] / 2 - 1, T0.AddSeconds(seconds)); // lower: kept
                if (i % 4 == 3) await model.SubmitAsync(repository, "p" + i, board, scores[i], T0.AddSeconds(seconds)); // equal: kept
            }
        await model.CheckAsync(repository, "raised");

        Assert.True(await repository.RemoveScoreAsync("edges", "p6"));
        model.Remove("edges", "p6");
        Assert.True(await repository.RemoveScoreAsync("ties", "p3"));
        model.Remove("ties", "p3");
        // p3 had been raised far above 50 before its removal. The 50 is accepted now because no
        // better score is left to compare it with, and its late time puts it last among the 50s.
        await model.SubmitAsync(repository, "p3", "ties", 50, T0.AddSeconds(20));
        // A bar takes the player's scores off every board, just as a deletion does, so the model
        // treats both alike.
        await repository.SetBarredAsync("p1", true, T0);
        model.RemovePlayer("p1");
        await repository.DeletePlayerForTestsAsync("p2");
        model.RemovePlayer("p2");
        await model.CheckAsync(repository, "after removals, a bar and a deletion");
    }

    [SkippableTheory]
    [InlineData("SQLite")]
    [InlineData("PostgreSQL")]
    public async Task AnUpgradedDatabaseCountsTheScoresItAlreadyHad(string kind)
    {
        await using var database = await TestDatabaseKinds.CreateAsync(kind);
        using var repository = ServicesDatabase.Open(database.Setting);
        // The schema before the bands.
        await repository.InitialiseForTestsAsync(SchemaMigrations.Steps.Count - 1);
        var model = new Board();
        foreach (var (board, scores) in Boards)
            for (var i = 0; i < scores.Length; i++)
                await model.SubmitAsync(repository, "p" + i, board, scores[i], T0.AddSeconds(i % 3));

        // Takes the remaining step, which must count the scores written before there were any
        // bands.
        await repository.InitialiseAsync();

        Assert.Equal(SchemaMigrations.Steps.Count, await repository.SchemaVersionAsync());
        await model.CheckAsync(repository, "upgraded");
        // Moves p0 on this board from 50 to 2^40, so a count made by the upgrade has to go down
        // and another up.
        await model.SubmitAsync(repository, "p0", "ties", 1L << 40, T0.AddSeconds(30));
        await model.CheckAsync(repository, "written after the upgrade");
    }

    // Up by a third of the way to the largest score, or to a third of its distance below zero.
    private static long Raised(long score) => score >= 0 ? score + (long.MaxValue - score) / 3 : score / 3;

    /// <summary>The boards as the repository should hold them, ranked whole to check against.</summary>
    private sealed class Board
    {
        private readonly Dictionary<(string Board, string Player), (long Score, DateTimeOffset At)> _scores = [];
        /// <summary>
        /// Players appear on several boards but are created once. RemovePlayer leaves this set
        /// alone, so a deleted player is not created again by a later submission.
        /// </summary>
        private readonly HashSet<string> _players = [];

        public async Task SubmitAsync(SqlServicesRepository repository, string player, string board, long score, DateTimeOffset at)
        {
            if (_players.Add(player)) await repository.CreatePlayerAsync(new PlayerRecord(player, "Comrade " + player, T0), "hash-" + player);
            await repository.SubmitScoreAsync(player, board, score, at);
            // Only a strictly greater score replaces the kept one. An equal score leaves the
            // earlier time in place, and with it the player's position among ties.
            if (!_scores.TryGetValue((board, player), out var kept) || score > kept.Score) _scores[(board, player)] = (score, at);
        }

        public void Remove(string board, string player) => _scores.Remove((board, player));

        /// <summary>
        /// Don't submit for a barred player afterwards: the repository refuses the score, but the
        /// model would keep it.
        /// </summary>
        public void RemovePlayer(string player)
        {
            // The matching keys are copied to a list first, so nothing is removed from the
            // collection while it is being enumerated.
            foreach (var key in _scores.Keys.Where(k => k.Player == player).ToList()) _scores.Remove(key);
        }

        public async Task CheckAsync(SqlServicesRepository repository, string when)
        {
            // Grouping yields only bands that hold a score, so a band left behind with a count of
            // zero would make the lists differ. Both sides are sorted here, so the order in which
            // the database returns them doesn't matter.
            var bands = _scores.GroupBy(s => (s.Key.Board, Band: ScoreBands.Of(s.Value.Score)))
                .Select(g => (g.Key.Board, g.Key.Band, (long)g.Count()))
                .OrderBy(b => b.Board, StringComparer.Ordinal).ThenBy(b => b.Band).ToList();
            Assert.Equal(bands, (await repository.ReadScoreBandsForTestsAsync())
                .OrderBy(b => b.Board, StringComparer.Ordinal).ThenBy(b => b.Band).ToList());

            foreach (var board in _scores.Keys.Select(k => k.Board).Distinct())
            {
                // The board's order in full: highest score first, then the earlier time, then the
                // id compared ordinally. The position in it is the rank expected below.
                var sorted = _scores.Where(s => s.Key.Board == board)
                    .OrderByDescending(s => s.Value.Score).ThenBy(s => s.Value.At).ThenBy(s => s.Key.Player, StringComparer.Ordinal)
                    .Select((s, i) => (Rank: i + 1L, s.Key.Player, s.Value.Score)).ToList();
                foreach (var mine in sorted)
                {
                    // Asks once for each player on each board, so every rank is compared,
                    // including those at the edges of a band.
                    var slice = await repository.GetLeaderboardAsync(board, mine.Player, top: 3, around: 2);
                    var because = $"{when}: board {board}, player {mine.Player}";
                    Assert.True(sorted.Take(3).SequenceEqual(slice.Top.Select(r => (r.Rank, r.PlayerId, r.Score))), because);
                    Assert.True(sorted.Where(r => Math.Abs(r.Rank - mine.Rank) <= 2)
                        .SequenceEqual(slice.AroundPlayer.Select(r => (r.Rank, r.PlayerId, r.Score))), because);
                    Assert.Equal(mine.Rank, slice.Player?.Rank);
                }
            }
        }
    }
}
