using System.Numerics;

namespace Tovarix.Game;

/// <summary>
/// Fits the virtual screen's height to tall windows, so a 9:16 layout never gets cut at the sides, and makes
/// room at the top or bottom for a banner strip: the screen grows by the strip's height and the game's panel
/// moves away from it, so the strip covers no control.
/// </summary>
public sealed class ScreenManager : Script
{
    public UIRoot? UIRoot;
    public GameObject? Navigation;
    public GameObject? GamePanel;

    private float _aspect;
    private float _bannerTop, _bannerBottom;

    /// <summary>Reserves strips of these heights, in units, above and below the game's panel.</summary>
    public void SetBannerRoom(float top, float bottom)
    {
        if (top == _bannerTop && bottom == _bannerBottom) return;
        _bannerTop = top;
        _bannerBottom = bottom;
        Apply();
    }

    protected override void Awake() => Apply();

    // A desktop window changes shape at any time; a phone's screen never does.
    // The aspect changes with the window's size, which runs a frame of its own.
    protected override double NextUpdateDue => NotDue;

    protected override void Update()
    {
        var aspect = Camera.Main(Scene)?.Aspect ?? _aspect;
        if (Math.Abs(aspect - _aspect) > 1e-4f) Apply();
    }

    /// <summary>Fits the height to the camera now; the per-frame check calls it again when the window changes shape.</summary>
    public void Apply()
    {
        var camera = Camera.Main(Scene);
        var aspect = camera?.Aspect ?? 0.5625f;
        _aspect = aspect;
        var k = Math.Max(1f, 0.5f / aspect);
        if (UIRoot is not null) UIRoot.ManualHeight = (int)(k * 1100 + _bannerTop + _bannerBottom);
        if (GamePanel is not null) GamePanel.LocalPosition = new Vector3(0, (_bannerBottom - _bannerTop) / 2, 0);
        if (Navigation is not null) Navigation.LocalPosition = k > 1.2f ? new Vector3(0, 50, 0) : Vector3.Zero;
    }
}
