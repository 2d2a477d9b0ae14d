using System.Data.Common;
using Npgsql;

namespace Tovarix.Services.Storage;

/// <summary>The repository in a PostgreSQL database, for a server that many players share.</summary>
public sealed class PostgresServicesRepository : SqlServicesRepository
{
    private readonly NpgsqlDataSource _dataSource;

    public PostgresServicesRepository(string connectionString, int poolSize = ServicesDatabase.DefaultPoolSize)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        // Npgsql's own default (100) equals the server's whole allowance, so two instances could exhaust it.
        if (!System.Text.RegularExpressions.Regex.IsMatch(connectionString, @"max(imum)?\s*pool\s*size\s*=",
                System.Text.RegularExpressions.RegexOptions.IgnoreCase))
            settings.MaxPoolSize = poolSize;
        PoolSize = settings.MaxPoolSize;
        _dataSource = NpgsqlDataSource.Create(settings.ConnectionString);
    }

    /// <summary>The most connections this instance opens at once.</summary>
    public int PoolSize { get; }

    protected override string BlobType => "BYTEA";

    protected override string LengthFunction => "OCTET_LENGTH";

    protected override string DatabaseSizeQuery => "SELECT pg_database_size(current_database())";

    protected override DbConnection CreateConnection() => _dataSource.CreateConnection();

    protected override async Task<DbTransaction> BeginSchemaTransactionAsync(DbConnection connection, CancellationToken cancel)
    {
        var transaction = await connection.BeginTransactionAsync(cancel);
        // Held to the end of the transaction; keyed by the schema, so databases side by side do not wait on each other.
        await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(hashtext('tovarix schema ' || current_schema()))", cancel);
        return transaction;
    }

    public override void Dispose()
    {
        _dataSource.Dispose();
        base.Dispose();
    }
}
