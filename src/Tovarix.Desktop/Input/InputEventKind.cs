namespace Tovarix.Desktop.Input;

internal enum InputEventKind
{
    PointerDown,
    PointerUp,
    Key,
}
