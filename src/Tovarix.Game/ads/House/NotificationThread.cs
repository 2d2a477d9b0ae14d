using System.Collections.Concurrent;

namespace Tovarix.Game;

/// <summary>One background thread that runs posted work in order, as an ad network's callback thread does.</summary>
internal sealed class NotificationThread : IDisposable
{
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
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        lock (_gate) _work.CompleteAdding();
    }
}
