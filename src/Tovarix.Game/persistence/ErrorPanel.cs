namespace Tovarix.Game;

/// <summary>The error screen: the back key (Escape) quits.</summary>
public sealed class ErrorPanel : Script
{
    public Label? Message;

    // Reads input only: each press or key runs a frame of its own.
    protected override double NextUpdateDue => NotDue;

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.Escape)) Runtime.Platform.Quit();
    }
}
