
namespace Tovarix.Game;

public enum ActionButtonState
{
    Theft = 0,
    Print = 2,
}

/// <summary>The big action area: the theft button or the printing press, and which one was chosen last.</summary>
public sealed class ActionButton : Script
{
    public GameObject? Theft;
    public GameObject? Print;
    public ActionButtonState State = ActionButtonState.Theft;

    protected override void Start()
    {
        if (Profile.Get(Data.LastAction) == 2) Switch(ActionButtonState.Print);
    }

    public void Switch(ActionButtonState state)
    {
        Theft?.SetActive(state == ActionButtonState.Theft);
        Print?.SetActive(state == ActionButtonState.Print);
        State = state;
        Profile.Set(Data.LastAction, (long)state);
    }
}
