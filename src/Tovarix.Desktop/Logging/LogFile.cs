using Tovarix.Framework.Storage;
using System.Globalization;
using System.Text;

namespace Tovarix.Desktop.Logging;

/// <summary>
/// Writes every message of a debug log to <c>tovarix.log</c> in the data folder, one line each, written through
/// at once so a crash keeps what came before it. The previous run's log is kept as <c>tovarix.log.1</c>.
/// Warnings and errors also go to the error stream, where a player starting from a terminal sees them.
/// Logging never fails: lines that cannot be written (a full disk) are dropped and counted, and the first line
/// that can be written again says how many were lost.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "tovarix.log";

    private readonly object _gate = new();
    private readonly Stream? _stream;
    private readonly TextWriter _errors;
    private long _dropped;

    public LogFile(string dataDir, TextWriter? errors = null)
    {
        _errors = errors ?? Console.Error;
        Path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            PrivateFiles.CreateFolder(dataDir);
            if (File.Exists(Path)) File.Move(Path, Path + ".1", overwrite: true);
            // Unbuffered: nothing waits in memory, so nothing is left to flush (and fail) when the log closes.
            var options = PrivateFiles.NewFile(FileMode.Create, FileShare.Read);
            options.BufferSize = 0;
            _stream = new FileStream(Path, options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A game without its log file still runs; say so where someone may look.
            WriteError($"tovarix: cannot write the log {Path}: {e.Message}{Environment.NewLine}");
        }
    }

    /// <summary>A log written to a given stream; for tests of a failing disk.</summary>
    internal LogFile(Stream stream, TextWriter errors)
    {
        _stream = stream;
        _errors = errors;
        Path = "";
    }

    public string Path { get; }

    /// <summary>Lines lost since the last one that could be written.</summary>
    public long Dropped
    {
        get { lock (_gate) return _dropped; }
    }

    public void Attach(DebugLog log) => log.MessageLogged += Write;

    public void Write(LogMessage message)
    {
        var line = Format(DateTime.Now, message);
        lock (_gate)
        {
            WriteToFile(line);
            if (message.Kind != LogKind.Info) WriteError(line);
        }
    }

    private void WriteToFile(string line)
    {
        if (_stream is null) return;
        try
        {
            if (_dropped > 0)
            {
                Put(Format(DateTime.Now, new LogMessage(
                    $"LogFile: {_dropped} log lines were lost (the disk was full or gone).", "", LogKind.Warning)));
                _dropped = 0;
            }
            Put(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            _dropped++;
        }
    }

    private void Put(string text) => _stream!.Write(Encoding.UTF8.GetBytes(text));

    private void WriteError(string text)
    {
        try { _errors.Write(text); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { /* nowhere left to say it */ }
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
        lock (_gate)
        {
            try { _stream?.Dispose(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { /* closing a lost disk */ }
        }
    }
}
