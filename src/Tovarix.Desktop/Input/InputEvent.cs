using System.Numerics;

namespace Tovarix.Desktop.Input;

/// <summary>One thing the player did, seen between two frames; positions in window pixels.</summary>
internal readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = default,
    KeyModifiers Modifiers = KeyModifiers.None, string Text = "")
{
    public static InputEvent Typed(string text) => new(InputEventKind.Text, default, Text: text);

    public static InputEvent Down(Vector2 at, KeyModifiers modifiers = KeyModifiers.None) => new(InputEventKind.PointerDown, at, default, modifiers);
    public static InputEvent Up(Vector2 at, KeyModifiers modifiers = KeyModifiers.None) => new(InputEventKind.PointerUp, at, default, modifiers);
    public static InputEvent Press(Key key) => new(InputEventKind.Key, default, key);

    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerUp;
}
