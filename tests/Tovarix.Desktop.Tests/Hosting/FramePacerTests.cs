using Tovarix.Desktop.Hosting;

namespace Tovarix.Desktop.Tests.Hosting;

public class FramePacerTests
{
    [Theory]
<<<<<<< HEAD
    [InlineData(false, false, null, FramePacer.IdleInterval)]
    [InlineData(true, false, null, FramePacer.ActiveInterval)]
    [InlineData(false, true, null, FramePacer.ActiveInterval)]
    [InlineData(false, false, 0.0, FramePacer.ActiveInterval)]
    [InlineData(false, false, 0.49, FramePacer.ActiveInterval)]
    [InlineData(false, false, 0.5, FramePacer.IdleInterval)]
    [InlineData(false, false, 3.0, FramePacer.IdleInterval)]
    public void RunsFastOnlyWhileSomethingMovesOrThePlayerActs(bool sceneChanged, bool pointerHeld, double? secondsSinceInput, double expected)
=======
    [InlineData(false, false, false, null, FramePacer.IdleInterval)]
    [InlineData(true, false, false, null, FramePacer.ActiveInterval)]
    [InlineData(true, false, true, null, FramePacer.LocalInterval)]
    [InlineData(false, true, false, null, FramePacer.ActiveInterval)]
    [InlineData(true, true, true, null, FramePacer.ActiveInterval)]
    [InlineData(false, false, false, 0.0, FramePacer.LocalInterval)]
    [InlineData(false, false, false, 0.49, FramePacer.LocalInterval)]
    [InlineData(false, false, false, 0.5, FramePacer.IdleInterval)]
    [InlineData(false, false, false, 3.0, FramePacer.IdleInterval)]
    public void Runs_fast_while_the_picture_moves_or_the_pointer_is_held_and_at_half_rate_for_local_motion_or_recent_input(
        bool sceneChanged, bool pointerHeld, bool localChange, double? secondsSinceInput, double expected)
>>>>>>> 0296eb5 (Start-up: the maker's pages painted while the window opens, the backdrop while the scene is built, the fonts looked for while the first frame is drawn; hidden widgets made ready in idle frames before the fade-in; local motion paced at 30 frames a second, whole-window motion at 60; short-lived garbage collected every few megabytes; the measurement runs the published, ahead-of-time compiled game)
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
    public void Runs_fast_just_after_the_start_so_the_fade_in_begins_on_time(double now, double expected)
    {
        Assert.Equal(expected, new FramePacer().NextInterval(now, sceneChanged: false, pointerHeld: false));
    }

    [Fact]
    public void ThePlainLoopNeverSlowsDown()
    {
        var pacer = new FramePacer { AlwaysActive = true };

        Assert.Equal(FramePacer.ActiveInterval, pacer.NextInterval(1000, sceneChanged: false, pointerHeld: false));
    }
}
