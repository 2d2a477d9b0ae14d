using System.Numerics;

namespace Tovarix.Game.Tests.UI;

/// <summary>
/// A bare scene in the headless host for testing one interface piece at a time: a root with a camera named
/// "Camera", and the game's clock tied to the host's wall clock.
/// </summary>
internal sealed class UiRig : IDisposable
{
    public UiRig(int width = 540, int height = 960)
    {
        GameHost.ResetStatics();
        Host = new HeadlessHost(width: width, height: height);
        // No scene builder runs here, so the lookups are pointed at this scene by hand.
        Finder.Scene = Host.Scene;
        TimeHelper.Clock = Host.WallClock;
        Root = Host.Scene.CreateObject("UI Root");
        Root.AddComponent<UIRoot>();
        Camera = Root.AddChild("Camera").AddComponent<Camera>();
    }

    public HeadlessHost Host { get; }
    public GameObject Root { get; }
    public Camera Camera { get; }
    public Runtime Runtime => Host.Runtime;

    /// <summary>An object under the root at a world position, with a collider of the given size when one is asked for.</summary>
    public GameObject Add(string name, float x = 0, float y = 0, Vector2? collider = null, GameObject? parent = null)
    {
        var go = (parent ?? Root).AddChild(name, new Vector3(x, y, 0));
        if (collider is { } size) go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public Vector2 ScreenOf(float x, float y) => Camera.WorldToScreen(new Vector3(x, y, 0));

    public void Dispose()
    {
        Host.Dispose();
        GameHost.ResetStatics();
    }
}
