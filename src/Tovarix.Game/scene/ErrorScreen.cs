/*
 * Builds the error panel and leaves it hidden, with the panel object stored in the engine and the
 * empty Message label in the ErrorPanel component. MainScene calls it before activating the engine
 * object, so the reference is set when the engine starts.
 */
using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>The screen shown when the clock was tampered with; the game behind it is stopped.</summary>
internal static class ErrorScreen
{
    public static void Build(GameObject root, Engine engine)
    {
        var panel = Node(root, "ErrorPanel");
        Rect(panel, "Shade", 0, 0, 2400, 1400, Theme.Black.WithAlpha(0.85f));
        Rect(panel, "Plate", 0, 0, 560, 560, Theme.PaleCream, 22, 4, Theme.Red);
        Picture(panel, "Star", SpriteNames.Star, 0, 210, 90, 90, Theme.Red);
        var message = Text(panel, "Message", 0, 0, 500, 300, 24, Theme.Ink, lines: 8);
        Text(panel, "Hint", 0, -230, 500, 30, 18, Theme.Grey, text: "Esc");
        var component = panel.AddComponent<ErrorPanel>();
        component.Message = message;
        engine.ErrorPanel = panel;
        panel.SetActive(false);
    }
}
