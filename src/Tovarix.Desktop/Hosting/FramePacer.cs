namespace Tovarix.Desktop.Hosting;

/// <summary>
/// Chooses how long to wait before the next frame: the full rate while the whole picture moves (a page
/// slide; a fade goes at half of it), the pointer is held over a still picture or the game has just started (its fade-in
/// is timed by the frames); half of it while only a part of the picture moves (the press of a button and
/// its coins, held or not) or the player did something in the last half second; and a slow idle rate otherwise, which is still quick
/// enough for what cannot say when it next changes. When the scene says when its next work is due (a
/// once-a-second figure's tick, a routine's wake-up), a still picture waits until then instead, up to
/// <see cref="LongestWait"/>. Input never waits for any of these: the loop runs a frame as soon as input
/// arrives, and so does work another thread queues for the frame.
/// </summary>
internal sealed class FramePacer
{
    public const double ActiveInterval = 1.0 / 60;
    public const double LocalInterval = 1.0 / 30;
    // Ten a second: a once-a-second figure shows at most a tenth of a second late, and input never waits for it.
    public const double IdleInterval = 1.0 / 10;
    public const double InputGrace = 0.5;

    /// <summary>The longest sleep between two frames of a still scene: the once-a-second look at the picture stays.</summary>
    public const double LongestWait = RedrawTracker.SafetyInterval;

    /// <summary>Seconds from the first frame at the full rate: the interface's fade-in starts on time.</summary>
    public const double StartGrace = 1.5;

    private double _lastInput = double.NegativeInfinity;

    /// <summary>Both rates are the full one: the plain loop that redraws everything.</summary>
    public bool AlwaysActive { get; init; }

    /// <summary>When the next frame is due, on the loop's clock.</summary>
    public double NextFrameAt { get; private set; }

    /// <summary>Input came: the next frame runs now, whatever rate the last one chose.</summary>
    public void InputArrived(double now)
    {
        _lastInput = now;
        WakeNow(now);
    }

    /// <summary>Something other than input wants a frame now (work queued by another thread, a restored window).</summary>
    public void WakeNow(double now) => NextFrameAt = Math.Min(NextFrameAt, now);

    /// <summary>The longest stall a frame is given beyond the wait that was planned before it: a machine that froze
    /// for seconds does not make the game jump.</summary>
    public const double LongestStall = 0.25;

    /// <summary>
    /// Seconds of game time the frame starting at <paramref name="start"/> gets after the one at
    /// <paramref name="previous"/>: the time that passed, up to the planned wait and a short stall. A planned sleep
    /// of a second is a second of the game's clock, so a tax second still takes a second.
    /// </summary>
    public double FrameSeconds(double start, double previous) =>
        Math.Max(0, Math.Min(start - previous, Math.Max(0, NextFrameAt - previous) + LongestStall));

    /// <summary>A frame started at <paramref name="start"/> has run: the next is due one interval on (see <see cref="NextInterval"/>).</summary>
    public void FrameRan(double start, bool sceneChanged, bool pointerHeld, bool localChange = false, bool fading = false,
        double secondsUntilDue = double.NaN) =>
        NextFrameAt = start + NextInterval(start, sceneChanged, pointerHeld, localChange, fading, secondsUntilDue);

    /// <summary>Seconds from the frame that ran at <paramref name="now"/> to the next one.</summary>
    /// <param name="localChange">The change was repainted in parts of the window only, not over all of it.</param>
    /// <param name="fading">A panel is fading in or out: its alpha changes evenly, which reads as smooth at the
    /// half rate, and each of its frames repaints the whole window.</param>
    /// <param name="secondsUntilDue">Real seconds until the scene's next work of its own (<see
    /// cref="Framework.Hosting.Runtime.SecondsUntilDue"/>): 0 for every frame, infinity for none, NaN when it cannot
    /// say. Something that waits every frame without changing the picture (a routine polling a worker) keeps the idle rate.</param>
    public double NextInterval(double now, bool sceneChanged, bool pointerHeld, bool localChange = false, bool fading = false,
        double secondsUntilDue = double.NaN)
    {
        if (AlwaysActive) return ActiveInterval;
        if (sceneChanged && fading) return LocalInterval;
        if (now < StartGrace || (sceneChanged && !localChange)) return ActiveInterval;
        // A held pointer that moves parts only (the press of a button) is drawn at the half rate like any
        // other local motion: its presses and moves each run a frame the moment they arrive anyway.
        var recentInput = now - _lastInput < InputGrace;
        // A part that changed while the scene has nothing to do until later (a figure's tick) needs no frame before then.
        var waitsForLater = !recentInput && !pointerHeld && secondsUntilDue > 0;
        if (sceneChanged) return waitsForLater ? Math.Min(secondsUntilDue, LongestWait) : LocalInterval;
        if (pointerHeld) return ActiveInterval;
        if (recentInput) return LocalInterval;
        return waitsForLater ? Math.Min(secondsUntilDue, LongestWait) : IdleInterval;
    }
}
