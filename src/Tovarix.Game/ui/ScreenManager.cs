using System.Numerics;

namespace Tovarix.Game;

/// <summary>Fits the virtual screen's height to tall windows, so a 9:16 layout never gets cut at the sides.</summary>
public sealed class ScreenManager : Script
{
    public UIRoot? UIRoot;
    public GameObject? Navigation;

    private float _aspect;

    protected override void Awake() => Apply();

    // A desktop window changes shape at any time; a phone's screen never does.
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
        if (UIRoot is not null) UIRoot.ManualHeight = (int)(k * 1100);
        if (Navigation is not null) Navigation.LocalPosition = k > 1.2f ? new Vector3(0, 50, 0) : Vector3.Zero;
    }
}
