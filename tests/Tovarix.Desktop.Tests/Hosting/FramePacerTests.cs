using Tovarix.Desktop.Hosting;

namespace Tovarix.Desktop.Tests.Hosting;

public class FramePacerTests
{
    [Theory]
    [InlineData(false, false, null, FramePacer.IdleInterval)]
    [InlineData(true, false, null, FramePacer.ActiveInterval)]
    [InlineData(false, true, null, FramePacer.ActiveInterval)]
    [InlineData(false, false, 0.0, FramePacer.ActiveInterval)]
    [InlineData(false, false, 0.49, FramePacer.ActiveInterval)]
    [InlineData(false, false, 0.5, FramePacer.IdleInterval)]
    [InlineData(false, false, 3.0, FramePacer.IdleInterval)]
    public void RunsFastOnlyWhileSomethingMovesOrThePlayerActs(bool sceneChanged, bool pointerHeld, double? secondsSinceInput, double expected)
    {
        var pacer = new FramePacer();
        const double now = 100;
        if (secondsSinceInput is { } ago) pacer.InputArrived(now - ago);

        Assert.Equal(expected, pacer.NextInterval(now, sceneChanged, pointerHeld));
    }

    [Fact]
    public void ThePlainLoopNeverSlowsDown()
    {
        var pacer = new FramePacer { AlwaysActive = true };

        Assert.Equal(FramePacer.ActiveInterval, pacer.NextInterval(1000, sceneChanged: false, pointerHeld: false));
    }
}
