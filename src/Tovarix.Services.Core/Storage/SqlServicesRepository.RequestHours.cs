namespace Tovarix.Services.Storage;

/// <summary>Requests and server errors answered in one hour (UTC) by every instance together.</summary>
public sealed record RequestHour(DateTimeOffset Hour, long Requests, long Errors);

// Each instance adds what it answered, now and then; the console's overview reads the sums.
public abstract partial class SqlServicesRepository
{
    /// <summary>How long the hourly counts are kept.</summary>
    public static readonly TimeSpan RequestHoursKept = TimeSpan.FromDays(2);

    public async Task AddRequestCountsAsync(IReadOnlyList<RequestHour> hours, DateTimeOffset now, CancellationToken cancel = default)
    {
        if (hours.Count == 0) return;
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        foreach (var hour in hours)
            await ExecuteAsync(connection, transaction, """
                INSERT INTO request_hours (hour_ms, requests, errors) VALUES (@hour, @requests, @errors)
                ON CONFLICT (hour_ms) DO UPDATE SET requests = request_hours.requests + excluded.requests,
                                                    errors = request_hours.errors + excluded.errors
                """, cancel, ("hour", hour.Hour.ToUnixTimeMilliseconds()), ("requests", hour.Requests), ("errors", hour.Errors));
        await ExecuteAsync(connection, transaction, "DELETE FROM request_hours WHERE hour_ms < @old", cancel,
            ("old", (now - RequestHoursKept).ToUnixTimeMilliseconds()));
        await transaction.CommitAsync(cancel);
    }

    /// <summary>The hours from <paramref name="from"/> on that have counts, the oldest first.</summary>
    public async Task<IReadOnlyList<RequestHour>> ReadRequestHoursAsync(DateTimeOffset from, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await QueryAsync(connection, "SELECT hour_ms, requests, errors FROM request_hours WHERE hour_ms >= @from ORDER BY hour_ms",
            r => new RequestHour(DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(0)), r.GetInt64(1), r.GetInt64(2)), cancel,
            ("from", from.ToUnixTimeMilliseconds()));
    }
}
