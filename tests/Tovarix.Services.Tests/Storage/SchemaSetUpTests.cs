/*
 * Checks how repositories start up. On each kind of database, eight instances first race through
 * InitialiseAsync on an empty database, and then one instance meets a schema version beyond the
 * last step it knows. The pool tests only open a repository and read its PoolSize, without setting
 * up a schema.
 */
using Tovarix.Services.Storage;

namespace Tovarix.Services.Tests.Storage;

/// <summary>Several instances setting up one new database at once, and a database from a newer server.</summary>
public sealed class SchemaSetUpTests
{
    [SkippableTheory]
    [InlineData("SQLite")]
    [InlineData("PostgreSQL")]
    public async Task InstancesStartedTogetherOnANewDatabaseAllStartAndTakeEachStepOnce(string kind)
    {
        await using var database = await TestDatabaseKinds.CreateAsync(kind);
        var repositories = Enumerable.Range(0, 8).Select(_ => ServicesDatabase.Open(database.Setting)).ToList();
        try
        {
            // Holds every instance until all eight have arrived, so that their set-ups overlap.
            // SignalAndWait blocks its thread, hence the Task.Run around each.
            using var start = new Barrier(repositories.Count);
            await Task.WhenAll(repositories.Select(r => Task.Run(async () =>
            {
                start.SignalAndWait();
                await r.InitialiseAsync();
            })));

            await repositories[0].CreatePlayerAsync(new PlayerRecord("a", "Ivan", DateTimeOffset.UnixEpoch), "hash-a");
            // Written through the first instance and read through the last, which shows that they
            // ended up on one working database.
            Assert.Equal("Ivan", (await repositories[^1].GetPlayerAsync("a"))?.Name);
            Assert.Equal(SchemaMigrations.Steps.Count, await repositories[0].SchemaVersionAsync());
        }
        finally
        {
            foreach (var r in repositories) r.Dispose();
        }
    }

    [SkippableTheory]
    [InlineData("SQLite")]
    [InlineData("PostgreSQL")]
    public async Task ASchemaNewerThanTheServerKnowsIsRefusedAndLeftAsItWas(string kind)
    {
        await using var database = await TestDatabaseKinds.CreateAsync(kind);
        using var repository = ServicesDatabase.Open(database.Setting);
        await repository.InitialiseAsync();
        // One more than the number of steps is the lowest version this server can't know.
        var newer = SchemaMigrations.Steps.Count + 1;
        await repository.SetSchemaVersionForTestsAsync(newer);

        var refused = await Assert.ThrowsAsync<SchemaTooNewException>(() => repository.InitialiseAsync());

        Assert.Contains($"version {newer}", refused.Message);
        // The refused start must not set the version back to its own.
        Assert.Equal(newer, await repository.SchemaVersionAsync());
    }
}

/// <summary>How many PostgreSQL connections an instance may hold.</summary>
public sealed class PoolSizeTests
{
    /// <summary>
    /// A pool size in the connection string wins over the setting, in any of these spellings: 33
    /// stands against a setting of 7. Without one, the setting applies.
    /// </summary>
    [Theory]
    [InlineData("Host=db;Database=t", 20, 20)]
    [InlineData("Host=db;Database=t", 7, 7)]
    [InlineData("Host=db;Database=t;Maximum Pool Size=33", 7, 33)]
    [InlineData("Host=db;Database=t;MaxPoolSize=12", 7, 12)]
    [InlineData("Host=db;Database=t;maximum pool size=5", 7, 5)]
    public void TheSettingSetsThePoolUnlessTheConnectionStringNamesOne(string connection, int setting, int pool)
    {
        using var repository = (PostgresServicesRepository)ServicesDatabase.Open(connection, setting);
        Assert.Equal(pool, repository.PoolSize);
    }
}
