/*
 * Each write takes the pending hours out of ServicesMetrics and adds them to the database; if
 * storing fails they go back, and the next write sends them merged with newer counts. The timer
 * loop and the stop path both go through WriteAsync.
 */
using Tovarix.Services.Storage;

namespace Tovarix.Services.Metrics;

/// <summary>
/// Adds this instance's hourly request counts to the database's every <see cref="Period"/> and when the server
/// stops, so the console's overview shows what all instances answered.
/// </summary>
public sealed class RequestCountsWriter(ServicesMetrics metrics, SqlServicesRepository repository, TimeProvider clock,
    ILogger<RequestCountsWriter> log) : BackgroundService
{
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Lets one write run at a time, since WriteAsync is public and can be called beside the timer
    /// loop.
    /// </summary>
    private readonly SemaphoreSlim _one = new(1, 1);

    public async Task WriteAsync(CancellationToken cancel)
    {
        await _one.WaitAsync(cancel);
        var hours = metrics.TakeHourlyCounts();
        try
        {
            await repository.AddRequestCountsAsync(hours, clock.GetUtcNow(), cancel);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            metrics.ReturnHourlyCounts(hours);
            log.LogWarning("The request counts could not be stored ({Reason}); they are kept for the next try", e.GetType().Name);
        }
        finally
        {
            _one.Release();
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Period, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken)) await WriteAsync(stoppingToken);
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        // The base call goes first: it cancels the timer loop and waits for it as long as
        // cancellationToken allows. The last write then picks up what was counted since the
        // previous tick, and the shutdown token cannot cut it short.
        await base.StopAsync(cancellationToken);
        await WriteAsync(CancellationToken.None);
    }
}
