namespace Tovarix.Framework.Input;

/// <summary>
/// Delivers press events: when the pointer goes down, the topmost enabled collider under it (last in draw
/// order) gets OnPress(true) on every press handler of its object; the release goes to the same object.
/// A collider counts only where no <see cref="ClipArea"/> above it hides the pointer.
/// </summary>
internal sealed class PointerDispatcher
{
    private readonly Scene _scene;
    private GameObject? _pressed;

    public PointerDispatcher(Scene scene) => _scene = scene;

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
    }

    private GameObject? HitTest(System.Numerics.Vector3 world)
    {
        GameObject? hit = null;
        _scene.Walk(go =>
        {
            var collider = go.GetComponent<BoxCollider>();
            if (collider is not null && collider.Enabled && collider.Contains(world) && ClipArea.Shows(go, world)) hit = go;
        });
        return hit;
    }

    private void Send(GameObject target, bool down)
    {
        foreach (var handler in target.GetComponents<IPressHandler>().ToArray())
            _scene.Guard(() => handler.OnPress(down));
    }
}
