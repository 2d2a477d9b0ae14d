/*
 * Checks how the window's placement is kept between starts and fitted to the monitors present. The
 * store tests write to a temporary folder and load from it, where unusable content gives null. The
 * fit tests need no files: they pass monitor areas straight to FitTo.
 */
using Tovarix.Desktop.Hosting;
using Tovarix.TestKit;

namespace Tovarix.Desktop.Tests.Hosting;

public sealed class WindowPlacementStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void APlacementSurvivesTheNextStart()
    {
        var placement = new WindowPlacement { Width = 1200, Height = 900, X = 40, Y = 60, FullScreen = true };
        new WindowPlacementStore(_dir.Path, new DebugLog()).Save(placement);

        // A second store on the same folder does the loading, so the placement has to come from
        // disk and not from the first store's memory.
        Assert.Equal(placement, new WindowPlacementStore(_dir.Path, new DebugLog()).Load());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("""{ "width": 0, "height": 900 }""")]
    [InlineData("""{ "width": 99999, "height": 900 }""")]
    public void AMissingBrokenOrImpossiblePlacementOpensTheDefaultWindow(string? content)
    {
        if (content is not null) File.WriteAllText(_dir.File(WindowPlacementStore.FileName), content);

        Assert.Null(new WindowPlacementStore(_dir.Path, new DebugLog()).Load());
    }
}

public sealed class WindowPlacementFitTests
{
    [Theory]
    [InlineData("fits already", 1, 540, 960, 100, 20, 540, 960, 100, 20)]
    [InlineData("larger than anything", 1, 16384, 16384, 0, 0, 1232, 976, 0, 0)]
    [InlineData("larger than the screen", 1, 4000, 3000, 10, 10, 1232, 976, 10, 10)]
    [InlineData("a strip", 1, 16384, 100, 0, 500, 1232, 100, 0, 500)]
    [InlineData("hangs off the edge", 1, 540, 960, 1000, 500, 540, 960, 740, 64)]
    [InlineData("on a monitor now gone", 1, 540, 960, 3000, 40, 540, 960, 740, 40)]
    [InlineData("on the second monitor", 2, 1800, 1000, 1400, 0, 1800, 1000, 1400, 0)]
    [InlineData("too big for the second", 2, 3000, 3000, 1400, 0, 1872, 1032, 1328, 0)]
    public void ARememberedPlacementIsFittedToItsMonitor(string kind, int monitorCount, int width, int height, int x, int y,
        int fittedWidth, int fittedHeight, int fittedX, int fittedY)
    {
        MonitorArea[] monitors = [new(0, 0, 1280, 1024), new(1280, 0, 1920, 1080)];
        var remembered = new WindowPlacement { Width = width, Height = height, X = x, Y = y };

        // The size is cut first, to the monitor less 48 each way: 1280 by 1024 allows 1232 by 976.
        // The position then moves only as far as needed to keep the window inside: 540 wide at x
        // 1000 goes to 1280 - 540 = 740. On the second monitor, 1872 wide ends at 3200, so x is
        // 1328.
        var fitted = remembered.FitTo(monitors[..monitorCount], 48);

        Assert.True(new WindowPlacement { Width = fittedWidth, Height = fittedHeight, X = fittedX, Y = fittedY } == fitted, $"{kind}: {fitted}");
    }
}
