using Tovarix.Services.Storage;

namespace Tovarix.Services.RateLimiting;

/// <summary>The counters in the services' database, shared by every instance that uses it.</summary>
public sealed class DatabaseRateCounterStore(SqlServicesRepository repository) : IRateCounterStore
{
    public Task<IReadOnlyList<long>> IncrementAsync(IReadOnlyList<(string Key, TimeSpan Window)> counters, DateTimeOffset now,
        CancellationToken cancel)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        var windows = counters.Select(c =>
        {
            var length = (long)c.Window.TotalMilliseconds;
            var start = nowMs - nowMs % length;
            return new RateCounterWindow(c.Key, start, start + length);
        }).ToList();
        return repository.IncrementRateCountersAsync(windows, nowMs, cancel);
    }
}
