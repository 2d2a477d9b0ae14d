using System.Numerics;

namespace Tovarix.Game.Tests.UI;

/// <summary>Finger gestures on the game screen.</summary>
internal static class Gestures
{
    /// <summary>
    /// A spot of the swipe area that no button covers on any page: the middle of the screen, low down between
    /// the anthem and achievements cards of the main page.
    /// </summary>
    public static Vector2 FreeSpot(GameHost game) =>
        Camera.Main(game.Runtime.Scene)!.WorldToScreen(new Vector3(0, -310, 0));

    /// <summary>Drags horizontally by <paramref name="dx"/> screen pixels (negative is to the left) and releases.</summary>
    public static void Drag(GameHost game, float dx, float dy = 0)
    {
        var from = FreeSpot(game);
        game.Host.Drag(from, from + new Vector2(dx, dy));
    }

    /// <summary>A swipe to the next page: the finger moves left.</summary>
    public static void SwipeToNext(GameHost game) => Drag(game, -300);

    /// <summary>A swipe to the previous page: the finger moves right.</summary>
    public static void SwipeToPrevious(GameHost game) => Drag(game, 300);
}
