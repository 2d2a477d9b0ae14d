using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tovarix.Game;

/// <summary>
/// Events waiting for the services, kept in <c>analytics-queue.jsonl</c> in the data folder so a restart
/// loses nothing. The queue holds at most <see cref="Capacity"/> events: past that the oldest is dropped and
/// counted in <see cref="Dropped"/>, which travels with the next batch. Safe to use from the main thread and
/// the sender at once. A disk problem is logged and the queue goes on in memory.
/// </summary>
public sealed class AnalyticsQueue
{
    public const string FileName = "analytics-queue.jsonl";
    public const int DefaultCapacity = 1000;

    // A thousand events of a few hundred bytes; a larger file is not a queue this game wrote.
    private const long LargestFile = 4 * 1024 * 1024;

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly List<AnalyticsEvent> _events = new();
    private readonly MainThreadLog _log;
    private long _dropped;

    /// <param name="dataDir">Where the file lives; null keeps the queue in memory only.</param>
    /// <param name="toMainThread">How the sender's warnings reach the log; the main-thread queue by default.</param>
    public AnalyticsQueue(string? dataDir, DebugLog log, int capacity = DefaultCapacity, Action<Action>? toMainThread = null)
    {
        FilePath = dataDir is null ? null : Path.Combine(dataDir, FileName);
        Capacity = Math.Max(1, capacity);
        _log = new MainThreadLog(log, toMainThread);
        Load();
    }

    public string? FilePath { get; }
    public int Capacity { get; }

    public int Count
    {
        get { lock (_gate) return _events.Count; }
    }

    /// <summary>Events dropped for room (or unreadable in the file) and not yet reported.</summary>
    public long Dropped
    {
        get { lock (_gate) return _dropped; }
    }

    public void Enqueue(AnalyticsEvent analyticsEvent)
    {
        lock (_gate)
        {
            _events.Add(analyticsEvent);
            if (_events.Count <= Capacity)
            {
                Append(analyticsEvent);
                return;
            }
            var over = _events.Count - Capacity;
            _events.RemoveRange(0, over);
            _dropped += over;
            Rewrite();
        }
    }

    /// <summary>The oldest events, at most <paramref name="max"/>, and the dropped count to report with them.</summary>
    public (IReadOnlyList<AnalyticsEvent> Events, long Dropped) Peek(int max)
    {
        lock (_gate) return (_events.Take(max).ToArray(), _dropped);
    }

    /// <summary>
    /// Forgets a delivered batch: the events <see cref="Peek"/> gave (any of them dropped for room meanwhile
    /// are gone already) and the dropped count that went with them.
    /// </summary>
    public void Remove(IReadOnlyList<AnalyticsEvent> delivered, long droppedReported)
    {
        var sent = new HashSet<AnalyticsEvent>(delivered);
        lock (_gate)
        {
            _events.RemoveAll(sent.Contains);
            _dropped = Math.Max(0, _dropped - droppedReported);
            Rewrite();
        }
    }

    private void Load()
    {
        if (FilePath is null) return;
        var read = GuardedFile.ReadText(FilePath, LargestFile, _log.Log, nameof(AnalyticsQueue));
        if (!read.HasText) return;
        foreach (var line in read.Text.Split('\n'))
        {
            if (line.Length == 0) continue;
            if (DroppedHeader(line) is long dropped) { _dropped = SaturatingAdd(_dropped, dropped); continue; }
            if (AnalyticsEvent.FromJson(line) is { } e) _events.Add(e);
            else _dropped = SaturatingAdd(_dropped, 1); // a torn last line after a crash, or a line not ours
        }
        if (_events.Count > Capacity)
        {
            _dropped = SaturatingAdd(_dropped, _events.Count - Capacity);
            _events.RemoveRange(0, _events.Count - Capacity);
        }
    }

    private static long SaturatingAdd(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;

    /// <summary>The count of a <c>{"dropped":N}</c> line; null for any other line, 0 for one whose count is not a count.</summary>
    private static long? DroppedHeader(string line)
    {
        if (!line.StartsWith("{\"dropped\":", StringComparison.Ordinal)) return null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.TryGetProperty("dropped", out var d) && d.ValueKind == JsonValueKind.Number
                   && d.TryGetInt64(out var n) && n > 0 ? n : 0;
        }
        catch (JsonException) { return null; }
    }

    private void Append(AnalyticsEvent analyticsEvent)
    {
        if (FilePath is null) return;
        try
        {
            using var stream = PrivateFiles.OpenAppend(FilePath);
            stream.Write(Utf8.GetBytes(analyticsEvent.ToJson() + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"AnalyticsQueue: could not write {FileName}: {e.Message}");
        }
    }

    // Written whole to a temporary file and renamed, so a crash leaves the old queue or the new one.
    private void Rewrite()
    {
        if (FilePath is null) return;
        try
        {
            var text = new StringBuilder();
            if (_dropped > 0) text.Append("{\"dropped\":").Append(_dropped.ToString(CultureInfo.InvariantCulture)).Append("}\n");
            foreach (var e in _events) text.Append(e.ToJson()).Append('\n');
            AtomicFile.Write(FilePath, Utf8.GetBytes(text.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"AnalyticsQueue: could not write {FileName}: {e.Message}");
        }
    }
}
