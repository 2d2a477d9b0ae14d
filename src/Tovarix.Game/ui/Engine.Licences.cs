namespace Tovarix.Game;

// The licences: the settings page's button that opens their screen.
public sealed partial class Engine
{
    public void ShowLicences()
    {
        Licences?.Open();
        UpdateState(false);
    }
}
