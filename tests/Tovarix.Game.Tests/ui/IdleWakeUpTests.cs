namespace Tovarix.Game.Tests.UI;

/// <summary>
/// The whole game, left alone, says when it next has work: the frame loop then sleeps until the tax second
/// instead of waking at a fixed rate.
/// </summary>
public sealed class IdleWakeUpTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AnIdleGameWakesAboutOnceASecondAndItsTreasuryStillTicksEachSecond()
    {
        // A binary fraction, so frame times add up exactly.
        _game.Host.FrameSeconds = 0.125;
        _game.Seconds(1);
        _game.Seed((Data.Soda, 3));
        // Past the fade-in and the anthem's wait, with the treasury ticking.
        _game.Seconds(6);

        var start = _game.Runtime.Clock.Time;
        var frames = 0;
        var shown = new List<string>();
        while (_game.Runtime.Clock.Time < start + 10)
        {
            Assert.Null(_game.Runtime.Scene.UnscheduledComponent);
            // As the window's loop does: until the scene's next work, or at its idle rate when that is the very next frame.
            var due = _game.Runtime.SecondsUntilDue;
            _game.Host.FrameSeconds = due > 0 ? Math.Min(due, 1) : 0.125;
            _game.Frame();
            frames++;
            var balance = _game.Plain("Balance");
            if (shown.Count == 0 || shown[^1] != balance) shown.Add(balance);
        }

        // Every tax second is shown; a frame now and then also starts what a tick switched on (a button now affordable).
        Assert.InRange(shown.Count, 10, 11);
        Assert.InRange(frames, 10, 16);
    }
}
