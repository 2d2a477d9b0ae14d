namespace Tovarix.Desktop.Hosting;

/// <summary>
/// Chooses how long to wait before the next frame: the full rate while the picture moves, the pointer is
/// held or the player did something in the last half second, and a slow idle rate otherwise, which is
/// still quick enough for timers and the once-a-second figures.
/// </summary>
internal sealed class FramePacer
{
    public const double ActiveInterval = 1.0 / 60;
    public const double IdleInterval = 1.0 / 15;
    public const double InputGrace = 0.5;

    private double _lastInput = double.NegativeInfinity;

    /// <summary>Both rates are the full one: the plain loop that redraws everything.</summary>
    public bool AlwaysActive { get; init; }

    public void InputArrived(double now) => _lastInput = now;

    /// <summary>Seconds from the frame that ran at <paramref name="now"/> to the next one.</summary>
    public double NextInterval(double now, bool sceneChanged, bool pointerHeld) =>
        AlwaysActive || sceneChanged || pointerHeld || now - _lastInput < InputGrace ? ActiveInterval : IdleInterval;
}
