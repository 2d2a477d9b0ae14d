using System.Numerics;

namespace Tovarix.Framework.Input;

/// <summary>
/// The camera that maps the window onto the virtual screen. The virtual screen is
/// <see cref="UIRoot.ManualHeight"/> units high, its origin at the window's centre, y up;
/// its width follows the window's aspect ratio.
/// </summary>
public sealed class Camera : Component
{
    private UIRoot? _root;

    /// <summary>Window width divided by height.</summary>
    public float Aspect => Runtime.ScreenHeight <= 0 ? 1 : (float)Runtime.ScreenWidth / Runtime.ScreenHeight;

    /// <summary>Window pixels per virtual unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            if (_root is null || _root.IsDestroyed) _root = Scene.FindObjectOfType<UIRoot>();
            var height = _root?.ManualHeight ?? 1100;
            return height <= 0 ? 1 : Runtime.ScreenHeight / (float)height;
        }
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var k = PixelsPerUnit;
        return new Vector3((screen.X - Runtime.ScreenWidth / 2f) / k, (Runtime.ScreenHeight / 2f - screen.Y) / k, 0);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var k = PixelsPerUnit;
        return new Vector2(world.X * k + Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 2f - world.Y * k);
    }

    /// <summary>The camera of the scene: the first one found.</summary>
    public static Camera? Main(Scene scene)
    {
        if (scene.MainCamera is { IsDestroyed: false } cached && cached.IsActiveAndEnabled) return cached;
        return scene.MainCamera = scene.FindObjectOfType<Camera>();
    }
}
