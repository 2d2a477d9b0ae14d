using System.Collections.Concurrent;
using Tovarix.Services.Storage;

namespace Tovarix.Services.RateLimiting;

/// <summary>
/// The counters in the services' database, shared by every instance that uses it. Counting each request there
/// made every request wait for the counter's row, which all the players behind one address share: so an
/// instance takes places in a window by the block (at most a sixteenth of the places left, at most 64) and
/// lets requests through on them without asking the database again. Near a limit the blocks shrink to one
/// place, so instances share the last places of a window exactly; places taken and unused when the window ends
/// were counted, which only makes the limit stricter, by a sixteenth of what was left at most.
/// </summary>
public sealed class DatabaseRateCounterStore(SqlServicesRepository repository) : IRateCounterStore
{
    private const long MaxBlock = 64;
    private const int BlockShare = 16;

    private sealed class Places
    {
        public long Left;
        public long Counted;
        public long ExpiresMs;
    }

    private readonly ConcurrentDictionary<(string Key, long Window), Places> _places = new();
    private long _nextSweepMs;

    public async Task<IReadOnlyList<long>> IncrementAsync(IReadOnlyList<(string Key, TimeSpan Window, int Limit)> counters,
        DateTimeOffset now, CancellationToken cancel)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        Sweep(nowMs);
        var counts = new long[counters.Count];
        var asks = new List<(int Index, Places Places, RateCounterWindow Counter, long Amount)>();
        for (var i = 0; i < counters.Count; i++)
        {
            var (key, window, limit) = counters[i];
            var length = (long)window.TotalMilliseconds;
            var start = nowMs - nowMs % length;
            var places = _places.GetOrAdd((key, start), _ => new Places { ExpiresMs = start + length });
            lock (places)
            {
                if (places.Left > 0)
                {
                    // A place taken earlier: this request is within the limit.
                    counts[i] = Math.Min(limit, places.Counted - --places.Left);
                    continue;
                }
                var block = Math.Clamp((limit - places.Counted) / BlockShare, 1, MaxBlock);
                asks.Add((i, places, new RateCounterWindow(key, start, start + length), block));
            }
        }
        if (asks.Count == 0) return counts;

        var totals = await repository.IncrementRateCountersAsync(asks.Select(a => (a.Counter, a.Amount)).ToList(), nowMs, cancel);
        for (var j = 0; j < asks.Count; j++)
        {
            var (i, places, _, amount) = asks[j];
            var limit = counters[i].Limit;
            // The places of this block that lie within the limit; past it, the database's count stands.
            var granted = Math.Clamp(limit - (totals[j] - amount), 0, amount);
            lock (places)
            {
                places.Counted = Math.Max(places.Counted, totals[j]);
                places.Left += granted;
                // Places other requests took meanwhile serve this one too, so a race never refuses a request
                // the block it asked for would have let through.
                counts[i] = places.Left > 0 ? Math.Min(limit, places.Counted - --places.Left) : totals[j];
            }
        }
        return counts;
    }

    // Once a minute, the windows that have ended are forgotten.
    private void Sweep(long nowMs)
    {
        var due = Interlocked.Read(ref _nextSweepMs);
        if (nowMs < due || Interlocked.CompareExchange(ref _nextSweepMs, nowMs + 60_000, due) != due) return;
        foreach (var (key, places) in _places)
            if (places.ExpiresMs <= nowMs) _places.TryRemove(key, out _);
    }
}
