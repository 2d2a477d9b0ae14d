namespace Tovarix.Framework.Input;

/// <summary>
/// Delivers press events: when the pointer goes down, the topmost enabled collider under it (last in draw
/// order) gets OnPress(true) on every press handler of its object; the release goes to the same object.
/// A collider counts only where no <see cref="ClipArea"/> above it hides the pointer. The same test, run
/// again whenever the pointer or the scene moved, says which object the pointer hovers.
/// </summary>
internal sealed class PointerDispatcher
{
    private readonly Scene _scene;
    private GameObject? _pressed;
    private System.Numerics.Vector2 _hoverPointer;
    private long _hoverVersion = -1;

    public PointerDispatcher(Scene scene) => _scene = scene;

    /// <summary>
    /// The topmost object at the pointer now whose collider has a press handler, whether or not the collider
    /// is enabled (a control that cannot be pressed yet may still explain itself); null when there is none.
    /// </summary>
    public GameObject? Hovered { get; private set; }

    public void Dispatch()
    {
        var input = _scene.Runtime.Input;
        if (input.PointerWentDown)
        {
            var camera = Camera.Main(_scene);
            if (camera is not null)
            {
                var world = camera.ScreenToWorld(input.PointerPosition);
                _pressed = HitTest(world);
                if (_pressed is not null) Send(_pressed, true);
            }
        }
        if (input.PointerReleased && _pressed is not null)
        {
            var target = _pressed;
            _pressed = null;
            if (!target.IsDestroyed) Send(target, false);
        }
        UpdateHover(input.PointerPosition);
    }

    public GameObject? TargetAt(System.Numerics.Vector2 screen)
    {
        var camera = Camera.Main(_scene);
        return camera is null ? null : HitTest(camera.ScreenToWorld(screen));
    }

    private void UpdateHover(System.Numerics.Vector2 pointer)
    {
        if (pointer == _hoverPointer && _scene.Version == _hoverVersion && Hovered is not { IsDestroyed: true }) return;
        _hoverPointer = pointer;
        _hoverVersion = _scene.Version;
        var camera = Camera.Main(_scene);
        Hovered = camera is null ? null : HitTest(camera.ScreenToWorld(pointer), forHover: true);
    }

    private GameObject? HitTest(System.Numerics.Vector3 world, bool forHover = false)
    {
        GameObject? hit = null;
        _scene.Walk(go =>
        {
            var collider = go.GetComponent<BoxCollider>();
            if (collider is null || !collider.Contains(world) || !ClipArea.Shows(go, world)) return;
            if (forHover ? go.GetComponent<IPressHandler>() is not null : collider.Enabled) hit = go;
        });
        return hit;
    }

    private void Send(GameObject target, bool down)
    {
        foreach (var handler in target.GetComponents<IPressHandler>().ToArray())
            _scene.Guard(() => handler.OnPress(down));
    }
}
