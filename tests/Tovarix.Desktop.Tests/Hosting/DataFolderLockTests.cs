/*
 * Checks that a data folder's lock has one holder at a time, and that disposing the holder frees
 * the folder.
 */
using Tovarix.Desktop.Hosting;

namespace Tovarix.Desktop.Tests.Hosting;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _dir = new();

    [Fact]
    public void AFolderIsHeldByOneCopyAtATimeAndFreeAgainWhenItEnds()
    {
        using (var first = DataFolderLock.Take(_dir.Path, out var problem))
        {
            Assert.Null(problem);
            Assert.False(first.HeldElsewhere);
            // The first lock is still held here. A folder in use is told by HeldElsewhere alone,
            // with no problem text.
            using var second = DataFolderLock.Take(_dir.Path, out problem);
            Assert.True(second.HeldElsewhere);
            Assert.Null(problem);
        }
        using var third = DataFolderLock.Take(_dir.Path, out _);
        Assert.False(third.HeldElsewhere);
    }

    public void Dispose()
    {
        _dir.Dispose();
    }
}
