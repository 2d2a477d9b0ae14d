using System.Data.Common;
using Npgsql;

namespace Tovarix.Services.Storage;

/// <summary>The repository in a PostgreSQL database, for a server that many players share.</summary>
public sealed class PostgresServicesRepository : SqlServicesRepository
{
    private readonly NpgsqlDataSource _dataSource;

    public PostgresServicesRepository(string connectionString, int poolSize = ServicesDatabase.DefaultPoolSize)
        : this(connectionString, poolSize, PostgresWriteGroups.Writers)
    {
    }

    /// <param name="groupWriters">Groups of saves, and of scores, written at once (one for the tests that watch them form).</param>
    internal PostgresServicesRepository(string connectionString, int poolSize, int groupWriters)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        // Npgsql's own default (100) equals the server's whole allowance, so two instances could exhaust it.
        if (!Names(connectionString, @"max(imum)?\s*pool\s*size")) settings.MaxPoolSize = poolSize;
        // The repository sends a few dozen fixed statements, each many times: prepared once per connection,
        // PostgreSQL neither parses nor plans them again.
        if (!Names(connectionString, @"max\s*auto\s*prepare")) settings.MaxAutoPrepare = 100;
        // No request changes the session's state, so a connection back from the pool needs no reset
        // (otherwise one more statement before every request's first).
        if (!Names(connectionString, @"no\s*reset\s*on\s*close")) settings.NoResetOnClose = true;
        PoolSize = settings.MaxPoolSize;
        _dataSource = NpgsqlDataSource.Create(settings.ConnectionString);
        _groups = new PostgresWriteGroups(OpenAsync, groupWriters,
            (s, cancel) => base.WriteSavedGameInOneTripAsync(s.PlayerId, s.Info, s.Data, s.MaxGames, cancel),
            (s, cancel) => base.SubmitScoreInOneTripAsync(s.PlayerId, s.LeaderboardId, s.Score, DateTimeOffset.FromUnixTimeMilliseconds(s.WrittenMs), cancel));
    }

    // Saves and scores that arrive together share a statement and a commit.
    private readonly PostgresWriteGroups _groups;

    protected override Task<SaveWriteResult> WriteSavedGameInOneTripAsync(string playerId, SavedGameInfo info, byte[] data, int maxGames,
        CancellationToken cancel) => _groups.Saves.WriteAsync(new(playerId, info, data, maxGames), cancel);

    protected override Task<bool> SubmitScoreInOneTripAsync(string playerId, string leaderboardId, long score, DateTimeOffset at,
        CancellationToken cancel) => _groups.Scores.WriteAsync(new(playerId, leaderboardId, score, at.ToUnixTimeMilliseconds()), cancel);

    private static bool Names(string connectionString, string key) => System.Text.RegularExpressions.Regex.IsMatch(connectionString,
        @"(^|;)\s*" + key + @"\s*=", System.Text.RegularExpressions.RegexOptions.IgnoreCase);

    /// <summary>The most connections this instance opens at once.</summary>
    public int PoolSize { get; }

    protected override bool ReadsBoardInTwoTrips => true;

    protected override bool WritesInOneTrip => true;

    protected override string BlobType => "BYTEA";

    protected override string LengthFunction => "OCTET_LENGTH";

    protected override string DatabaseSizeQuery => "SELECT pg_database_size(current_database())";

    protected override DbConnection CreateConnection() => _dataSource.CreateConnection();

    // Statement triggers over the rows each statement changed (a million seeded in one statement make one
    // change per band, not a million). The net change per band is applied in the order of the bands, so two
    // statements moving the same bands lock their rows in the same order and cannot deadlock; a band whose
    // count does not change (a score raised within its band) is not touched, so is not locked either. An
    // upsert fires the insert trigger for the rows it inserted and the update trigger for those it updated.
    protected override IReadOnlyList<string> ScoreBandTriggers { get; } =
    [
        $"""
        CREATE FUNCTION scores_follow_bands() RETURNS trigger LANGUAGE plpgsql AS $body$
        BEGIN
            IF TG_OP = 'INSERT' THEN
                {ApplyToBands("SELECT leaderboard_id, score, 1 AS change FROM new_rows")}
            ELSIF TG_OP = 'DELETE' THEN
                {ApplyToBands("SELECT leaderboard_id, score, -1 AS change FROM old_rows")}
            ELSE
                {ApplyToBands("SELECT leaderboard_id, score, 1 AS change FROM new_rows UNION ALL SELECT leaderboard_id, score, -1 FROM old_rows")}
            END IF;
            RETURN NULL;
        END
        $body$
        """,
        "CREATE TRIGGER scores_band_added AFTER INSERT ON scores REFERENCING NEW TABLE AS new_rows FOR EACH STATEMENT EXECUTE FUNCTION scores_follow_bands()",
        "CREATE TRIGGER scores_band_removed AFTER DELETE ON scores REFERENCING OLD TABLE AS old_rows FOR EACH STATEMENT EXECUTE FUNCTION scores_follow_bands()",
        """
        CREATE TRIGGER scores_band_moved AFTER UPDATE ON scores REFERENCING OLD TABLE AS old_rows NEW TABLE AS new_rows
            FOR EACH STATEMENT EXECUTE FUNCTION scores_follow_bands()
        """,
    ];

    private static string ApplyToBands(string changes) => $"""
        INSERT INTO score_bands (leaderboard_id, band, entries)
                SELECT leaderboard_id, band, SUM(change) FROM (SELECT leaderboard_id, {ScoreBands.Sql("score")} AS band, change FROM ({changes}) c) b
                GROUP BY leaderboard_id, band HAVING SUM(change) <> 0 ORDER BY leaderboard_id, band
                ON CONFLICT (leaderboard_id, band) DO UPDATE SET entries = score_bands.entries + excluded.entries;
        """;

    protected override async Task<DbTransaction> BeginSchemaTransactionAsync(DbConnection connection, CancellationToken cancel)
    {
        var transaction = await connection.BeginTransactionAsync(cancel);
        // Held to the end of the transaction; keyed by the schema, so databases side by side do not wait on each other.
        await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(hashtext('tovarix schema ' || current_schema()))", cancel);
        return transaction;
    }

    public override void Dispose()
    {
        _groups.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _dataSource.Dispose();
        base.Dispose();
    }
}
