using System.Data.Common;
using Npgsql;

namespace Tovarix.Services.Storage;

/// <summary>The repository in a PostgreSQL database, for a server that many players share.</summary>
public sealed class PostgresServicesRepository : SqlServicesRepository
{
    private readonly NpgsqlDataSource _dataSource;

    public PostgresServicesRepository(string connectionString) => _dataSource = NpgsqlDataSource.Create(connectionString);

    protected override string BlobType => "BYTEA";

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
