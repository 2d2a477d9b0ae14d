namespace Tovarix.Services.Storage;

/// <summary>How much the database holds, for the metrics and the operator's overview.</summary>
public sealed record StoredCounts(long Players, long SavedGames, long AnalyticsEvents, long AnalyticsDropped);

// Totals over whole tables and the database's answer at all, for the operator's endpoints.
public abstract partial class SqlServicesRepository
{
    public async Task<StoredCounts> CountAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var rows = await QueryAsync(connection, """
            SELECT (SELECT COUNT(*) FROM players), (SELECT COUNT(*) FROM saved_games),
                   (SELECT COUNT(*) FROM analytics_events), (SELECT COALESCE(SUM(dropped), 0) FROM analytics_dropped)
            """, r => new StoredCounts(Convert.ToInt64(r.GetValue(0)), Convert.ToInt64(r.GetValue(1)),
                Convert.ToInt64(r.GetValue(2)), Convert.ToInt64(r.GetValue(3))), cancel);
        return rows[0];
    }

    /// <summary>Opens a connection and runs a trivial statement: true when the database answers.</summary>
    public virtual async Task PingAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await ScalarAsync(connection, null, "SELECT 1", cancel);
    }
}
