using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tovarix.Services.Storage;

/// <summary>The repository in one SQLite file: the embedded default and a server for a few players.</summary>
public sealed class SqliteServicesRepository : SqlServicesRepository
{
    private readonly string _connectionString;
    private readonly string _pingConnectionString;
    private readonly SqliteWriter _writer;
    private readonly SqliteCheckpoints _checkpoints;
    private readonly SqliteReaders _readers;

    // SQLite counts the memory it allocates under one mutex for the whole process: every query of every
    // thread took it for each allocation, and reads stopped scaling past a few threads (16 threads reading
    // the board: 4k reads a second with the count, 10k without). Nothing here reads that count. The setting
    // only takes before SQLite's first use in the process; later it is refused, harmlessly.
    static SqliteServicesRepository()
    {
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SqliteConfigMemoryStatus, 0);
    }

    private const int SqliteConfigMemoryStatus = 9;

    /// <summary>The most the writer's page cache holds, in KiB.</summary>
    private const int WriterCacheKiB = 64 * 1024;

    public SqliteServicesRepository(string path)
    {
        _checkpoints = new SqliteCheckpoints(async cancel => (SqliteConnection)await OpenAsync(cancel));
        _writer = new SqliteWriter(_checkpoints.Nudge, async cancel =>
        {
            var connection = (SqliteConnection)await OpenAsync(cancel);
            // The writer runs the same few statements all day: each is prepared once, not for every request.
            KeepWriteCommands(connection);
            // Its own page cache, larger than SQLite's 2 MB: a write into a big table's indexes (a sign-in's random
            // ids and token hashes) otherwise reads most of the pages it changes from the file again. Only pages
            // read are held, so a small database stays small.
            await ExecuteAsync(connection, null, $"PRAGMA cache_size = -{WriterCacheKiB}", cancel);
            // Checkpoints run beside the writer (SqliteCheckpoints); the writer takes one itself only if they fall
            // far behind (10,000 pages, about 40 MB of log, against SQLite's 1,000).
            await ExecuteAsync(connection, null, "PRAGMA wal_autocheckpoint = 10000", cancel);
            return connection;
        });
        // As many idle readers as requests read at once on a loaded server (the calls run on the thread pool and
        // SQLite's run synchronously); a game's own services use one or two.
        _readers = new SqliteReaders(async cancel =>
        {
            var connection = (SqliteConnection)await OpenAsync(cancel);
            KeepWriteCommands(connection);
            return connection;
        }, Math.Max(4, 2 * Environment.ProcessorCount));
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Also how long a writer waits for another to finish.
            DefaultTimeout = 10,
        }.ToString();
        _pingConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString();
    }

    // A pooled or the writer's connection keeps answering from a file that was deleted or moved away, so the
    // readiness question opens the file afresh, without creating it, and reads its schema.
    public override async Task PingAsync(CancellationToken cancel)
    {
        await using var connection = new SqliteConnection(_pingConnectionString);
        await connection.OpenAsync(cancel);
        await ScalarAsync(connection, null, "SELECT COUNT(*) FROM sqlite_master", cancel);
    }

    protected override string BlobType => "BLOB";

    protected override string ClusteredTable => " WITHOUT ROWID";

    protected override string LengthFunction => "LENGTH";

    protected override string DatabaseSizeQuery => "SELECT page_count * page_size FROM pragma_page_count(), pragma_page_size()";

    protected override DbConnection CreateConnection() => new SqliteConnection(_connectionString);

    // Row triggers (SQLite has no others); the one writer runs them, so the band rows are never contended.
    // A score moved within its band takes one off its row and puts it back.
    protected override IReadOnlyList<string> ScoreBandTriggers { get; } =
    [
        $"""
        CREATE TRIGGER scores_band_added AFTER INSERT ON scores BEGIN
            {AddToBand("NEW")}
        END
        """,
        $"""
        CREATE TRIGGER scores_band_removed AFTER DELETE ON scores BEGIN
            {TakeFromBand("OLD")}
        END
        """,
        $"""
        CREATE TRIGGER scores_band_moved AFTER UPDATE OF leaderboard_id, score ON scores BEGIN
            {TakeFromBand("OLD")}
            {AddToBand("NEW")}
        END
        """,
    ];

    private static string AddToBand(string row) => $"""
        INSERT INTO score_bands (leaderboard_id, band, entries) VALUES ({row}.leaderboard_id, {ScoreBands.Sql(row + ".score")}, 1)
            ON CONFLICT (leaderboard_id, band) DO UPDATE SET entries = entries + 1;
        """;

    private static string TakeFromBand(string row) => $"""
        UPDATE score_bands SET entries = entries - 1 WHERE leaderboard_id = {row}.leaderboard_id AND band = {ScoreBands.Sql(row + ".score")};
        """;

    // An immediate transaction takes the write lock at once, so a second instance waits before it reads the version.
    protected override Task<DbTransaction> BeginSchemaTransactionAsync(DbConnection connection, CancellationToken cancel) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    // Microsoft.Data.Sqlite begins a transaction IMMEDIATE unless asked to defer: it holds the write lock from
    // its first statement, so no row lock is needed (SQLite has none).
    protected override Task<DbTransaction> BeginPlayerTransactionAsync(DbConnection connection, string playerId, CancellationToken cancel) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    // Every write goes through the one writer, which commits many requests at once; see SqliteWriter.
    protected override Task<T> WriteAsync<T>(string? playerId, Func<DbConnection, DbTransaction?, CancellationToken, Task<T>> work,
        CancellationToken cancel) =>
        _writer.RunAsync((connection, transaction, token) => work(connection, transaction, token), cancel);

    protected override Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken cancel) =>
        _readers.RunAsync(connection => read(connection), cancel);

    /// <summary>The connections held open for reads; for the tests.</summary>
    internal SqliteReaders Readers => _readers;

    public override void Dispose()
    {
        _readers.Dispose();
        // The writer finishes what has queued, then closes its connection.
        _writer.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _checkpoints.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    protected override async Task PrepareConnectionAsync(DbConnection connection, CancellationToken cancel)
    {
        // Write-ahead logging lets readers go on while one request writes; with it, synchronous NORMAL waits for
        // the disk at checkpoints rather than at every commit, and a crash of the server still loses nothing
        // committed (only a power cut can take the last commits). The foreign keys make deleting a player take
        // their rows along. Sorts and other passing tables stay in memory: they are small, and files for them
        // cost more than the query.
        await ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA temp_store = MEMORY", cancel);
    }
}
