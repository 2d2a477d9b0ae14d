using System.Collections.Concurrent;

namespace Tovarix.Game;

/// <summary>
/// One background thread that runs posted work in order, as an ad network's callback thread does. Work that
/// throws is logged (the log is safe from any thread) and the work behind it still runs.
/// </summary>
internal sealed class NotificationThread : IDisposable
{
    /// <summary>Where failing work is reported; set before the first post.</summary>
    public DebugLog? Log { get; set; }

    private readonly BlockingCollection<Action> _work = new();
    private readonly object _gate = new();
    private Thread? _thread;

    public void Post(Action work)
    {
        lock (_gate)
        {
            if (_work.IsAddingCompleted) return;
            _thread ??= StartThread();
            _work.Add(work);
        }
    }

    /// <summary>Blocks until everything posted before has run, at most <paramref name="limit"/>; for tests that play on the real thread.</summary>
    internal bool WaitUntilIdle(TimeSpan limit)
    {
        using var done = new ManualResetEventSlim();
        lock (_gate)
        {
            if (_work.IsAddingCompleted) return true;
            _thread ??= StartThread();
            _work.Add(done.Set);
        }
        return done.Wait(limit);
    }

    private Thread StartThread()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "House ad network" };
        thread.Start();
        return thread;
    }

    private void Run()
    {
        foreach (var work in _work.GetConsumingEnumerable())
        {
            // A failing listener must not end the thread for everyone after it.
            try { work(); }
            catch (Exception e) { Log?.Exception(e); }
        }
    }

    public void Dispose()
    {
        lock (_gate) _work.CompleteAdding();
    }
}
