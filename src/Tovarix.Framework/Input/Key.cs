namespace Tovarix.Framework.Input;

public enum Key
{
    Escape,
    Left,
    Right,
    Up,
    Down,
    Enter,
    Space,
    Backspace,
    F11,
    Tab,
    // With Control: leave the game at once.
    Q,
    // The digit keys of the top row (and the keypad): 1 to 8 open the pages.
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    // Any other key but a modifier: nothing of its own, yet a key the player pressed ("any other key stays").
    Other,
}
