using Npgsql;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Tests.Storage;

/// <summary>
/// Fresh databases for tests: a SQLite file in a temporary folder, or a schema of its own in the PostgreSQL
/// database named by TOVARIX_TEST_POSTGRES (.ci/run starts one). Without that variable the PostgreSQL
/// tests are skipped; on CI it is always set, so they run.
/// </summary>
internal static class TestDatabases
{
    public const string PostgresVariable = "TOVARIX_TEST_POSTGRES";

    public static string? PostgresConnectionString => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;

    public static bool PostgresRequired => Environment.GetEnvironmentVariable("CI") == "true";
}

/// <summary>A database that exists for one test and is removed after it.</summary>
public interface ITestDatabase : IAsyncDisposable
{
    /// <summary>What an operator would pass as --database.</summary>
    string Setting { get; }
}

public sealed class SqliteTestDatabase : ITestDatabase
{
    private readonly TempFolder _folder = new();

    public SqliteTestDatabase() => Setting = _folder.File("services.db");

    public string Setting { get; }

    public ValueTask DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _folder.Dispose();
        return ValueTask.CompletedTask;
    }
}

public sealed class PostgresTestDatabase : ITestDatabase
{
    private readonly string _baseConnection;
    private readonly string _schema = "test_" + Guid.NewGuid().ToString("N");

    private PostgresTestDatabase(string baseConnection)
    {
        _baseConnection = baseConnection;
        Setting = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = _schema }.ToString();
    }

    public string Setting { get; }

    /// <summary>A fresh schema, or a skip when no PostgreSQL was given (a failure on CI, where one must be).</summary>
    public static async Task<PostgresTestDatabase> CreateAsync()
    {
        var connection = TestDatabases.PostgresConnectionString;
        if (connection is null && TestDatabases.PostgresRequired)
            throw new InvalidOperationException($"{TestDatabases.PostgresVariable} is not set; .ci/run should have started PostgreSQL.");
        Skip.If(connection is null, $"{TestDatabases.PostgresVariable} is not set");
        var database = new PostgresTestDatabase(connection!);
        await database.RunAsync($"CREATE SCHEMA {database._schema}");
        return database;
    }

    public async ValueTask DisposeAsync() => await RunAsync($"DROP SCHEMA IF EXISTS {_schema} CASCADE");

    private async Task RunAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_baseConnection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}

/// <summary>Makes a fresh database of either kind by the name a test table uses.</summary>
public static class TestDatabaseKinds
{
    public static async Task<ITestDatabase> CreateAsync(string kind) => kind switch
    {
        "SQLite" => new SqliteTestDatabase(),
        "PostgreSQL" => await PostgresTestDatabase.CreateAsync(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };
}
