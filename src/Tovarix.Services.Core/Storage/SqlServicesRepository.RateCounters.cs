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

// The limits every request passes, counted for all of an instance's requests at once.
public abstract partial class SqlServicesRepository
{
    /// <summary>
    /// Rows each shared counter is spread over: every request from one address counts against the same limit,
    /// and a single row would make them all wait in turn for its lock.
    /// </summary>
    public const int RateCounterStripes = 8;

    /// <summary>
    /// Adds one to each counter (distinct keys), on one of its rows chosen at random, and answers each counter's
    /// count over all its rows, in one round trip. Rows are locked in the order given, so callers that always
    /// list their kinds of key in the same order cannot deadlock each other. A request's count is committed with
    /// its answer, so requests in flight together may not see each other's yet: a limit lets through at most the
    /// requests that race for its last places, and no count is ever lost.
    /// </summary>
    public async Task<IReadOnlyList<long>> IncrementRateCountersAsync(IReadOnlyList<RateCounterWindow> counters, long nowMs,
        CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await SweepRateCountersAsync(connection, nowMs, cancel);
        var parameters = new List<(string, object)>();
        var sql = new StringBuilder("INSERT INTO rate_counters (key, window_ms, count, expires_ms) VALUES ");
        for (var i = 0; i < counters.Count; i++)
        {
            var (key, window, expires) = counters[i];
            sql.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}(@k{i}, @w{i}, 1, @e{i})");
            parameters.AddRange([($"k{i}", StripeKey(key, Random.Shared.Next(RateCounterStripes))), ($"w{i}", window), ($"e{i}", expires)]);
        }
        sql.Append(" ON CONFLICT (key, window_ms) DO UPDATE SET count = rate_counters.count + 1;\nSELECT ");
        for (var i = 0; i < counters.Count; i++)
        {
            var stripes = string.Join(", ", Enumerable.Range(0, RateCounterStripes).Select(s => $"@s{i}_{s}"));
            sql.Append(CultureInfo.InvariantCulture,
                $"{(i > 0 ? ", " : "")}(SELECT COALESCE(SUM(count), 0) FROM rate_counters WHERE window_ms = @w{i} AND key IN ({stripes}))");
            parameters.AddRange(Enumerable.Range(0, RateCounterStripes).Select(s => ($"s{i}_{s}", (object)StripeKey(counters[i].Key, s))));
        }
        var rows = await QueryAsync(connection, sql.ToString(),
            r => Enumerable.Range(0, counters.Count).Select(i => Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture)).ToList(),
            cancel, [.. parameters]);
        return rows[0];
    }

    private static string StripeKey(string key, int stripe) => key + " #" + stripe.ToString(CultureInfo.InvariantCulture);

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
