using System.Globalization;
using System.Text;

namespace Tovarix.Services.Storage;

/// <summary>A counter's key and the window it counts in, in milliseconds since 1970.</summary>
public sealed record RateCounterWindow(string Key, long WindowMs, long ExpiresMs);

// Fixed-window counters in the database, so that every instance on it counts against the same limit.
public abstract partial class SqlServicesRepository
{
    private long _nextCounterSweepMs;

    /// <summary>Adds one to the key's counter for the window starting at <paramref name="windowMs"/> and answers the new count.</summary>
    public async Task<long> IncrementRateCounterAsync(string key, long windowMs, long expiresMs, long nowMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await SweepRateCountersAsync(connection, nowMs, cancel);
        return Convert.ToInt64(await ScalarAsync(connection, null, """
            INSERT INTO rate_counters (key, window_ms, count, expires_ms) VALUES (@key, @window, 1, @expires)
            ON CONFLICT (key, window_ms) DO UPDATE SET count = rate_counters.count + 1
            RETURNING count
            """, cancel, ("key", key), ("window", windowMs), ("expires", expiresMs)));
    }
}

// The limits every request passes, several counters in one round trip.
public abstract partial class SqlServicesRepository
{
    /// <summary>
    /// Adds each counter's amount to it (distinct keys) and answers each one's new count, in the order given, in
    /// one statement. Rows are locked in the order given, so callers that always list their kinds of key in the
    /// same order cannot deadlock each other.
    /// </summary>
    public async Task<IReadOnlyList<long>> IncrementRateCountersAsync(IReadOnlyList<(RateCounterWindow Counter, long Amount)> counters,
        long nowMs, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await SweepRateCountersAsync(connection, nowMs, cancel);
        var parameters = new List<(string, object)>();
        var sql = new StringBuilder("INSERT INTO rate_counters (key, window_ms, count, expires_ms) VALUES ");
        for (var i = 0; i < counters.Count; i++)
        {
            var ((key, window, expires), amount) = counters[i];
            sql.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}(@k{i}, @w{i}, @n{i}, @e{i})");
            parameters.AddRange([($"k{i}", key), ($"w{i}", window), ($"n{i}", amount), ($"e{i}", expires)]);
        }
        sql.Append(" ON CONFLICT (key, window_ms) DO UPDATE SET count = rate_counters.count + excluded.count RETURNING key, window_ms, count");
        var rows = await QueryAsync(connection, sql.ToString(), r => (Key: r.GetString(0), Window: r.GetInt64(1), Count: r.GetInt64(2)),
            cancel, [.. parameters]);
        return counters.Select(c => rows.First(r => r.Key == c.Counter.Key && r.Window == c.Counter.WindowMs).Count).ToList();
    }

    // At most once a minute per instance, ended windows are cleared away.
    private async Task SweepRateCountersAsync(System.Data.Common.DbConnection connection, long nowMs, CancellationToken cancel)
    {
        var sweep = Interlocked.Read(ref _nextCounterSweepMs);
        if (nowMs >= sweep && Interlocked.CompareExchange(ref _nextCounterSweepMs, nowMs + 60_000, sweep) == sweep)
            await ExecuteAsync(connection, null, "DELETE FROM rate_counters WHERE expires_ms < @now", cancel, ("now", nowMs));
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
