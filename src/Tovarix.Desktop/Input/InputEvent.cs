using System.Numerics;

namespace Tovarix.Desktop.Input;

/// <summary>One thing the player did, seen between two frames; positions in window pixels.</summary>
/// <param name="Time">When it happened, in seconds on the host's steady clock; null when unknown.</param>
/// <param name="Repeat">For a key: the auto-repeat of a held key.</param>
internal readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = default,
    KeyModifiers Modifiers = KeyModifiers.None, string Text = "", PointerDevice Device = PointerDevice.Mouse,
    double? Time = null, bool Repeat = false)
{
    public static InputEvent Typed(string text) => new(InputEventKind.Text, default, Text: text);

    public static InputEvent Down(Vector2 at, KeyModifiers modifiers = KeyModifiers.None,
        PointerDevice device = PointerDevice.Mouse, double? time = null) =>
        new(InputEventKind.PointerDown, at, default, modifiers, Device: device, Time: time);

    public static InputEvent Up(Vector2 at, KeyModifiers modifiers = KeyModifiers.None,
        PointerDevice device = PointerDevice.Mouse, double? time = null) =>
        new(InputEventKind.PointerUp, at, default, modifiers, Device: device, Time: time);

    public static InputEvent Press(Key key, KeyModifiers modifiers = KeyModifiers.None, bool repeat = false) =>
        new(InputEventKind.Key, default, key, modifiers, Repeat: repeat);

    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerUp;
}
