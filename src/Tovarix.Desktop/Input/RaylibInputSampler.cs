using System.Numerics;
using Raylib_cs;

namespace Tovarix.Desktop.Input;

/// <summary>
/// Reads the window's mouse, touch and keyboard after each poll and turns changes into queued events.
/// The button's state is compared with the state seen at the previous poll, so polls between frames lose
/// nothing; where the X server reports presses and releases, those count too, so a click shorter than the
/// time between two polls is not lost. Keys come from the window's queue of presses.
/// </summary>
internal sealed class RaylibInputSampler : IDisposable
{
    private readonly ButtonTracker _button = new();
    private readonly X11ButtonReports? _reports = X11ButtonReports.Open();
    private readonly List<bool> _reported = new();
    private readonly List<bool> _changes = new();

    /// <summary>Where the pointer is now, in window pixels.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>True while a button or finger is down, as of the last poll.</summary>
    public bool Held => _button.Held;

    /// <summary>Samples the window once; true when something was added to the queue.</summary>
    /// <param name="fullScreenToggled">Set when F11 was pressed, which the host acts on itself.</param>
    public bool Sample(InputQueue queue, out bool fullScreenToggled)
    {
        fullScreenToggled = false;
        var before = queue.Count;
        var touches = Raylib.GetTouchPointCount();
        var held = touches > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);
        Position = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        ReadReports();
        _changes.Clear();
        _button.Update(held, _reported, _changes);
        if (_changes.Count > 0)
        {
            var modifiers = Modifiers();
            foreach (var down in _changes) queue.Add(down ? InputEvent.Down(Position, modifiers) : InputEvent.Up(Position, modifiers));
        }
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (Map((KeyboardKey)key) is not { } mapped) continue;
            if (mapped == Key.F11) fullScreenToggled = true;
            queue.Add(InputEvent.Press(mapped));
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) queue.Add(InputEvent.Typed(char.ConvertFromUtf32(c)));
        return queue.Count != before;
    }

    /// <summary>The reported presses made over the window, and every release (the window keeps a press it took).</summary>
    private void ReadReports()
    {
        _reported.Clear();
        if (_reports is null) return;
        _reports.Drain(_reported);
        if (Raylib.IsCursorOnScreen()) return;
        for (var i = _reported.Count - 1; i >= 0; i--)
            if (_reported[i]) _reported.RemoveAt(i);
    }

    public void Dispose() => _reports?.Dispose();

    private static KeyModifiers Modifiers()
    {
        var modifiers = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) modifiers |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) modifiers |= KeyModifiers.Control;
        return modifiers;
    }

    private static Key? Map(KeyboardKey key) => key switch
    {
        >= KeyboardKey.One and <= KeyboardKey.Eight => Key.Digit1 + (key - KeyboardKey.One),
        >= KeyboardKey.Kp1 and <= KeyboardKey.Kp8 => Key.Digit1 + (key - KeyboardKey.Kp1),
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.F11 => Key.F11,
        _ => null,
    };
}
