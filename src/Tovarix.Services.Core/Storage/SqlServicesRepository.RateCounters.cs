namespace Tovarix.Services.Storage;

// Fixed-window counters in the database, so that every instance on it counts against the same limit.
public abstract partial class SqlServicesRepository
{
    private long _nextCounterSweepMs;

    /// <summary>Adds one to the key's counter for the window starting at <paramref name="windowMs"/> and answers the new count.</summary>
    public async Task<long> IncrementRateCounterAsync(string key, long windowMs, long expiresMs, long nowMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // At most once a minute per instance, ended windows are cleared away.
        var sweep = Interlocked.Read(ref _nextCounterSweepMs);
        if (nowMs >= sweep && Interlocked.CompareExchange(ref _nextCounterSweepMs, nowMs + 60_000, sweep) == sweep)
            await ExecuteAsync(connection, null, "DELETE FROM rate_counters WHERE expires_ms < @now", cancel, ("now", nowMs));
        return Convert.ToInt64(await ScalarAsync(connection, null, """
            INSERT INTO rate_counters (key, window_ms, count, expires_ms) VALUES (@key, @window, 1, @expires)
            ON CONFLICT (key, window_ms) DO UPDATE SET count = rate_counters.count + 1
            RETURNING count
            """, cancel, ("key", key), ("window", windowMs), ("expires", expiresMs)));
    }
}

// The count of a key's window without adding to it (the console's failed sign-ins are counted only when they fail).
public abstract partial class SqlServicesRepository
{
    public async Task<long> ReadRateCounterAsync(string key, long windowMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COALESCE(MAX(count), 0) FROM rate_counters WHERE key = @key AND window_ms = @window",
            cancel, ("key", key), ("window", windowMs)));
    }
}
