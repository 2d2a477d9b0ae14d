using System.Globalization;

namespace Tovarix.Desktop.Logging;

/// <summary>
/// Writes every message of a debug log to <c>tovarix.log</c> in the data folder, one line each, flushed as it
/// goes so a crash keeps what came before it. The previous run's log is kept as <c>tovarix.log.1</c>.
/// Warnings and errors also go to the error stream, where a player starting from a terminal sees them.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "tovarix.log";

    private readonly object _gate = new();
    private readonly StreamWriter? _writer;
    private readonly TextWriter _errors;

    public LogFile(string dataDir, TextWriter? errors = null)
    {
        _errors = errors ?? Console.Error;
        Path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            if (File.Exists(Path)) File.Move(Path, Path + ".1", overwrite: true);
            _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A game without its log file still runs; say so where someone may look.
            _errors.WriteLine($"tovarix: cannot write the log {Path}: {e.Message}");
        }
    }

    public string Path { get; }

    public void Attach(DebugLog log) => log.MessageLogged += Write;

    public void Write(LogMessage message)
    {
        var line = Format(DateTime.Now, message);
        lock (_gate)
        {
            try { _writer?.Write(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { /* the disk went away; keep playing */ }
            if (message.Kind != LogKind.Info) _errors.Write(line);
        }
    }

    /// <summary>One entry: local time, kind and text on one line, then the stack indented for errors and exceptions.</summary>
    public static string Format(DateTime time, LogMessage message)
    {
        var text = $"{time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {message.Kind,-9} {message.Text.ReplaceLineEndings(" ")}{Environment.NewLine}";
        if (message.Kind is LogKind.Error or LogKind.Exception && !string.IsNullOrWhiteSpace(message.StackTrace))
        {
            foreach (var frame in message.StackTrace.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries))
                text += "    " + frame.Trim() + Environment.NewLine;
        }
        return text;
    }

    public void Dispose()
    {
        lock (_gate) _writer?.Dispose();
    }
}
