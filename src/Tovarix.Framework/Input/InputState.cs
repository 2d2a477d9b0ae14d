using System.Numerics;

namespace Tovarix.Framework.Input;

/// <summary>
/// What the pointer and keyboard did in the current frame. The host writes it before each frame;
/// the game reads it. Screen positions are in window pixels, origin top left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = new();
    private readonly System.Text.StringBuilder _typed = new();
    private readonly List<string> _dropped = new();

    /// <summary>Where the primary pointer is, in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The primary pointer is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went down in this frame.</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>The primary pointer was released in this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>
    /// Fingers on the screen: pointers that a real device holds, or released in this frame.
    /// Events that no pointer device produced count as none.
    /// </summary>
    public int TouchCount { get; private set; }

    /// <summary>The modifier keys held when the pointer last went down or was released.</summary>
    public KeyModifiers Modifiers { get; private set; }

    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    /// <summary>The characters typed this frame, in order (letters, digits, punctuation; no control keys).</summary>
    public string TypedText => _typed.ToString();

    /// <summary>The paths of the files dropped onto the window this frame.</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    /// <summary>Starts a new frame: the "this frame" flags are cleared, held state stays.</summary>
    public void BeginFrame()
    {
        PointerWentDown = false;
        PointerReleased = false;
        _keysDown.Clear();
        _typed.Clear();
        _dropped.Clear();
        if (!PointerHeld) TouchCount = 0;
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <param name="byDevice">True when a real mouse button or touch went down; injected events pass false.</param>
    public void PointerDown(Vector2 position, bool byDevice = true, KeyModifiers modifiers = KeyModifiers.None)
    {
        Modifiers = modifiers;
        PointerPosition = position;
        PointerHeld = true;
        PointerWentDown = true;
        TouchCount = byDevice ? 1 : 0;
    }

    /// <param name="byDevice">True when a real mouse button or touch was released.</param>
    public void PointerUp(Vector2 position, bool byDevice = true, KeyModifiers modifiers = KeyModifiers.None)
    {
        Modifiers = modifiers;
        PointerPosition = position;
        PointerHeld = false;
        PointerReleased = true;
        TouchCount = byDevice ? 1 : 0;
    }

    public void KeyDown(Key key) => _keysDown.Add(key);

    public void Type(string text) => _typed.Append(text);

    public void DropFile(string path) => _dropped.Add(path);
}
