namespace Tovarix.Game;

/// <summary>
/// Sends events to the services' event store. Each event is first put in the file-backed queue; batches of
/// at most <see cref="BatchSize"/> then go out on a worker thread, one send at a time, and leave the queue only
/// once delivered; what the sender logs joins the log on the main thread. When the services are away the events stay queued (a warning is logged once per outage)
/// and go out at the next <see cref="Flush"/>. A batch the services refuse as malformed is dropped with a
/// warning, so it cannot block the queue. Without an ingest (no services configured) they only queue.
/// </summary>
public sealed class ServiceAnalyticsSink : IAnalyticsSink
{
    public const int BatchSize = 50;

    private readonly object _gate = new();
    private readonly IAnalyticsIngest? _ingest;
    private readonly MainThreadLog _log;
    private Task _sending = Task.CompletedTask;
    private bool _away;

    /// <param name="toMainThread">How the sender's lines reach the log; the main-thread queue by default.</param>
    public ServiceAnalyticsSink(AnalyticsQueue queue, IAnalyticsIngest? ingest, DebugLog log, Action<Action>? toMainThread = null)
    {
        Queue = queue;
        _ingest = ingest;
        _log = new MainThreadLog(log, toMainThread);
    }

    public AnalyticsQueue Queue { get; }

    public void Send(AnalyticsEvent analyticsEvent)
    {
        Queue.Enqueue(analyticsEvent);
        Flush();
    }

    void IAnalyticsSink.Flush() => Flush();

    /// <summary>Starts sending what is queued unless a send is already running; the task ends when it stops.</summary>
    public Task Flush()
    {
        lock (_gate)
        {
            if (_ingest is null || !_sending.IsCompleted || Queue.Count == 0 && Queue.Dropped == 0) return _sending;
            _sending = Task.Run(SendQueued);
            return _sending;
        }
    }

    private async Task SendQueued()
    {
        while (true)
        {
            var (events, dropped) = Queue.Peek(BatchSize);
            if (events.Count == 0 && dropped == 0) return;
            try
            {
                await _ingest!.SendAsync(events, dropped, CancellationToken.None).ConfigureAwait(false);
            }
            catch (AnalyticsRefusedException e)
            {
                _log.Warning($"ServiceAnalyticsSink: {events.Count} event(s) dropped: {e.Message}");
                Queue.Remove(events, dropped);
                continue;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or TimeoutException)
            {
                if (!_away) _log.Warning($"ServiceAnalyticsSink: the services did not take {events.Count} event(s), kept for later: {e.Message}");
                _away = true;
                return;
            }
            if (_away) _log.Info("ServiceAnalyticsSink: the services answer again; sending the queued events.");
            _away = false;
            Queue.Remove(events, dropped);
        }
    }
}
