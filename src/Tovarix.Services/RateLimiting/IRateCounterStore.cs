namespace Tovarix.Services.RateLimiting;

/// <summary>
/// Where fixed-window rate-limit counters are kept. The keys (an address, a token's hash) are made by the
/// caller; the store only counts.
/// </summary>
public interface IRateCounterStore
{
    /// <summary>Counts one more request for <paramref name="key"/> in the window containing <paramref name="now"/>; answers the count so far.</summary>
    Task<long> IncrementAsync(string key, TimeSpan window, DateTimeOffset now, CancellationToken cancel);
}
