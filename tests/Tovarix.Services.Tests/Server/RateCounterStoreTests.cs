/*
 * Runs two counter stores against one database and counts how many requests they let through
 * together. The same key is first incremented in turn and then from many tasks at once, and the
 * sum must stay between the limit less the allowed waste and the limit itself.
 */
using Tovarix.Services.RateLimiting;
using Tovarix.Services.Storage;
using Tovarix.Services.Tests.Storage;

namespace Tovarix.Services.Tests.Server;

/// <summary>Instances sharing counters in one database, each taking places by the block.</summary>
public sealed class RateCounterStoreTests
{
    /// <summary>
    /// Passed to each call, so the one-minute window does not depend on when the test runs.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 25, 12, 0, 30, TimeSpan.Zero);

    [SkippableTheory]
    [InlineData("SQLite", 6, 0)]
    [InlineData("SQLite", 100, 12)]
    [InlineData("PostgreSQL", 1000, 124)]
    [InlineData("PostgreSQL", 6, 0)]
    public async Task InstancesTogetherNeverLetThroughMoreThanTheLimitAndWasteAtMostAShareOfIt(string kind, int limit, int waste)
    {
        await using var database = await TestDatabaseKinds.CreateAsync(kind);
        using var repository = ServicesDatabase.Open(database.Setting);
        await repository.InitialiseAsync();
        var instances = new[] { new DatabaseRateCounterStore(repository), new DatabaseRateCounterStore(repository) };
        // A request is let through when the count it gets back is at most the limit. With a limit
        // of 100, 200 requests are made and between 88 and 100 may pass.
        var through = 0;
        // In turn, then all at once: more requests than the limit, half on each instance.
        for (var i = 0; i < limit; i++)
            if ((await instances[i % 2].IncrementAsync([("address x", TimeSpan.FromMinutes(1), limit)], Now, CancellationToken.None))[0] <= limit)
                through++;
        var racing = await Task.WhenAll(Enumerable.Range(0, limit).Select(i => Task.Run(() =>
            instances[i % 2].IncrementAsync([("address x", TimeSpan.FromMinutes(1), limit)], Now, CancellationToken.None))));
        through += racing.Count(c => c[0] <= limit);

        Assert.InRange(through, limit - waste, limit);
        // A new window starts afresh.
        Assert.Equal([1L], await instances[0].IncrementAsync([("address x", TimeSpan.FromMinutes(1), limit)], Now.AddMinutes(1), CancellationToken.None));
    }
}
