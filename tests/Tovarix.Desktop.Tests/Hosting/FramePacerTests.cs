using Tovarix.Desktop.Hosting;

namespace Tovarix.Desktop.Tests.Hosting;

public class FramePacerTests
{
    [Theory]
    [InlineData(false, false, false, null, FramePacer.IdleInterval)]
    [InlineData(true, false, false, null, FramePacer.ActiveInterval)]
    [InlineData(true, false, true, null, FramePacer.LocalInterval)]
    [InlineData(false, true, false, null, FramePacer.ActiveInterval)]
    // Holding a button while only it and its coins move: half rate, each move of the pointer runs a frame anyway.
    [InlineData(true, true, true, null, FramePacer.LocalInterval)]
    [InlineData(true, true, false, null, FramePacer.ActiveInterval)]
    [InlineData(false, false, false, 0.0, FramePacer.LocalInterval)]
    [InlineData(false, false, false, 0.49, FramePacer.LocalInterval)]
    [InlineData(false, false, false, 0.5, FramePacer.IdleInterval)]
    [InlineData(false, false, false, 3.0, FramePacer.IdleInterval)]
    public void RunsFastWhileThePictureMovesOrThePointerIsHeldOverAStillOneAndAtHalfRateForLocalMotionOrRecentInput(
        bool sceneChanged, bool pointerHeld, bool localChange, double? secondsSinceInput, double expected)
    {
        var pacer = new FramePacer();
        const double now = 100;
        if (secondsSinceInput is { } ago) pacer.InputArrived(now - ago);

        Assert.Equal(expected, pacer.NextInterval(now, sceneChanged, pointerHeld, localChange));
    }

    [Theory]
    [InlineData(0.0, FramePacer.ActiveInterval)]
    [InlineData(1.4, FramePacer.ActiveInterval)]
    [InlineData(1.5, FramePacer.IdleInterval)]
    public void RunsFastJustAfterTheStartSoTheFadeInBeginsOnTime(double now, double expected)
    {
        Assert.Equal(expected, new FramePacer().NextInterval(now, sceneChanged: false, pointerHeld: false));
    }

    [Theory]
    // A fade, the start's included, repaints everything at the half rate; once it stands still the start's rate holds.
    [InlineData(0.8, true, FramePacer.LocalInterval)]
    [InlineData(100, true, FramePacer.LocalInterval)]
    [InlineData(0.8, false, FramePacer.ActiveInterval)]
    public void AFadeRunsAtHalfRate(double now, bool sceneChanged, double expected)
    {
        Assert.Equal(expected, new FramePacer().NextInterval(now, sceneChanged, pointerHeld: false, localChange: false, fading: true));
    }

    [Fact]
    public void ThePlainLoopNeverSlowsDown()
    {
        var pacer = new FramePacer { AlwaysActive = true };

        Assert.Equal(FramePacer.ActiveInterval, pacer.NextInterval(1000, sceneChanged: false, pointerHeld: false));
    }
}
