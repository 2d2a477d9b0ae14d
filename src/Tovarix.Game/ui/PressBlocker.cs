namespace Tovarix.Game;

/// <summary>
/// Takes the presses (and the hover) over its collider and does nothing with them, so the controls under a
/// panel cannot be pressed, or framed by the hover help, through it.
/// </summary>
public sealed class PressBlocker : Script, IPressHandler
{
    public void OnPress(bool down)
    {
    }
}
