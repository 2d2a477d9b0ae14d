using System.Collections.Concurrent;
using Tovarix.Services.Storage;

namespace Tovarix.Services.RateLimiting;

/// <summary>
/// The counters in the services' database, shared by every instance that uses it. Counting each request there
/// made every request wait for the counter's row, which all the players behind one address share: so an
/// instance takes places in a window by the block (at most a sixteenth of the places left, at most 64) and
/// lets requests through on them without asking the database again; one request at a time asks for a
/// counter's next block, and those that find no place meanwhile wait for its answer. Near a limit the blocks shrink to one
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
        // The block being asked for, while it is: the requests that find no place left wait for it rather than
        // all asking at once (a thousand players behind one address all queued on its row for their own block).
        public Task? Asking;
    }

    private readonly ConcurrentDictionary<(string Key, long Window), Places> _places = new();
    private long _nextSweepMs;

    public async Task<IReadOnlyList<long>> IncrementAsync(IReadOnlyList<(string Key, TimeSpan Window, int Limit)> counters,
        DateTimeOffset now, CancellationToken cancel)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        Sweep(nowMs);
        var counts = new long[counters.Count];
        var waits = new List<(int Index, Places Places, Task Asking)>();
        while (true)
        {
            var asks = new List<(int Index, Places Places, RateCounterWindow Counter, long Amount, TaskCompletionSource Asked)>();
            var indices = waits.Count == 0 ? Enumerable.Range(0, counters.Count) : waits.Select(w => w.Index).ToList();
            if (waits.Count > 0) await Task.WhenAll(waits.Select(w => w.Asking));
            waits.Clear();
            foreach (var i in indices)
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
                    if (places.Asking is { } asking)
                    {
                        waits.Add((i, places, asking));
                        continue;
                    }
                    var block = Math.Clamp((limit - places.Counted) / BlockShare, 1, MaxBlock);
                    var asked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    places.Asking = asked.Task;
                    asks.Add((i, places, new RateCounterWindow(key, start, start + length), block, asked));
                }
            }
            if (asks.Count > 0) await AskAsync(counters, counts, asks, nowMs, cancel);
            if (waits.Count == 0) return counts;
        }
    }

    private async Task AskAsync(IReadOnlyList<(string Key, TimeSpan Window, int Limit)> counters, long[] counts,
        List<(int Index, Places Places, RateCounterWindow Counter, long Amount, TaskCompletionSource Asked)> asks, long nowMs,
        CancellationToken cancel)
    {
        try
        {
            var totals = await repository.IncrementRateCountersAsync(asks.Select(a => (a.Counter, a.Amount)).ToList(), nowMs, cancel);
            for (var j = 0; j < asks.Count; j++)
            {
                var (i, places, _, amount, _) = asks[j];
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
        }
        finally
        {
            // Those waiting try again: with places from this block, or (after a failure, or with the block used up
            // already) by asking themselves.
            foreach (var (_, places, _, _, asked) in asks)
            {
                lock (places) places.Asking = null;
                asked.SetResult();
            }
        }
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
