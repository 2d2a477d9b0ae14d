using System.Text;

namespace Tovarix.Services.Storage;

// The analytics events' quota per address and day, their retention and the cap on what they take together.
public abstract partial class SqlServicesRepository
{
    /// <summary>What a stored event is counted as taking beyond its name and parameters.</summary>
    public const int AnalyticsRowOverhead = 40;

    /// <summary>What an event takes against a quota and the cap: its name, its parameters and the row.</summary>
    public static long AnalyticsSize(AnalyticsEventRecord e) =>
        Encoding.UTF8.GetByteCount(e.Name) + Encoding.UTF8.GetByteCount(e.Parameters) + AnalyticsRowOverhead;

    // The same count in SQL (40 is the overhead above), in characters: close enough to bytes for a cap.
    private const string RowSize = "(LENGTH(name) + LENGTH(parameters) + 40)";

    public async Task<bool> AddAnalyticsEventsAsync(IReadOnlyList<AnalyticsEventRecord> events, long dropped, DateTimeOffset received,
        AnalyticsQuota quota, CancellationToken cancel = default)
    {
        // A batch that only reports dropped events still takes a row.
        var count = events.Count + (dropped > 0 ? 1 : 0);
        if (count == 0) return true;
        var bytes = events.Sum(AnalyticsSize) + (dropped > 0 ? AnalyticsRowOverhead : 0);
        if (count > quota.EventsPerDay || bytes > quota.BytesPerDay) return false;

        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        var day = received.ToUnixTimeMilliseconds() / DayMs;
        // The quota is taken in the same statement that checks it, so parallel batches cannot both slip under it.
        var taken = await ExecuteAsync(connection, transaction, """
            INSERT INTO analytics_quota (address, day, events, bytes) VALUES (@address, @day, @events, @bytes)
            ON CONFLICT (address, day) DO UPDATE SET
                events = analytics_quota.events + excluded.events, bytes = analytics_quota.bytes + excluded.bytes
            WHERE analytics_quota.events + excluded.events <= @maxEvents AND analytics_quota.bytes + excluded.bytes <= @maxBytes
            """, cancel, ("address", quota.Address), ("day", day), ("events", (long)count), ("bytes", bytes),
            ("maxEvents", quota.EventsPerDay), ("maxBytes", quota.BytesPerDay));
        if (taken == 0) return false;
        await InsertAnalyticsAsync(connection, transaction, events, dropped, received, cancel);
        await transaction.CommitAsync(cancel);
        return true;
    }

    public async Task<long> PruneAnalyticsAsync(DateTimeOffset keepSince, long maxBytes, DateTimeOffset now, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var cutoff = keepSince.ToUnixTimeMilliseconds();
        long deleted = await ExecuteAsync(connection, null, "DELETE FROM analytics_events WHERE received_ms < @cutoff", cancel, ("cutoff", cutoff));
        await ExecuteAsync(connection, null, "DELETE FROM analytics_dropped WHERE received_ms < @cutoff", cancel, ("cutoff", cutoff));
        await ExecuteAsync(connection, null, "DELETE FROM analytics_quota WHERE day < @today", cancel,
            ("today", now.ToUnixTimeMilliseconds() / DayMs));

        var total = Convert.ToInt64(await ScalarAsync(connection, null, $"SELECT COALESCE(SUM({RowSize}), 0) FROM analytics_events", cancel));
        if (total <= maxBytes) return deleted;
        // Down to nine tenths of the cap, so the next batches do not each cost another pass.
        var excess = total - maxBytes * 9 / 10;
        var threshold = await ScalarAsync(connection, null, $"""
            SELECT received_ms FROM (
                SELECT received_ms, SUM({RowSize}) OVER (ORDER BY received_ms ROWS BETWEEN UNBOUNDED PRECEDING AND CURRENT ROW) AS running
                FROM analytics_events) sized
            WHERE running >= @excess ORDER BY received_ms LIMIT 1
            """, cancel, ("excess", excess));
        if (threshold is null or DBNull) return deleted;
        return deleted + await ExecuteAsync(connection, null, "DELETE FROM analytics_events WHERE received_ms <= @threshold", cancel,
            ("threshold", Convert.ToInt64(threshold)));
    }
}
