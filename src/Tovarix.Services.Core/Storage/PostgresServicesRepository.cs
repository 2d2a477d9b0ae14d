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

    public override void Dispose()
    {
        _dataSource.Dispose();
        base.Dispose();
    }
}
