namespace Tovarix.Game;

/// <summary>
/// A log that worker threads may write to: a line from another thread than the one that made it joins the
/// log on the main thread, through the main-thread queue, so the log's listeners only ever run there.
/// </summary>
public sealed class MainThreadLog
{
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly Action<Action> _post;

    /// <param name="post">Hands a line to the main thread; the main-thread queue by default.</param>
    public MainThreadLog(DebugLog log, Action<Action>? post = null)
    {
        Log = log;
        _post = post ?? ThreadSaveExecutor.Execute;
    }

    public DebugLog Log { get; }

    public void Info(string text) => Write(() => Log.Info(text));

    public void Warning(string text) => Write(() => Log.Warning(text));

    private void Write(Action line)
    {
        if (Environment.CurrentManagedThreadId == _mainThread) line();
        else _post(line);
    }
}
