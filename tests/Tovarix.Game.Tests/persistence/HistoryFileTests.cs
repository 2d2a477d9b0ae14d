/*
 * Checks that the history of game figures survives a restart, stays limited in size, and sets a
 * file it cannot use aside instead of losing it. Tests add points through one HistoryFile and then
 * open a second one on the same folder, so what they compare has been through the disk. Points
 * must be added in order of time, and a point earlier than the last is ignored.
 */
namespace Tovarix.Game.Tests.Persistence;

public sealed class HistoryFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string FilePath => Path.Combine(_folder.Path, HistoryFile.FileName);

    /// <summary>
    /// The other figures are fixed, so points differ by time and balance alone.
    /// </summary>
    private static HistoryPoint At(long time, long balance = 0) => new(time, balance, 55, 10, 2000, 3, 4);

    [Fact]
    public void PointsSurviveARestartInOrderWithEveryFigure()
    {
        var history = new HistoryFile(_folder.Path, _log);
        history.Add(new HistoryPoint(1000, 1, 2, 3, 4, 5, 6));
        history.Add(new HistoryPoint(1060, -7, 8, 9, 10, 11, 12));
        history.Add(At(1030)); // the clock went back: not kept

        // A new object on the same folder stands in for the restart; it knows nothing but what the
        // first one wrote.
        var again = new HistoryFile(_folder.Path, _log);

        Assert.Equal([new HistoryPoint(1000, 1, 2, 3, 4, 5, 6), new HistoryPoint(1060, -7, 8, 9, 10, 11, 12)], again.Points);
    }

    [Fact]
    public void TwoYearsOfMinutesStayBoundedThinnedToHoursBeyondAWeekAndDroppedBeyondAYear()
    {
        var history = new HistoryFile(_folder.Path, _log);
        const long start = 1_000_000_000;
        // Two years, a point every six hours (the file thins as it goes), then the last eight days minute by minute.
        long t = start;
        for (; t < start + 2 * HistoryFile.KeptSeconds; t += 6 * 3600) history.Add(At(t));
        // Goes on from the same t, so time keeps rising. Eight days of minutes are 11520 points,
        // one day more than the week kept in full.
        for (var end = t + 8 * 86400; t < end; t += 60) history.Add(At(t));
        var now = history.Points[^1].Time;

        var again = new HistoryFile(_folder.Path, _log);

        // The same limits must hold for the points in memory and for those read back.
        foreach (var points in new[] { history.Points, again.Points })
        {
            // 10080 minutes for the week, 8784 hours for 366 days and 61 to spare for the partly
            // thinned edge, 18925 in all.
            Assert.InRange(points.Count, 1, 7 * 1440 + 366 * 24 + 61);
            Assert.True(points[0].Time >= now - HistoryFile.KeptSeconds - 3600);
            // Within the week every minute is there; beyond it at most one point an hour.
            Assert.Equal(7 * 1440, points.Count(p => p.Time > now - HistoryFile.FullDetailSeconds));
            // Leaves out one hour at the edge of the week, which may still hold minutes. Dividing
            // by 3600 numbers the hours, so a repeated number means two points in one hour.
            var older = points.Where(p => p.Time < now - HistoryFile.FullDetailSeconds - 3600).Select(p => p.Time / 3600).ToList();
            Assert.Equal(older.Count, older.Distinct().Count());
        }
    }

    [Theory]
    [InlineData("not a history\n1,2,3")]
    [InlineData("time,balance,theft,tax,influence,corruption,inflation\n1000,1,2,3,4,5,6\n1060,x,2,3,4,5,6\n")]
    [InlineData("time,balance,theft,tax,influence,corruption,inflation\n1060,1,2,3,4,5,6\n1000,1,2,3,4,5,6\n")]
    [InlineData("time,balance,theft,tax,influence,corruption,inflation\n1000,1,2,3\n")]
    public void AnUnreadableFileIsKeptAsideAndANewHistoryStarts(string content)
    {
        // The rows cover a wrong header, a figure that is no number, times out of order and too
        // few fields. One bad line sets the whole file aside, even where the line before it is
        // good.
        File.WriteAllText(FilePath, content);

        var history = new HistoryFile(_folder.Path, _log);
        history.Add(At(5000, 42));

        Assert.Single(Directory.GetFiles(_folder.Path, HistoryFile.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(Directory.GetFiles(_folder.Path, HistoryFile.FileName + ".unreadable-*")[0]));
        // The new history holds just the new point, so no readable line was carried over from the
        // old file.
        Assert.Equal([At(5000, 42)], new HistoryFile(_folder.Path, _log).Points);
    }
}

/// <summary>
/// Files with a correct header and well-formed rows that still cannot be taken as they are: one
/// holds a time from the future, the other has an unexpected encoding. The clock is passed in, so
/// "now" is fixed.
/// </summary>
public sealed class HistoryFileHostileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string FilePath => Path.Combine(_folder.Path, HistoryFile.FileName);

    private const string Header = "time,balance,theft,tax,influence,corruption,inflation\n";

    [Fact]
    public void APointFromTheFutureIsDroppedAndThePastKept()
    {
        const long now = 100 * 86400L;
        File.WriteAllText(FilePath, Header + $"{now - 120},1,0,0,0,0,0\n{now - 60},2,0,0,0,0,0\n{now + 365 * 86400L},3,0,0,0,0,0\n");

        var history = new HistoryFile(_folder.Path, _log, () => now);
        // If the row a year ahead had stayed, this point would be earlier than the last one and be
        // ignored; balance 4 in the result shows that the row was dropped first.
        history.Add(new HistoryPoint(now, 4, 0, 0, 0, 0, 0));

        Assert.Equal([1L, 2, 4], history.Points.Select(p => p.Balance));
        Assert.Equal([1L, 2, 4], new HistoryFile(_folder.Path, _log, () => now).Points.Select(p => p.Balance));
    }

    [Fact]
    public void AUtf16FileIsSetAsideBeforeAnythingIsAppended()
    {
        // The row's time of 60 lies before the clock's 120, so the encoding is the one thing wrong
        // with this file.
        HostileFiles.Put(FilePath, Hostile.Utf16, Header + "60,1,0,0,0,0,0\n");

        var history = new HistoryFile(_folder.Path, _log, () => 120);
        history.Add(new HistoryPoint(120, 5, 0, 0, 0, 0, 0));

        // Text appended to the UTF-16 file would have mixed two encodings; a clean reload with one
        // point shows that a new file was started.
        Assert.Equal([5L], new HistoryFile(_folder.Path, _log, () => 120).Points.Select(p => p.Balance));
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, HistoryFile.FileName + ".unreadable-*"));
        // ReadAllText recognizes the encoding from the byte order mark, so equal text means the
        // file set aside is still whole.
        Assert.Equal(Header + "60,1,0,0,0,0,0\n", File.ReadAllText(aside));
    }
}
