/*
 * Keeps running figures in memory and writes them out on demand. RequestDone feeds the request
 * counter, the route's histogram and the hourly counts; a MeterListener feeds the database
 * histogram, and Rejected counts refusals. Render reads these without resetting them, because
 * Prometheus counters must only grow. The hourly counts are separate: TakeHourlyCounts empties
 * them and ReturnHourlyCounts merges them back. Calls may come from several threads at once, so
 * totals use concurrent dictionaries and Interlocked, and the hourly map is guarded by a lock on
 * itself.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using System.Globalization;
using System.Text;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Metrics;

/// <summary>
/// The server's figures in the Prometheus text format: requests by endpoint (the route, never the raw path,
/// so the label set stays small) and status with their latency, database statements' latency, rate-limit
/// refusals, and the stored totals read from the database at each scrape.
/// </summary>
public sealed class ServicesMetrics : IDisposable
{
    /// <summary>Upper bounds of the latency buckets, in seconds.</summary>
    public static readonly double[] Buckets = [0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    private readonly ConcurrentDictionary<(string Endpoint, string Method, int Status), long> _requests = new();
    private readonly ConcurrentDictionary<string, Histogram> _requestLatency = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> _rejections = new(StringComparer.Ordinal);
    private readonly Histogram _database = new();
    private readonly MeterListener _listener = new();
    private readonly TimeProvider _clock;
    // Requests and server errors per hour (Unix hours) not yet added to the database's counts.
    private readonly Dictionary<long, (long Requests, long Errors)> _pending = [];

    public ServicesMetrics(TimeProvider clock)
    {
        _clock = clock;
        // Called for every instrument in the process, whether it exists already or appears later.
        // Enabling just the database duration keeps other meters' values out of the database
        // histogram.
        _listener.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Meter.Name == DatabaseCalls.MeterName && instrument.Name == DatabaseCalls.DurationName)
                listener.EnableMeasurementEvents(instrument);
        };
        _listener.SetMeasurementEventCallback<double>((_, seconds, _, _) => _database.Observe(seconds));
        // Start comes last because it reports the instruments that already exist, and the handlers
        // must be in place by then.
        _listener.Start();
    }

    public void RequestDone(string endpoint, string method, int status, double seconds)
    {
        // The update function can run again when threads collide on a key, so it must stay free of
        // side effects.
        _requests.AddOrUpdate((endpoint, method, status), 1, (_, n) => n + 1);
        _requestLatency.GetOrAdd(endpoint, _ => new Histogram()).Observe(seconds);
        // Whole hours since the Unix epoch: second 7199 falls in hour 1, second 7200 in hour 2.
        var hour = _clock.GetUtcNow().ToUnixTimeSeconds() / 3600;
        lock (_pending)
        {
            // A missing hour reads as (0, 0), so its first request needs no special case. A status
            // of 500 or more counts both as a request and as an error.
            var (requests, errors) = _pending.GetValueOrDefault(hour);
            _pending[hour] = (requests + 1, errors + (status >= 500 ? 1 : 0));
        }
    }

    /// <summary>The hourly counts since the last call, handed over to be stored; the store gives them back when it fails.</summary>
    public IReadOnlyList<RequestHour> TakeHourlyCounts()
    {
        // Copying and clearing share one lock, so a request that finishes meanwhile lands in this
        // list or in the next one, not in both and not in neither.
        lock (_pending)
        {
            var hours = _pending.Select(p => new RequestHour(DateTimeOffset.FromUnixTimeSeconds(p.Key * 3600), p.Value.Requests, p.Value.Errors)).ToList();
            _pending.Clear();
            return hours;
        }
    }

    public void ReturnHourlyCounts(IReadOnlyList<RequestHour> hours)
    {
        lock (_pending)
            foreach (var h in hours)
            {
                var key = h.Hour.ToUnixTimeSeconds() / 3600;
                var (requests, errors) = _pending.GetValueOrDefault(key);
                // Added, not assigned, because new requests may have arrived in the same hour: 10
                // returned and 3 new give 13.
                _pending[key] = (requests + h.Requests, errors + h.Errors);
            }
    }

    /// <param name="limit">Which limit refused: the instance's own (any of its three), or the shared address, player or sign-in limit.</param>
    public void Rejected(string limit) => _rejections.AddOrUpdate(limit, 1, (_, n) => n + 1);

    public string Render(StoredCounts counts)
    {
        var text = new StringBuilder();
        text.Append("# HELP tovarix_http_requests_total Requests answered, by route, method and status.\n")
            .Append("# TYPE tovarix_http_requests_total counter\n");
        foreach (var ((endpoint, method, status), n) in _requests.OrderBy(r => r.Key))
            text.Append("tovarix_http_requests_total{endpoint=\"").Append(Escape(endpoint)).Append("\",method=\"").Append(method)
                .Append("\",status=\"").Append(status.ToString(CultureInfo.InvariantCulture)).Append("\"} ").Append(n).Append('\n');

        text.Append("# HELP tovarix_http_request_duration_seconds Time to answer a request, by route.\n")
            .Append("# TYPE tovarix_http_request_duration_seconds histogram\n");
        foreach (var (endpoint, histogram) in _requestLatency.OrderBy(h => h.Key, StringComparer.Ordinal))
            histogram.Render(text, "tovarix_http_request_duration_seconds", $"endpoint=\"{Escape(endpoint)}\"");

        text.Append("# HELP tovarix_database_call_duration_seconds Time of one database statement.\n")
            .Append("# TYPE tovarix_database_call_duration_seconds histogram\n");
        _database.Render(text, "tovarix_database_call_duration_seconds", null);

        text.Append("# HELP tovarix_rate_limit_rejections_total Requests refused by a rate limit, by limit.\n")
            .Append("# TYPE tovarix_rate_limit_rejections_total counter\n");
        // A fixed list, so each series is present with 0 before its first refusal. A new name
        // passed to Rejected shows up only once it is added here.
        foreach (var limit in new[] { "instance", "address", "player", "sign-in" })
            text.Append("tovarix_rate_limit_rejections_total{limit=\"").Append(limit).Append("\"} ")
                .Append(_rejections.GetValueOrDefault(limit)).Append('\n');

        Gauge(text, "tovarix_players", "Players signed up.", counts.Players);
        Gauge(text, "tovarix_saved_games", "Saved games stored.", counts.SavedGames);
        Gauge(text, "tovarix_analytics_events_stored", "Analytics events stored.", counts.AnalyticsEvents);
        Gauge(text, "tovarix_analytics_events_dropped", "Analytics events the games reported dropping.", counts.AnalyticsDropped);
        return text.ToString();
    }

    private static void Gauge(StringBuilder text, string name, string help, long value) =>
        text.Append("# HELP ").Append(name).Append(' ').Append(help).Append("\n# TYPE ").Append(name).Append(" gauge\n")
            .Append(name).Append(' ').Append(value).Append('\n');

    /// <summary>
    /// Backslashes are doubled first; done later, the ones added for quotes and newlines would be
    /// doubled too.
    /// </summary>
    private static string Escape(string value) => value.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n");

    public void Dispose() => _listener.Dispose();

    /// <summary>Counts per bucket (not cumulative; summed when written), the count and the sum.</summary>
    private sealed class Histogram
    {
        /// <summary>
        /// One slot more than there are bounds: the last takes what exceeds 10 seconds and is
        /// written as +Inf.
        /// </summary>
        private readonly long[] _counts = new long[Buckets.Length + 1];
        /// <summary>
        /// Whole microseconds in a long, so Interlocked.Add can sum them without a lock; Render
        /// divides back to seconds.
        /// </summary>
        private long _sumMicros;

        public void Observe(double seconds)
        {
            // Bounds are inclusive: 0.005 stops at slot 2, while 0.006 goes on to slot 3.
            var i = 0;
            while (i < Buckets.Length && seconds > Buckets[i]) i++;
            Interlocked.Increment(ref _counts[i]);
            Interlocked.Add(ref _sumMicros, (long)(seconds * 1e6));
        }

        public void Render(StringBuilder text, string name, string? labels)
        {
            long cumulative = 0;
            var prefix = labels is null ? "" : labels + ",";
            for (var i = 0; i <= Buckets.Length; i++)
            {
                // The format wants each bucket to include the smaller ones, so slots holding 2, 0
                // and 3 are written as 2, 2 and 5.
                cumulative += Interlocked.Read(ref _counts[i]);
                var bound = i < Buckets.Length ? Buckets[i].ToString(CultureInfo.InvariantCulture) : "+Inf";
                text.Append(name).Append("_bucket{").Append(prefix).Append("le=\"").Append(bound).Append("\"} ").Append(cumulative).Append('\n');
            }
            var braces = labels is null ? "" : "{" + labels + "}";
            text.Append(name).Append("_sum").Append(braces).Append(' ')
                .Append((Interlocked.Read(ref _sumMicros) / 1e6).ToString(CultureInfo.InvariantCulture)).Append('\n');
            // Takes the final running sum instead of a counter of its own, so it equals the +Inf
            // bucket even when other threads observe during the writing.
            text.Append(name).Append("_count").Append(braces).Append(' ').Append(cumulative).Append('\n');
        }
    }
}
