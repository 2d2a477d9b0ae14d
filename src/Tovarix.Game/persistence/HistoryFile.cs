using System.Globalization;
using System.Text;

namespace Tovarix.Game;

/// <summary>
/// The game's figures over time, kept in history.csv in the data folder: one line per point, oldest first.
/// It stays small: points older than a week are thinned to one an hour, points older than a year are
/// dropped. A file that cannot be read is kept beside it as history.csv.unreadable-&lt;date&gt; and a new
/// one is started, so a damaged history never stops the game.
/// </summary>
public sealed class HistoryFile
{
    public const string FileName = "history.csv";
    private const string Header = "time,balance,theft,tax,influence,corruption,inflation";

    /// <summary>How far back every point is kept.</summary>
    public const long FullDetailSeconds = 7 * 86400;

    /// <summary>How far back anything is kept.</summary>
    public const long KeptSeconds = 365 * 86400;

    private const long ThinnedStep = 3600;

    private readonly string _path;
    private readonly DebugLog _log;
    private readonly List<HistoryPoint> _points = new();
    private long _nextThin = long.MinValue;

    // A year of points, a line a minute for the last week and one an hour before: well under a megabyte.
    private const long LargestFile = 8 * 1024 * 1024;

    /// <param name="now">The wall clock in Unix seconds; points after it are dropped at load.</param>
    public HistoryFile(string folder, DebugLog log, Func<long>? now = null)
    {
        _path = Path.Combine(folder, FileName);
        _log = log;
        Load((now ?? (() => TimeHelper.TimeSecondsUtc))());
    }

    /// <summary>The points, oldest first.</summary>
    public IReadOnlyList<HistoryPoint> Points => _points;

    /// <summary>Grows with every point added, so a chart knows when to draw again.</summary>
    public long Revision { get; private set; }

    /// <summary>Adds a point (one older than the last is ignored: the clock went back) and writes it.</summary>
    public void Add(HistoryPoint point)
    {
        if (_points.Count > 0 && point.Time < _points[^1].Time) return;
        _points.Add(point);
        Revision++;
        if (Thin(point.Time)) Rewrite();
        else Append(point);
    }

    private void Load(long now)
    {
        var read = GuardedFile.ReadText(_path, LargestFile, _log, "History");
        if (!read.HasText) return;
        var future = 0;
        try
        {
            var lines = read.Text.Split('\n');
            if (lines[0].TrimEnd('\r') != Header) throw new FormatException("the header is not a history header");
            foreach (var raw in lines.Skip(1))
            {
                var line = raw.TrimEnd('\r');
                if (line.Length == 0) continue;
                var point = Parse(line);
                if (_points.Count > 0 && point.Time < _points[^1].Time) throw new FormatException("the times go backwards");
                // A point from the future (a clock that ran ahead) would thin away every real one and
                // hold back new ones until its date: it goes, not the past.
                if (point.Time > now) future++;
                else _points.Add(point);
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            _points.Clear();
            GuardedFile.SetAside(_path, e.Message, _log, "History");
            return;
        }
        if (future > 0) _log.Warning($"History: {future} points after the current time were dropped.");
        if ((_points.Count > 0 && Thin(_points[^1].Time)) || future > 0) Rewrite();
    }

    private static HistoryPoint Parse(string line)
    {
        var parts = line.Split(',');
        if (parts.Length != 7) throw new FormatException($"a line has {parts.Length} fields");
        long F(int i) => long.Parse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return new HistoryPoint(F(0), F(1), F(2), F(3), F(4), F(5), F(6));
    }

    private static string Format(HistoryPoint p) => string.Join(',',
        new[] { p.Time, p.Balance, p.TheftPerTap, p.TaxPerSecond, p.Influence, p.Corruption, p.Inflation }
            .Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Drops what is older than a year and keeps the last point of each hour beyond the last week. It looks
    /// at most once an hour, so the file is rewritten an hour at a time, not at every minute's point.
    /// </summary>
    /// <returns>True when points were removed.</returns>
    private bool Thin(long now)
    {
        if (now < _nextThin) return false;
        _nextThin = now + ThinnedStep;
        var detailFrom = now - FullDetailSeconds;
        var keptFrom = now - KeptSeconds;
        var kept = new List<HistoryPoint>(_points.Count);
        var lastHour = long.MinValue;
        foreach (var p in _points)
        {
            if (p.Time < keptFrom) continue;
            if (p.Time >= detailFrom)
            {
                kept.Add(p);
                continue;
            }
            var hour = Math.DivRem(p.Time, ThinnedStep, out var rest) - (rest < 0 ? 1 : 0);
            if (hour == lastHour) kept[^1] = p;
            else kept.Add(p);
            lastHour = hour;
        }
        if (kept.Count == _points.Count) return false;
        _points.Clear();
        _points.AddRange(kept);
        return true;
    }

    private void Append(HistoryPoint point)
    {
        try
        {
            using var stream = PrivateFiles.OpenAppend(_path);
            var text = (stream.Length == 0 ? Header + "\n" : "") + Format(point) + "\n";
            stream.Write(Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"History: a point could not be written: {e.Message}");
        }
    }

    private void Rewrite()
    {
        try
        {
            var text = new StringBuilder(Header).Append('\n');
            foreach (var p in _points) text.Append(Format(p)).Append('\n');
            AtomicFile.Write(_path, Encoding.UTF8.GetBytes(text.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"History: the file could not be rewritten: {e.Message}");
        }
    }
}
