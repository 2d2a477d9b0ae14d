using System.Diagnostics;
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
    private readonly List<ulong> _reportedMs = new();
    private readonly List<double> _reportTimes = new();
    private readonly List<bool> _reportedTouch = new();
    private bool _lastFromTouch;
    private readonly List<bool> _changes = new();
    private readonly List<double?> _changeTimes = new();
    private double _serverOffset = double.NaN;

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
        var now = Now();
        ReadReports(now);
        // The window library reports a mouse button as a touch too; a touch screen's presses come from the X
        // server marked as made up from a touch. Without reports, a held button is a mouse's.
        if (_reportedTouch.Count > 0) _lastFromTouch = _reportedTouch[^1];
        else if (held) _lastFromTouch = touches > 0 && !Raylib.IsMouseButtonDown(MouseButton.Left);
        var device = _lastFromTouch ? PointerDevice.Touch : PointerDevice.Mouse;
        _changes.Clear();
        _changeTimes.Clear();
        _button.Update(held, _reported, _changes, _reportTimes, _changeTimes);
        if (_changes.Count > 0)
        {
            var modifiers = Modifiers();
            for (var i = 0; i < _changes.Count; i++)
            {
                var time = _changeTimes[i] ?? now;
                queue.Add(_changes[i] ? InputEvent.Down(Position, modifiers, device, time) : InputEvent.Up(Position, modifiers, device, time));
            }
        }
        var keyModifiers = Modifiers();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (Map((KeyboardKey)key) is not { } mapped) continue;
            if (mapped == Key.F11) fullScreenToggled = true;
            queue.Add(InputEvent.Press(mapped, keyModifiers));
        }
        // A held key's auto-repeat is passed on as such, so that nothing takes it for a press.
        foreach (var (raylibKey, mapped) in Repeating)
            if (Raylib.IsKeyPressedRepeat(raylibKey)) queue.Add(InputEvent.Press(mapped, keyModifiers, repeat: true));
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) queue.Add(InputEvent.Typed(char.ConvertFromUtf32(c)));
        return queue.Count != before;
    }

    /// <summary>Seconds on the steady clock the events' times are given in.</summary>
    private static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>
    /// The reported presses made over the window, and every release (the window keeps a press it took), each
    /// with the server's time of it on the steady clock: to the millisecond, where the poll alone would
    /// round every click to the poll's sixtieth of a second and hide an auto-clicker's even rhythm.
    /// </summary>
    private void ReadReports(double now)
    {
        _reported.Clear();
        _reportedMs.Clear();
        _reportTimes.Clear();
        _reportedTouch.Clear();
        if (_reports is null) return;
        _reports.Drain(_reported, _reportedMs, _reportedTouch);
        foreach (var ms in _reportedMs) _reportTimes.Add(SteadyTime(ms, now));
        if (Raylib.IsCursorOnScreen()) return;
        for (var i = _reported.Count - 1; i >= 0; i--)
            if (_reported[i])
            {
                _reported.RemoveAt(i);
                _reportTimes.RemoveAt(i);
                _reportedTouch.RemoveAt(i);
            }
    }

    /// <summary>
    /// A server time in the steady clock's seconds. The two clocks differ by a constant plus the delay before
    /// a report is read; the smallest difference seen is the best guess of the constant. A server time that
    /// lands far from now (the server's clock wrapped, or a new server) starts the guess again.
    /// </summary>
    private double SteadyTime(ulong serverMs, double now)
    {
        var offset = now - serverMs / 1000.0;
        if (double.IsNaN(_serverOffset) || offset < _serverOffset || offset - _serverOffset > 1) _serverOffset = offset;
        return serverMs / 1000.0 + _serverOffset;
    }

    private static readonly (KeyboardKey, Key)[] Repeating =
    [
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    ];

    public void Dispose() => _reports?.Dispose();

    private static KeyModifiers Modifiers()
    {
        var modifiers = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) modifiers |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) modifiers |= KeyModifiers.Control;
        return modifiers;
    }

    /// <summary>The game's key for a window key; null for a modifier, which is only ever part of another key.</summary>
    internal static Key? Map(KeyboardKey key) => key switch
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
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Q => Key.Q,
        KeyboardKey.LeftShift or KeyboardKey.RightShift or KeyboardKey.LeftControl or KeyboardKey.RightControl or
            KeyboardKey.LeftAlt or KeyboardKey.RightAlt or KeyboardKey.LeftSuper or KeyboardKey.RightSuper or
            KeyboardKey.CapsLock or KeyboardKey.NumLock or KeyboardKey.ScrollLock or KeyboardKey.KeyboardMenu => null,
        _ => Key.Other,
    };
}
