namespace Tovarix.Services.Storage;

/// <summary>
/// The schema as a list of steps; a database remembers how many it has taken and takes the rest at start.
/// Add a step at the end to change the schema; never edit a step that has shipped. "{blob}" stands for the
/// database's binary column type, "{clustered}" for what makes a table kept in the order of its key where the
/// database needs to be told (SQLite's WITHOUT ROWID: a rank sums a range of score_bands); a statement that is only "{score band triggers}" stands for the triggers that
/// keep score_bands in step with scores, which each database writes in its own words
/// (<see cref="SqlServicesRepository.ScoreBandTriggers"/>).
/// </summary>
internal static class SchemaMigrations
{
    public static readonly IReadOnlyList<string[]> Steps =
    [
        // 1: players, saved games, leaderboards, achievements and remote configuration.
        [
            """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                token_hash TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                created_ms BIGINT NOT NULL)
            """,
            """
            CREATE TABLE saved_games (
                player_id TEXT NOT NULL REFERENCES players(id) ON DELETE CASCADE,
                name TEXT NOT NULL,
                data {blob} NOT NULL,
                played_seconds BIGINT NOT NULL,
                description TEXT NOT NULL,
                written_ms BIGINT NOT NULL,
                PRIMARY KEY (player_id, name))
            """,
            """
            CREATE TABLE scores (
                leaderboard_id TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id) ON DELETE CASCADE,
                score BIGINT NOT NULL,
                written_ms BIGINT NOT NULL,
                PRIMARY KEY (leaderboard_id, player_id))
            """,
            "CREATE INDEX scores_by_rank ON scores (leaderboard_id, score DESC, written_ms, player_id)",
            """
            CREATE TABLE achievements (
                player_id TEXT NOT NULL REFERENCES players(id) ON DELETE CASCADE,
                achievement_id TEXT NOT NULL,
                unlocked_ms BIGINT NOT NULL,
                PRIMARY KEY (player_id, achievement_id))
            """,
            """
            CREATE TABLE remote_config (
                key TEXT PRIMARY KEY,
                value TEXT NOT NULL)
            """,
        ],
        // 2: analytics events, kept apart from any player, and the count of events the games had to drop.
        [
            """
            CREATE TABLE analytics_events (
                time_ms BIGINT NOT NULL,
                name TEXT NOT NULL,
                parameters TEXT NOT NULL,
                received_ms BIGINT NOT NULL)
            """,
            "CREATE INDEX analytics_events_by_time ON analytics_events (time_ms)",
            """
            CREATE TABLE analytics_dropped (
                received_ms BIGINT NOT NULL,
                dropped BIGINT NOT NULL)
            """,
        ],
        // 3: when each token was last used (0: not since this step, counted from its next use), so an unused
        // one expires; the analytics events by arrival, for their retention; each address's analytics of a day.
        [
            "ALTER TABLE players ADD COLUMN token_used_ms BIGINT NOT NULL DEFAULT 0",
            "CREATE INDEX analytics_events_by_arrival ON analytics_events (received_ms)",
            """
            CREATE TABLE analytics_quota (
                address TEXT NOT NULL,
                day BIGINT NOT NULL,
                events BIGINT NOT NULL,
                bytes BIGINT NOT NULL,
                PRIMARY KEY (address, day))
            """,
        ],
        // 4: rate-limit counters that every instance on the database shares, one row per key and window.
        [
            """
            CREATE TABLE rate_counters (
                key TEXT NOT NULL,
                window_ms BIGINT NOT NULL,
                count BIGINT NOT NULL,
                expires_ms BIGINT NOT NULL,
                PRIMARY KEY (key, window_ms))
            """,
            "CREATE INDEX rate_counters_by_expiry ON rate_counters (expires_ms)",
        ],
        // 5: the operator's console: its password and sessions, the audit of its changes, players barred from
        // the boards or with a hidden name, the days each player was seen, and requests per hour of all instances.
        [
            """
            CREATE TABLE request_hours (
                hour_ms BIGINT PRIMARY KEY,
                requests BIGINT NOT NULL,
                errors BIGINT NOT NULL)
            """,
            """
            CREATE TABLE operator_settings (
                key TEXT PRIMARY KEY,
                value TEXT NOT NULL)
            """,
            """
            CREATE TABLE operator_sessions (
                token_hash TEXT PRIMARY KEY,
                csrf TEXT NOT NULL,
                expires_ms BIGINT NOT NULL)
            """,
            """
            CREATE TABLE audit (
                at_ms BIGINT NOT NULL,
                who TEXT NOT NULL,
                action TEXT NOT NULL,
                detail TEXT NOT NULL)
            """,
            "CREATE INDEX audit_by_time ON audit (at_ms)",
            """
            CREATE TABLE board_bars (
                player_id TEXT PRIMARY KEY REFERENCES players(id) ON DELETE CASCADE,
                at_ms BIGINT NOT NULL)
            """,
            "ALTER TABLE players ADD COLUMN name_hidden INTEGER NOT NULL DEFAULT 0",
            """
            CREATE TABLE player_days (
                player_id TEXT NOT NULL REFERENCES players(id) ON DELETE CASCADE,
                day BIGINT NOT NULL,
                PRIMARY KEY (day, player_id))
            """,
        ],
        // 6: the server's own identity, one row per computer a player signs in on (each with its own token, dated
        // as the players' were, so one can be unlinked alone; the players' tokens become their first computers), and link codes.
        [
            """
            CREATE TABLE server_identity (
                slot INTEGER PRIMARY KEY CHECK (slot = 1),
                id TEXT NOT NULL)
            """,
            """
            CREATE TABLE computers (
                token_hash TEXT PRIMARY KEY,
                id TEXT NOT NULL UNIQUE,
                player_id TEXT NOT NULL REFERENCES players(id) ON DELETE CASCADE,
                name TEXT NOT NULL,
                first_seen_ms BIGINT NOT NULL,
                last_seen_ms BIGINT NOT NULL,
                token_used_ms BIGINT NOT NULL)
            """,
            "CREATE INDEX computers_by_player ON computers (player_id, first_seen_ms)",
            """
            INSERT INTO computers (token_hash, id, player_id, name, first_seen_ms, last_seen_ms, token_used_ms)
            SELECT token_hash, SUBSTR(token_hash, 1, 16), id, '', created_ms, created_ms, token_used_ms FROM players
            """,
            """
            CREATE TABLE link_codes (
                selector_hash TEXT PRIMARY KEY,
                code_hash TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id) ON DELETE CASCADE,
                expires_ms BIGINT NOT NULL,
                failures INTEGER NOT NULL)
            """,
        ],
        // 7: how many scores each board has in each band (see ScoreBands), kept by triggers on scores whatever
        // writes or removes them (a score replaced, the operator's removal, a player deleted with their rows), and
        // filled from the scores there are. The triggers come first: on PostgreSQL creating one locks scores
        // against writes until the step commits, so no score slips between the fill and the triggers.
        [
            """
            CREATE TABLE score_bands (
                leaderboard_id TEXT NOT NULL,
                band BIGINT NOT NULL,
                entries BIGINT NOT NULL,
                PRIMARY KEY (leaderboard_id, band)){clustered}
            """,
            ScoreBandTriggersStatement,
            $"""
            INSERT INTO score_bands (leaderboard_id, band, entries)
            SELECT leaderboard_id, band, COUNT(*) FROM (SELECT leaderboard_id, {ScoreBands.Sql("score")} AS band FROM scores) s
            GROUP BY leaderboard_id, band
            """,
        ],
    ];

    /// <summary>The statement that stands for the database's own triggers on scores.</summary>
    public const string ScoreBandTriggersStatement = "{score band triggers}";
}
