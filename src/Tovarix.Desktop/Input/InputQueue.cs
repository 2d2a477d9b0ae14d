
namespace Tovarix.Desktop.Input;

/// <summary>
/// Holds what the player did until the game's next frames take it. The window is polled more often than
/// the game runs while idle, so a press and its release can both arrive before one frame; the game sees
/// them in separate frames all the same, because a frame takes at most one pointer change.
/// </summary>
internal sealed class InputQueue
{
    private readonly Queue<InputEvent> _events = new();

    public int Count => _events.Count;

    public void Add(InputEvent e) => _events.Enqueue(e);

    /// <summary>
    /// Writes one frame's share of the queue into <paramref name="input"/>: events in order, up to and including
    /// the first pointer change, and the keys that follow it up to the next one.
    /// </summary>
    /// <returns>True when a pointer change was written, so the pointer's position is already this frame's.</returns>
    public bool ApplyFrame(InputState input)
    {
        var pointerChanged = false;
        while (_events.TryPeek(out var e))
        {
            if (e.IsPointer)
            {
                if (pointerChanged) break;
                pointerChanged = true;
                // A real mouse button or touch made every one of these: byDevice is always true.
                if (e.Kind == InputEventKind.PointerDown) input.PointerDown(e.Position, byDevice: true, e.Modifiers, e.Device, e.Time);
                else input.PointerUp(e.Position, byDevice: true, e.Modifiers, e.Device, e.Time);
            }
            else if (e.Kind == InputEventKind.Text) input.Type(e.Text);
            else input.KeyDown(e.Key, e.Modifiers, e.Repeat);
            _events.Dequeue();
        }
        return pointerChanged;
    }
}
