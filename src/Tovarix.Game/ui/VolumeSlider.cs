using System.Numerics;

namespace Tovarix.Game;

/// <summary>
/// A horizontal slider from 0 to 100 %: a press on its track sets the value under the pointer and a drag
/// follows it; the screen hears every step and, once more, the value the drag ended on.
/// </summary>
public sealed class VolumeSlider : Script, IPressHandler
{
    public OptionsScreen? Listener;

    /// <summary>The track's length in units; the value runs from its left end to its right end.</summary>
    public float Length = 300;

    public Sprite? Fill;
    public GameObject? Knob;

    private bool _dragging;

    public void OnPress(bool down)
    {
        if (down)
        {
            _dragging = true;
            Follow(false);
        }
        else if (_dragging)
        {
            _dragging = false;
            Follow(true);
        }
    }

    protected override void OnDisable() => _dragging = false;

    protected override double NextUpdateDue => _dragging ? 0 : NotDue;

    protected override void Update()
    {
        if (!_dragging) return;
        // A release outside the track is not reported to it: end the drag here.
        if (!Runtime.Input.PointerHeld)
        {
            _dragging = false;
            Follow(true);
            return;
        }
        Follow(false);
    }

    /// <summary>The value the pointer stands at, 0 to 100.</summary>
    internal int ValueAt(Vector2 screen)
    {
        var camera = Camera.Main(Scene);
        if (camera is null) return 0;
        var x = camera.ScreenToWorld(screen).X - GameObject.Position.X;
        var width = Length * GameObject.LossyScale.X;
        if (!(width > 0)) return 0;
        return (int)Math.Round(Math.Clamp(x / width + 0.5f, 0, 1) * 100);
    }

    /// <summary>Shows a value without telling anyone.</summary>
    public void Show(int percent)
    {
        var share = Math.Clamp(percent, 0, 100) / 100f;
        if (Fill is not null) Fill.FillAmount = share;
        if (Knob is not null) Knob.LocalPosition = new Vector3((share - 0.5f) * Length, 0, 0);
    }

    private void Follow(bool done)
    {
        var value = ValueAt(Runtime.Input.PointerPosition);
        Show(value);
        Listener?.SetVolume(value, done);
    }
}
