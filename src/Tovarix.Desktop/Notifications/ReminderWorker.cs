namespace Tovarix.Desktop.Notifications;

/// <summary>
/// Runs the reminders' work one item after another on a background thread, so the child processes it starts
/// never hold up a frame. <see cref="Drain"/> waits for what is queued, for the end of the run.
/// An inline worker runs each item at once on the caller's thread (for tests).
/// </summary>
internal sealed class ReminderWorker
{
    private readonly bool _inline;
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;

    public ReminderWorker(bool inline) => _inline = inline;

    /// <summary>Queues <paramref name="work"/> behind everything queued before it. It must not throw.</summary>
    public void Post(Action work)
    {
        if (_inline)
        {
            work();
            return;
        }
        lock (_gate) _tail = _tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the queued work; true when all of it is done.</summary>
    public bool Drain(TimeSpan timeout)
    {
        Task tail;
        lock (_gate) tail = _tail;
        return tail.Wait(timeout);
    }
}
