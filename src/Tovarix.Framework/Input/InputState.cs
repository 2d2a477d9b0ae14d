using System.Numerics;

namespace Tovarix.Framework.Input;

/// <summary>
/// What the pointer and keyboard did in the current frame. The host writes it before each frame;
/// the game reads it. Screen positions are in window pixels, origin top left.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<Key, KeyModifiers> _keysDown = new();
    private readonly HashSet<Key> _keysRepeated = new();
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

    /// <summary>What made the last press or release.</summary>
    public PointerDevice Device { get; private set; }

    /// <summary>
    /// When the last press or release happened, in seconds on the host's own steady clock, as precisely as the
    /// system reports it; null when the host cannot say (the frame's time stands for it then).
    /// </summary>
    public double? PointerTime { get; private set; }

    /// <summary>The key was pressed this frame; a held key's auto-repeat is not a press.</summary>
    public bool GetKeyDown(Key key) => _keysDown.ContainsKey(key);

    /// <summary>The key was pressed this frame with exactly these modifiers held.</summary>
    public bool GetKeyDown(Key key, KeyModifiers modifiers) => _keysDown.TryGetValue(key, out var held) && held == modifiers;

    /// <summary>The modifiers held when the key was pressed this frame; none when it was not pressed.</summary>
    public KeyModifiers GetKeyModifiers(Key key) => _keysDown.TryGetValue(key, out var held) ? held : KeyModifiers.None;

    /// <summary>A held key repeated this frame (the keyboard's auto-repeat).</summary>
    public bool GetKeyRepeated(Key key) => _keysRepeated.Contains(key);

    /// <summary>Any key pressed this frame, repeats aside.</summary>
    public bool AnyKeyDown => _keysDown.Count > 0;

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
        _keysRepeated.Clear();
        _typed.Clear();
        _dropped.Clear();
        if (!PointerHeld) TouchCount = 0;
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <param name="byDevice">True when a real mouse button or touch went down; injected events pass false.</param>
    /// <param name="device">Which device, when <paramref name="byDevice"/>; a finger unless told otherwise.</param>
    /// <param name="time">When, on the host's steady clock, in seconds; null when unknown.</param>
    public void PointerDown(Vector2 position, bool byDevice = true, KeyModifiers modifiers = KeyModifiers.None,
        PointerDevice device = PointerDevice.Touch, double? time = null)
    {
        Modifiers = modifiers;
        Device = byDevice ? device : PointerDevice.None;
        PointerTime = time;
        PointerPosition = position;
        PointerHeld = true;
        PointerWentDown = true;
        TouchCount = byDevice ? 1 : 0;
    }

    /// <param name="byDevice">True when a real mouse button or touch was released.</param>
    public void PointerUp(Vector2 position, bool byDevice = true, KeyModifiers modifiers = KeyModifiers.None,
        PointerDevice device = PointerDevice.Touch, double? time = null)
    {
        Modifiers = modifiers;
        Device = byDevice ? device : PointerDevice.None;
        PointerTime = time;
        PointerPosition = position;
        PointerHeld = false;
        PointerReleased = true;
        TouchCount = byDevice ? 1 : 0;
    }

    /// <param name="repeat">True for the auto-repeat of a held key, which no press handler takes for a press.</param>
    public void KeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None, bool repeat = false)
    {
        if (repeat) _keysRepeated.Add(key);
        else _keysDown[key] = modifiers;
    }

    public void Type(string text) => _typed.Append(text);

    public void DropFile(string path) => _dropped.Add(path);
}
