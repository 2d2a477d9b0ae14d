using System.Numerics;

namespace Tovarix.Game;

/// <summary>Turns a horizontal drag of more than 200 screen pixels that starts on its collider into one swipe action.</summary>
public sealed class TouchSlider : Script
{
    public const float Threshold = 200;

    public Component? Listener;
    public string ListenerMethodLeft = "";
    public string ListenerMethodRight = "";

    private bool _pressed;
    private Vector2 _position;

    protected override void OnDisable() => _pressed = false;

    // Reads input only: each press or key runs a frame of its own.
    protected override double NextUpdateDue => NotDue;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.PointerWentDown)
        {
            var camera = Camera.Main(Scene);
            var collider = GameObject.GetComponent<BoxCollider>();
            if (camera is not null && collider is not null && collider.Contains(camera.ScreenToWorld(input.PointerPosition)))
            {
                _position = input.PointerPosition;
                _pressed = true;
            }
        }
        // A release this component did not see (it was switched off under a full-screen panel) still ends the drag.
        if (input.PointerReleased || !input.PointerHeld)
        {
            _pressed = false;
            return;
        }
        if (!_pressed || input.PointerWentDown) return;
        var dx = _position.X - input.PointerPosition.X;
        if (Math.Abs(dx) <= Threshold) return;
        _pressed = false;
        if (Listener is null) return;
        var action = dx > 0 ? ListenerMethodLeft : ListenerMethodRight;
        if (!string.IsNullOrEmpty(action)) ActionDispatcher.Send(Listener, action);
    }
}
