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

    [Theory]
    // Nothing moving: until the scene's next work, at most a second; the idle rate when it cannot say or polls every frame.
    [InlineData(false, double.NaN, null, FramePacer.IdleInterval)]
    [InlineData(false, 0.0, null, FramePacer.IdleInterval)]
    [InlineData(false, 0.4, null, 0.4)]
    [InlineData(false, 5.0, null, FramePacer.LongestWait)]
    [InlineData(false, double.PositiveInfinity, null, FramePacer.LongestWait)]
    // A part changed (a figure's tick) and nothing is due before the next second: no frames in between.
    [InlineData(true, 0.7, null, 0.7)]
    // An animation is due every frame: the half rate, as before.
    [InlineData(true, 0.0, null, FramePacer.LocalInterval)]
    // Just after input the half rate holds whatever is due.
    [InlineData(false, 0.7, 0.2, FramePacer.LocalInterval)]
    [InlineData(true, 0.7, 0.2, FramePacer.LocalInterval)]
    public void AStillSceneSleepsUntilItsNextWorkIsDue(bool localChange, double secondsUntilDue, double? secondsSinceInput, double expected)
    {
        var pacer = new FramePacer();
        const double now = 100;
        if (secondsSinceInput is { } ago) pacer.InputArrived(now - ago);

        Assert.Equal(expected, pacer.NextInterval(now, sceneChanged: localChange, pointerHeld: false, localChange, fading: false, secondsUntilDue), 9);
    }

    [Theory]
    // A planned second's sleep is a second of the game; a stall past what was planned is cut to a quarter second.
    [InlineData(1.0, 1.0, 1.0)]
    [InlineData(1.0, 1.1, 1.1)]
    [InlineData(1.0, 4.0, 1.25)]
    [InlineData(0.1, 3.0, 0.35)]
    // Input pulled the frame earlier than planned: the time that passed.
    [InlineData(1.0, 0.3, 0.3)]
    public void AFrameGetsTheTimeThatPassedUpToThePlannedWaitAndAShortStall(double planned, double passed, double expected)
    {
        var pacer = new FramePacer();
        const double previous = 100;
        pacer.FrameRan(previous, sceneChanged: false, pointerHeld: false, localChange: false, fading: false, planned);

        Assert.Equal(expected, pacer.FrameSeconds(previous + passed, previous), 9);
    }

    [Fact]
    public void ThePlainLoopNeverSlowsDown()
    {
        var pacer = new FramePacer { AlwaysActive = true };

        Assert.Equal(FramePacer.ActiveInterval, pacer.NextInterval(1000, sceneChanged: false, pointerHeld: false));
    }
}
