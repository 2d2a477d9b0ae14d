
namespace Tovarix.Game;

/// <summary>Keeps a sprite covering the whole window, whatever its shape.</summary>
internal sealed class FitScreen : Script
{
    private UIRoot? _root;

    // Follows the window's size, which runs a frame of its own.
    protected override double NextUpdateDue => NotDue;

    protected override void Update()
    {
        var sprite = GameObject.GetComponent<Sprite>();
        var root = _root is { IsDestroyed: false } ? _root : _root = Scene.FindObjectOfType<UIRoot>();
        if (sprite is null || root is null || Runtime.ScreenHeight <= 0) return;
        var height = root.ManualHeight;
        sprite.Height = height;
        sprite.Width = height * (float)Runtime.ScreenWidth / Runtime.ScreenHeight;
    }
}
