using Tovarix.Services.Storage;

namespace Tovarix.Services.RateLimiting;

/// <summary>The counters in the services' database, shared by every instance that uses it.</summary>
public sealed class DatabaseRateCounterStore(SqlServicesRepository repository) : IRateCounterStore
{
    public Task<long> IncrementAsync(string key, TimeSpan window, DateTimeOffset now, CancellationToken cancel)
    {
        var length = (long)window.TotalMilliseconds;
        var nowMs = now.ToUnixTimeMilliseconds();
        var start = nowMs - nowMs % length;
        return repository.IncrementRateCounterAsync(key, start, start + length, nowMs, cancel);
    }
}
