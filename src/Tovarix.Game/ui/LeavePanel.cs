namespace Tovarix.Game;

/// <summary>
/// "Leave the game?", asked by Escape on the main page. Enter, a second Escape or the Leave button leave
/// (the game saves as it quits); any other key, the Stay button or a click beside the plate stay.
/// </summary>
public sealed class LeavePanel : Script, IPressHandler
{
    public bool IsOpen => GameObject.ActiveSelf;

    public void Ask() => GameObject.SetActive(true);

    /// <summary>Bound to the Leave button.</summary>
    public void Leave()
    {
        GameObject.SetActive(false);
        Runtime.Platform.Quit();
    }

    /// <summary>Bound to the Stay button.</summary>
    public void Stay() => GameObject.SetActive(false);

    /// <summary>A click on the shade around the plate stays.</summary>
    public void OnPress(bool down)
    {
        if (!down) Stay();
    }
}
