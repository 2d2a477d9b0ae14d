using System.Collections.Concurrent;

namespace Tovarix.Services.Storage;

/// <summary>
/// The first rows of each board and its band counts, kept in memory by one instance for at most <see cref="Bound"/>:
/// both are the same for every reader, so a read under load asks the database only for the player's own row,
/// the scores ahead of theirs inside their band and their neighbours. A change this instance makes to a board
/// (a score, a removal) drops that board's rows and counts at once, and a change to players (a name, a bar, a
/// deletion) drops every board's. A change made by another instance, or by hand in the database, shows here
/// within the bound. A player's own score is always read fresh, and scores only rise, so a player's own new
/// score never moves the bands above it: their rank follows it at once, wherever it was written.
/// </summary>
/// <remarks>
/// Rows are kept under the stamp (every board's generation and the board's own) read before the database was:
/// a read that began before a change and finishes after it keeps its rows under a stamp the change has moved
/// past, so they are never served.
/// </remarks>
public sealed class BoardTopCache(TimeSpan bound, TimeProvider time)
{
    /// <summary>How long rows read from the database are served.</summary>
    public static readonly TimeSpan DefaultBound = TimeSpan.FromSeconds(1);

    private readonly ConcurrentDictionary<(string Board, int Top), Entry> _entries = new();
    private readonly ConcurrentDictionary<string, BandEntry> _bands = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> _loadingBands = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> _boards = new(StringComparer.Ordinal);
    private long _everyBoard;

    public TimeSpan Bound { get; } = bound;

    /// <summary>The stamp to keep rows under: read it before reading them from the database.</summary>
    public Stamp StampOf(string board) => new(Volatile.Read(ref _everyBoard), _boards.GetValueOrDefault(board));

    /// <summary>The board's first <paramref name="top"/> rows if they were read within the bound and nothing changed since.</summary>
    public IReadOnlyList<RankedScore>? Find(string board, int top)
    {
        if (Bound <= TimeSpan.Zero || !_entries.TryGetValue((board, top), out var entry)) return null;
        return entry.Stamp == StampOf(board) && time.GetUtcNow() < entry.Until ? entry.Rows : null;
    }

    public void Keep(string board, int top, Stamp stamp, IReadOnlyList<RankedScore> rows)
    {
        if (Bound <= TimeSpan.Zero) return;
        _entries[(board, top)] = new Entry(stamp, time.GetUtcNow() + Bound, rows);
    }

    /// <summary>The board's band counts if they were read within the bound and nothing changed since.</summary>
    public ScoreBandTotals? FindBands(string board)
    {
        if (Bound <= TimeSpan.Zero || !_bands.TryGetValue(board, out var entry)) return null;
        return entry.Stamp == StampOf(board) && time.GetUtcNow() < entry.Until ? entry.Totals : null;
    }

    /// <summary>True when no other read is loading the board's band counts: this one should, and end with <see cref="EndLoadingBands"/>.</summary>
    public bool StartLoadingBands(string board) => Bound > TimeSpan.Zero && _loadingBands.TryAdd(board, 0);

    public void EndLoadingBands(string board) => _loadingBands.TryRemove(board, out _);

    public void KeepBands(string board, Stamp stamp, ScoreBandTotals totals)
    {
        if (Bound <= TimeSpan.Zero) return;
        _bands[board] = new BandEntry(stamp, time.GetUtcNow() + Bound, totals);
    }

    /// <summary>After a change to the board's scores has been committed.</summary>
    public void BoardChanged(string board) => _boards.AddOrUpdate(board, 1, (_, generation) => generation + 1);

    /// <summary>After a change to players that any board may show has been committed.</summary>
    public void EveryBoardChanged() => Interlocked.Increment(ref _everyBoard);

    public readonly record struct Stamp(long EveryBoard, long Board);

    private sealed record Entry(Stamp Stamp, DateTimeOffset Until, IReadOnlyList<RankedScore> Rows);

    private sealed record BandEntry(Stamp Stamp, DateTimeOffset Until, ScoreBandTotals Totals);
}
