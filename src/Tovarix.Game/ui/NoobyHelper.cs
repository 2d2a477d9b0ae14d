namespace Tovarix.Game;

/// <summary>Puts the help button where new players look first.</summary>
public sealed class NoobyHelper : Script
{
    public GameObject? HelpButton;
    public GameObject? AchievementsButton;

    protected override void Start()
    {
        if (Profile.Get(Data.Balance) == 0) ViewOptimizer.Replace(HelpButton, AchievementsButton);
    }
}
