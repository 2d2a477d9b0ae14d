namespace Tovarix.Desktop.Hosting;

/// <summary>
/// Chooses how long to wait before the next frame: the full rate while the whole picture moves (a page
/// slide; a fade goes at half of it), the pointer is held over a still picture or the game has just started (its fade-in
/// is timed by the frames); half of it while only a part of the picture moves (the press of a button and
/// its coins, held or not) or the player did something in the last half second; and a slow idle rate otherwise, which is still quick
/// enough for timers and the once-a-second figures. Input never waits for any of these: the loop runs a
/// frame as soon as input arrives.
/// </summary>
internal sealed class FramePacer
{
    public const double ActiveInterval = 1.0 / 60;
    public const double LocalInterval = 1.0 / 30;
    // Ten a second: a once-a-second figure shows at most a tenth of a second late, and input never waits for it.
    public const double IdleInterval = 1.0 / 10;
    public const double InputGrace = 0.5;

    /// <summary>Seconds from the first frame at the full rate: the interface's fade-in starts on time.</summary>
    public const double StartGrace = 1.5;

    private double _lastInput = double.NegativeInfinity;

    /// <summary>Both rates are the full one: the plain loop that redraws everything.</summary>
    public bool AlwaysActive { get; init; }

    public void InputArrived(double now) => _lastInput = now;

    /// <summary>Seconds from the frame that ran at <paramref name="now"/> to the next one.</summary>
    /// <param name="localChange">The change was repainted in parts of the window only, not over all of it.</param>
    /// <param name="fading">A panel is fading in or out: its alpha changes evenly, which reads as smooth at the
    /// half rate, and each of its frames repaints the whole window.</param>
    public double NextInterval(double now, bool sceneChanged, bool pointerHeld, bool localChange = false, bool fading = false)
    {
        if (AlwaysActive) return ActiveInterval;
        if (sceneChanged && fading) return LocalInterval;
        if (now < StartGrace || (sceneChanged && !localChange)) return ActiveInterval;
        // A held pointer that moves parts only (the press of a button) is drawn at the half rate like any
        // other local motion: its presses and moves each run a frame the moment they arrive anyway.
        if (sceneChanged) return LocalInterval;
        if (pointerHeld) return ActiveInterval;
        return now - _lastInput < InputGrace ? LocalInterval : IdleInterval;
    }
}
