using Tovarix.Services.RateLimiting;
using Tovarix.Services.Storage;
using Tovarix.Services.Tests.Storage;

namespace Tovarix.Services.Tests.Server;

/// <summary>Instances sharing counters in one database, each taking places by the block.</summary>
public sealed class RateCounterStoreTests
{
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

    [SkippableTheory]
    [InlineData("SQLite")]
    [InlineData("PostgreSQL")]
    public async Task RequestsFindingNoPlaceWaitForTheOneBlockAskedForInsteadOfEachAskingTheirOwn(string kind)
    {
        await using var database = await TestDatabaseKinds.CreateAsync(kind);
        using var repository = ServicesDatabase.Open(database.Setting);
        await repository.InitialiseAsync();
        var store = new DatabaseRateCounterStore(repository);
        (string, TimeSpan, int)[] counters = [("address x", TimeSpan.FromMinutes(1), 1_000_000), ("player y", TimeSpan.FromMinutes(1), 1_000_000)];

        // A block is 64 places at this limit: 64 requests at once take one block of each counter, 65 a second.
        var counts = await Task.WhenAll(Enumerable.Range(0, 65).Select(_ => Task.Run(() => store.IncrementAsync(counters, Now, CancellationToken.None))));

        var window = Now.ToUnixTimeMilliseconds() - Now.ToUnixTimeMilliseconds() % 60_000;
        Assert.Equal(128, await repository.ReadRateCounterAsync("address x", window));
        Assert.Equal(128, await repository.ReadRateCounterAsync("player y", window));
        // Every request counted once, none refused.
        Assert.Equal(Enumerable.Range(1, 65).Select(n => (long)n), counts.Select(c => c[0]).Order());
    }
}
