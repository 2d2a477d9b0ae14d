namespace Tovarix.Services.RateLimiting;

/// <summary>
/// Where fixed-window rate-limit counters are kept. The keys (an address, a token's hash) are made by the
/// caller; the store only counts.
/// </summary>
public interface IRateCounterStore
{
    /// <summary>
    /// Counts one more request for each key in the window of its length containing <paramref name="now"/>, all at
    /// once; answers each key's count so far, in the order given. A store may count ahead of the requests it
    /// has seen (it knows the limit), but never answers a count within the limit for a request past it.
    /// </summary>
    Task<IReadOnlyList<long>> IncrementAsync(IReadOnlyList<(string Key, TimeSpan Window, int Limit)> counters, DateTimeOffset now,
        CancellationToken cancel);
}
