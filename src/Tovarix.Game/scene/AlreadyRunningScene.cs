using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>
/// The only screen of a second copy of the game started on a data folder another copy is using: it says so
/// and waits to be closed (Escape or the window's close button). It has no engine, so nothing is loaded or saved.
/// </summary>
public static class AlreadyRunningScene
{
    public static void Build(Runtime runtime, string? language, string dataDir)
    {
        runtime.Resources.RegisterText("Localization", () => MainScene.ReadEmbedded("Localization.csv"));
        Languages.Apply(runtime, language);
        var scene = runtime.Scene;
        Finder.Scene = scene;

        var root = scene.CreateObject("UI Root");
        var uiRoot = root.AddComponent<UIRoot>();
        Node(root, "Camera").AddComponent<Camera>();
        Picture(root, "Background", SpriteNames.Background, 0, 0, 620, 1100).GameObject.AddComponent<FitScreen>();
        root.AddComponent<ScreenManager>().UIRoot = uiRoot;

        var panel = Node(root, "AlreadyRunningPanel");
        Rect(panel, "Plate", 0, 0, 560, 560, Theme.PaleCream, 22, 4, Theme.Red);
        Picture(panel, "Star", SpriteNames.Star, 0, 210, 90, 90, Theme.Red);
        var message = Text(panel, "Message", 0, 0, 500, 300, 24, Theme.Ink, lines: 8);
        message.SetLocalizedText("%AlreadyRunning%", dataDir);
        Text(panel, "Hint", 0, -230, 500, 30, 18, Theme.Grey, text: "Esc");
        panel.AddComponent<ErrorPanel>().Message = message;
    }
}
