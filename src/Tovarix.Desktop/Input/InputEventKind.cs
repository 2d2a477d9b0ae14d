namespace Tovarix.Desktop.Input;

internal enum InputEventKind
{
    PointerDown,
    PointerUp,
    Key,

    /// <summary>A character typed, as the keyboard layout made it.</summary>
    Text,
}
