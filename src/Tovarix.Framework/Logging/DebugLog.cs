namespace Tovarix.Framework.Logging;

/// <summary>
/// The engine's debug log. Every message reaches every handler of <see cref="MessageLogged"/>,
/// in the order they were added; a handler that throws is skipped so logging never fails.
/// </summary>
public sealed class DebugLog
{
    private readonly List<Action<LogMessage>> _handlers = new();
    [ThreadStatic] private static bool _dispatching;

    /// <summary>Called for every message, on the thread that logged it.</summary>
    public event Action<LogMessage> MessageLogged
    {
        add { lock (_handlers) _handlers.Add(value); }
        remove { lock (_handlers) _handlers.Remove(value); }
    }

    public void Info(string text) => Write(new LogMessage(text, "", LogKind.Info));
    public void Warning(string text) => Write(new LogMessage(text, "", LogKind.Warning));
    public void Error(string text) => Write(new LogMessage(text, Environment.StackTrace, LogKind.Error));

    /// <summary>Logs an exception under a text that starts with its type name.</summary>
    public void Exception(Exception exception) =>
        Write(new LogMessage($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "", LogKind.Exception));

    public void Write(LogMessage message)
    {
        Action<LogMessage>[] handlers;
        lock (_handlers) handlers = _handlers.ToArray();
        // A handler that logs again must not recurse forever.
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            foreach (var handler in handlers)
            {
                try { handler(message); }
                catch { /* a broken handler must not break logging */ }
            }
        }
        finally { _dispatching = false; }
    }
}
