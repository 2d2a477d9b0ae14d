using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Tovarix.Services.Storage;

/// <summary>How long each statement takes, published for whatever collects metrics (the server's /metrics).</summary>
public static class DatabaseCalls
{
    public const string MeterName = "Tovarix.Services.Storage";

    public const string DurationName = "tovarix.database.call.duration";

    private static readonly Meter Meter = new(MeterName);

    private static readonly Histogram<double> Duration = Meter.CreateHistogram<double>(DurationName, "s");

    internal static long Start() => Stopwatch.GetTimestamp();

    internal static void End(long started) => Duration.Record(Stopwatch.GetElapsedTime(started).TotalSeconds);

    /// <summary>Runs one call to the database, timed as <see cref="Start"/> and <see cref="End"/> time it.</summary>
    internal static async Task<T> TimeAsync<T>(Func<Task<T>> call)
    {
        var started = Start();
        try
        {
            return await call();
        }
        finally
        {
            End(started);
        }
    }
}
