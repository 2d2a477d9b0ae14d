namespace Tovarix.Game;

/// <summary>What the screen reports about one full-screen showing, on the main thread.</summary>
public sealed class HouseShowing
{
    public Action? Opened;

    /// <summary>A rewarded video was watched to its end.</summary>
    public Action? Rewarded;

    /// <summary>The ad left the screen, watched or not.</summary>
    public Action? Closed;
}
