namespace Tovarix.Services.Storage;

// The schema's version as stored, for the operator's tools and the tests.
public abstract partial class SqlServicesRepository
{
    /// <summary>The number of schema steps the database has taken.</summary>
    public async Task<int> SchemaVersionAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return Convert.ToInt32(await ScalarAsync(connection, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version", cancel));
    }

    internal async Task SetSchemaVersionForTestsAsync(int version)
    {
        await using var connection = await OpenAsync(CancellationToken.None);
        await ExecuteAsync(connection, null, "UPDATE schema_version SET version = @v", CancellationToken.None, ("v", version));
    }
}
