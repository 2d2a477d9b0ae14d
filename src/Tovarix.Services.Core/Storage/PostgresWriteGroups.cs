using System.Data.Common;
using Npgsql;

namespace Tovarix.Services.Storage;

/// <summary>
/// PostgreSQL's saves and scores written by the group (<see cref="WriteGroups{TWrite,TAnswer}"/>): each group is
/// one batch, so one transaction and one commit, whose statements take the group's rows as arrays. The rules are
/// those of the one-trip writes, row for row; a group holds one write per player (per player and board for
/// scores), so no row is written twice by one statement and one player's count of saves is not shared.
/// </summary>
internal sealed class PostgresWriteGroups : IAsyncDisposable
{
    /// <summary>Groups written at once, each on a connection of the pool.</summary>
    public const int Writers = 8;

    private readonly Func<CancellationToken, Task<DbConnection>> _open;

    public PostgresWriteGroups(Func<CancellationToken, Task<DbConnection>> open, int writers,
        Func<SaveWrite, CancellationToken, Task<SaveWriteResult>> saveAlone,
        Func<ScoreWrite, CancellationToken, Task<bool>> scoreAlone)
    {
        _open = open;
        Saves = new WriteGroups<SaveWrite, SaveWriteResult>(WriteSavesAsync, saveAlone, s => s.PlayerId, writers);
        Scores = new WriteGroups<ScoreWrite, bool>(WriteScoresAsync, scoreAlone, s => s.LeaderboardId + "\n" + s.PlayerId, writers);
    }

    public WriteGroups<SaveWrite, SaveWriteResult> Saves { get; }

    /// <summary>Answers true when the score was taken (written, or lower than the player's best), false for a barred player.</summary>
    public WriteGroups<ScoreWrite, bool> Scores { get; }

    public sealed record SaveWrite(string PlayerId, SavedGameInfo Info, byte[] Data, int MaxGames);

    public sealed record ScoreWrite(string PlayerId, string LeaderboardId, long Score, long WrittenMs);

    /// <summary>
    /// The players' rows locked in the order of their ids (two groups lock alike, so they cannot deadlock; a lock
    /// that does not touch the key, so scores keep referring to the players meanwhile), then one statement that
    /// checks each write's room, writes under the played-time guard and reads back what it found, as the one-trip
    /// save does. Separate statements for the same reason as there: the second's snapshot sees what every
    /// earlier holder of the locks committed.
    /// </summary>
    private async Task<SaveWriteResult[]> WriteSavesAsync(IReadOnlyList<SaveWrite> saves)
    {
        var players = saves.Select(s => s.PlayerId).ToArray();
        await using var connection = await _open(CancellationToken.None);
        await using var batch = ((NpgsqlConnection)connection).CreateBatch();
        batch.BatchCommands.Add(new NpgsqlBatchCommand("SELECT id FROM players WHERE id = ANY(@players) ORDER BY id FOR NO KEY UPDATE")
        {
            Parameters = { new NpgsqlParameter("players", players) },
        });
        batch.BatchCommands.Add(new NpgsqlBatchCommand("""
            WITH given AS (
                SELECT g.*, g.n::int - 1 AS i FROM unnest(@players::text[], @names::text[], @data::bytea[], @played::bigint[],
                    @descriptions::text[], @written::bigint[], @max::bigint[])
                    WITH ORDINALITY AS g(player_id, name, data, played_seconds, description, written_ms, max_games, n)),
            room AS (
                SELECT g.*, EXISTS (SELECT 1 FROM saved_games s WHERE s.player_id = g.player_id AND s.name = g.name)
                    OR (SELECT COUNT(*) FROM saved_games s WHERE s.player_id = g.player_id) < g.max_games AS ok
                FROM given g),
            written AS (
                INSERT INTO saved_games (player_id, name, data, played_seconds, description, written_ms)
                SELECT player_id, name, data, played_seconds, description, written_ms FROM room WHERE ok ORDER BY player_id
                ON CONFLICT (player_id, name) DO UPDATE SET
                    data = excluded.data, played_seconds = excluded.played_seconds,
                    description = excluded.description, written_ms = excluded.written_ms
                WHERE excluded.played_seconds >= saved_games.played_seconds
                RETURNING player_id)
            SELECT r.i, r.ok, EXISTS (SELECT 1 FROM written w WHERE w.player_id = r.player_id),
                s.name, s.played_seconds, s.description, s.written_ms
            FROM room r LEFT JOIN saved_games s ON s.player_id = r.player_id AND s.name = r.name
            """)
        {
            Parameters =
            {
                new NpgsqlParameter("players", players),
                new NpgsqlParameter("names", saves.Select(s => s.Info.Name).ToArray()),
                new NpgsqlParameter("data", saves.Select(s => s.Data).ToArray()),
                new NpgsqlParameter("played", saves.Select(s => s.Info.PlayedSeconds).ToArray()),
                new NpgsqlParameter("descriptions", saves.Select(s => s.Info.Description).ToArray()),
                new NpgsqlParameter("written", saves.Select(s => s.Info.Written.ToUnixTimeMilliseconds()).ToArray()),
                new NpgsqlParameter("max", saves.Select(s => (long)s.MaxGames).ToArray()),
            },
        });
        var answers = new SaveWriteResult[saves.Count];
        var started = DatabaseCalls.Start();
        try
        {
            await using var reader = await batch.ExecuteReaderAsync();
            await reader.NextResultAsync();
            while (await reader.ReadAsync())
            {
                var save = saves[reader.GetInt32(0)];
                answers[reader.GetInt32(0)] = !reader.GetBoolean(1) ? new SaveWriteResult(SaveWriteStatus.TooMany, null)
                    : reader.GetBoolean(2) ? new SaveWriteResult(SaveWriteStatus.Written, save.Info)
                    : new SaveWriteResult(SaveWriteStatus.Conflict, reader.IsDBNull(3)
                        ? null
                        : new SavedGameInfo(reader.GetString(3), reader.GetInt64(4), reader.GetString(5), FromMs(reader.GetInt64(6))));
            }
        }
        finally
        {
            DatabaseCalls.End(started);
        }
        return answers;
    }

    /// <summary>
    /// Every score of the group in one upsert, in the order of player and board (two groups take their rows, and
    /// the players they refer to, alike), leaving out barred players; the statement's band triggers run once for all.
    /// </summary>
    private async Task<bool[]> WriteScoresAsync(IReadOnlyList<ScoreWrite> scores)
    {
        await using var connection = await _open(CancellationToken.None);
        await using var command = new NpgsqlCommand("""
            WITH given AS (
                SELECT * FROM unnest(@boards::text[], @players::text[], @scores::bigint[], @written::bigint[])
                    AS g(leaderboard_id, player_id, score, written_ms)),
            barred AS (SELECT player_id FROM board_bars WHERE player_id = ANY(@players)),
            written AS (
                INSERT INTO scores (leaderboard_id, player_id, score, written_ms)
                SELECT leaderboard_id, player_id, score, written_ms FROM given
                WHERE player_id NOT IN (SELECT player_id FROM barred) ORDER BY player_id, leaderboard_id
                ON CONFLICT (leaderboard_id, player_id) DO UPDATE SET score = excluded.score, written_ms = excluded.written_ms
                WHERE excluded.score > scores.score)
            SELECT player_id FROM barred
            """, (NpgsqlConnection)connection)
        {
            Parameters =
            {
                new NpgsqlParameter("boards", scores.Select(s => s.LeaderboardId).ToArray()),
                new NpgsqlParameter("players", scores.Select(s => s.PlayerId).ToArray()),
                new NpgsqlParameter("scores", scores.Select(s => s.Score).ToArray()),
                new NpgsqlParameter("written", scores.Select(s => s.WrittenMs).ToArray()),
            },
        };
        var barred = new HashSet<string>(StringComparer.Ordinal);
        var started = DatabaseCalls.Start();
        try
        {
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync()) barred.Add(reader.GetString(0));
        }
        finally
        {
            DatabaseCalls.End(started);
        }
        return scores.Select(s => !barred.Contains(s.PlayerId)).ToArray();
    }

    private static DateTimeOffset FromMs(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(ms, DateTimeOffset.MinValue.ToUnixTimeMilliseconds(), DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()));

    public async ValueTask DisposeAsync()
    {
        await Saves.DisposeAsync();
        await Scores.DisposeAsync();
    }
}
