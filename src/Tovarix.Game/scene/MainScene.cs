using Tovarix.Engine;

namespace Tovarix.Game.Scene;

/// <summary>Builds the game's screen in a runtime: every object, label, button and binding.</summary>
public static class MainScene
{
    public static void Build(Runtime runtime, GameOptions options)
    {
        var scene = runtime.Scene;
        var root = scene.CreateObject("UI Root");
        root.AddComponent<UIRoot>();
        root.AddChild("Camera").AddComponent<Camera>();
        var label = root.AddChild("Title").AddComponent<Label>();
        label.Width = 600;
        label.Height = 80;
        label.FontSize = 48;
        label.Text = "[c83232]Tovarix[-] Simulator";
    }
}
