using Tovarix.Desktop.Hosting;

namespace Tovarix.Desktop.Tests.Hosting;

public class RedrawTrackerTests
{
    [Theory]
    [InlineData(7, 540, 960, 10.5, false)]
    [InlineData(8, 540, 960, 10.5, true)]
    [InlineData(7, 541, 960, 10.5, true)]
    [InlineData(7, 540, 900, 10.5, true)]
    [InlineData(7, 540, 960, 10.999, false)]
    [InlineData(7, 540, 960, 11.0, true)]
    public void DrawsAgainWhenTheVersionOrSizeMovedOrASecondPassed(long version, int width, int height, double now, bool expected)
    {
        var tracker = new RedrawTracker();
        tracker.Drawn(version: 7, width: 540, height: 960, now: 10);

        Assert.Equal(expected, tracker.NeedsDraw(version, width, height, now));
    }

    [Fact]
    public void ARequestForcesOneDrawing()
    {
        var tracker = new RedrawTracker();
        tracker.Drawn(7, 540, 960, 10);

        tracker.Request();
        Assert.True(tracker.NeedsDraw(7, 540, 960, 10.1));

        tracker.Drawn(7, 540, 960, 10.1);
        Assert.False(tracker.NeedsDraw(7, 540, 960, 10.2));
    }

    // Between whole presents a drawing shows only what changed; the whole window again when its pixels may be
    // gone (asked for, a new size) or every few seconds, for what a passing window may have left.
    [Theory]
    [InlineData(540, 960, 11.0, false, false)]
    [InlineData(540, 960, 14.999, false, false)]
    [InlineData(540, 960, 15.0, false, true)]
    [InlineData(541, 960, 11.0, false, true)]
    [InlineData(540, 961, 11.0, false, true)]
    [InlineData(540, 960, 11.0, true, true)]
    public void ShowsTheWholeWindowOnlyWhenItsPixelsMayBeGoneOrEveryFewSeconds(int width, int height, double now, bool requested, bool expected)
    {
        var tracker = new RedrawTracker();
        tracker.Drawn(7, 540, 960, 10);
        tracker.ShownWhole(10);
        if (requested) tracker.Request();

        Assert.Equal(expected, tracker.MustPresent(width, height, now));
    }
}
