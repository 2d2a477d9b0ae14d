using Tovarix.Services.Storage;

namespace Tovarix.Services;

/// <summary>
/// Keeps the anonymous analytics events from filling the disk: at start, every ten minutes, and soon after a
/// tenth of the cap has arrived, it deletes what is past the retention period and then the oldest events
/// until the rest fit the cap. One pass runs at a time.
/// </summary>
public sealed class AnalyticsRetention(IServicesRepository repository, ServicesOptions options, ILogger<AnalyticsRetention> logger,
    TimeProvider? time = null) : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(10);

    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly SemaphoreSlim _running = new(1, 1);
    private long _arrivedSincePass;

    public long MaxBytes => options.AnalyticsMaxMegabytes * 1024L * 1024L;

    /// <summary>Counts what a batch added; past a tenth of the cap a pass starts without waiting for the next.</summary>
    public void Arrived(long bytes)
    {
        if (Interlocked.Add(ref _arrivedSincePass, bytes) < MaxBytes / 10) return;
        Interlocked.Exchange(ref _arrivedSincePass, 0);
        _ = Task.Run(() => RunOnceAsync(CancellationToken.None));
    }

    /// <summary>One pass; a pass already running makes this one return at once.</summary>
    public async Task RunOnceAsync(CancellationToken cancel)
    {
        if (!await _running.WaitAsync(0, cancel)) return;
        try
        {
            var now = _time.GetUtcNow();
            var deleted = await repository.PruneAnalyticsAsync(now - TimeSpan.FromDays(options.AnalyticsRetentionDays), MaxBytes, now, cancel);
            if (deleted > 0) logger.LogInformation("Analytics: {Count} old events deleted", deleted);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A pass runs beside the requests: whatever stopped it (a busy or full database, a stopped server),
            // the next one tries again and the server goes on.
            logger.LogWarning("Analytics: deleting old events failed: {Message}", e.Message);
        }
        finally
        {
            _running.Release();
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            while (!stoppingToken.IsCancellationRequested)
            {
                await RunOnceAsync(stoppingToken);
                await Task.Delay(Interval, _time, stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
