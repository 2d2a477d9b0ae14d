namespace Tovarix.Game;

/// <summary>The error screen: the back key (Escape) quits.</summary>
public sealed class ErrorPanel : Script
{
    public Label? Message;

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.Escape)) Runtime.Platform.Quit();
    }
}
