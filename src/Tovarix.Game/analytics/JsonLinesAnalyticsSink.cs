using System.Text;

namespace Tovarix.Game;

/// <summary>
/// The player's own record of what was reported: <c>analytics.jsonl</c> in the data folder, one JSON line per
/// event (time, name, parameters). When the file would pass <see cref="MaxBytes"/> it is renamed to
/// <c>analytics.jsonl.1</c> (replacing the older one) and a new file starts, so it never grows without end.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly DebugLog _log;

    public JsonLinesAnalyticsSink(string dataDir, DebugLog log, long maxBytes = DefaultMaxBytes)
    {
        FilePath = Path.Combine(dataDir, FileName);
        MaxBytes = maxBytes;
        _log = log;
    }

    public string FilePath { get; }
    public long MaxBytes { get; }

    public void Send(AnalyticsEvent analyticsEvent)
    {
        var line = Encoding.UTF8.GetBytes(analyticsEvent.ToJson() + "\n");
        try
        {
            PrivateFiles.CreateFolder(Path.GetDirectoryName(FilePath)!);
            if (Directory.Exists(FilePath)) GuardedFile.SetAside(FilePath, "a folder is in its place", _log, nameof(JsonLinesAnalyticsSink));
            var length = GuardedFile.LengthBehind(FilePath) ?? 0;
            if (length > 0 && length + line.Length > MaxBytes)
                File.Move(FilePath, FilePath + ".1", overwrite: true);
            using var stream = PrivateFiles.OpenAppend(FilePath);
            stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"JsonLinesAnalyticsSink: could not write {FileName}: {e.Message}");
        }
    }
}
