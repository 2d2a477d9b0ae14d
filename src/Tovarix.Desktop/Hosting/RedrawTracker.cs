namespace Tovarix.Desktop.Hosting;

/// <summary>
/// Decides whether the scene must be drawn again: when its version or the window size moved since the last
/// drawing, when something asked for it (restored window, late textures), or once a second as a safety net
/// against any change that did not bump the version.
/// </summary>
internal sealed class RedrawTracker
{
    public const double SafetyInterval = 1.0;

    private long _version = -1;
    private int _width = -1;
    private int _height = -1;
    private double _drawnAt = double.NegativeInfinity;
    private bool _requested;

    /// <summary>Draw on the next frame whatever the version says.</summary>
    public void Request() => _requested = true;

    public bool NeedsDraw(long version, int width, int height, double now) =>
        _requested || version != _version || width != _width || height != _height || now - _drawnAt >= SafetyInterval;

    /// <summary>
    /// The whole window must be shown again even if the picture is unchanged: it was asked for (its pixels may
    /// be gone), the size moved, or it was last shown whole <see cref="WholeInterval"/> ago, which repairs
    /// what another window's passing may have left on a screen that keeps no copy of covered windows. The
    /// drawings in between show only what they find changed: presenting the unchanged picture whole every
    /// second cost an idle game a whole-window copy every second.
    /// </summary>
    public bool MustPresent(int width, int height, double now) =>
        _requested || width != _width || height != _height || now - _shownWholeAt >= WholeInterval;

    public const double WholeInterval = 5.0;

    private double _shownWholeAt = double.NegativeInfinity;

    /// <summary>The whole window was shown (a <see cref="MustPresent"/> drawing).</summary>
    public void ShownWhole(double now) => _shownWholeAt = now;

    public void Drawn(long version, int width, int height, double now)
    {
        _version = version;
        _width = width;
        _height = height;
        _drawnAt = now;
        _requested = false;
    }
}
