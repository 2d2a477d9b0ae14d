using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>The top of the screen: the treasury, influence, inflation and the message line.</summary>
internal static class Header
{
    public static void Build(GameObject panel, Engine engine)
    {
        var header = Node(panel, "Header", 0, 474);
        Rect(header, "Plate", 0, 0, 604, 142, Theme.Black.WithAlpha(0.78f), 20, 3, Theme.Gold);
        Picture(header, "StarLeft", SpriteNames.Star, -262, 38, 44, 44, Theme.Gold);
        Picture(header, "StarRight", SpriteNames.Star, 262, 38, 44, 44, Theme.Gold);
        Caption(header, "BalanceTitle", 0, 52, 420, 28, 20, Theme.Gold, "%BalanceTitle%", bold: true);
        // Between the two stars: a long sum shrinks rather than running under them.
        var balance = Text(header, "Balance", 0, 14, 460, 54, 46, Theme.Cream, bold: true);
        balance.Shadow = true;
        engine.Balance = balance;

        Rect(header, "InfluenceChip", -150, -45, 280, 40, Theme.Red, 12);
        Picture(header, "InfluenceIcon", SpriteNames.IconInfluence, -264, -45, 28, 28, Theme.BrightGold);
        Caption(header, "InfluenceTitle", -188, -45, 120, 30, 17, Theme.Cream, "%InfluenceTitle%", align: TextAlignment.Left);
        engine.Influence = Text(header, "Influence", -72, -45, 110, 32, 24, Theme.BrightGold, bold: true, align: TextAlignment.Right);

        Rect(header, "InflationChip", 150, -45, 280, 40, Theme.Red, 12);
        Picture(header, "InflationIcon", SpriteNames.IconInflation, 36, -45, 28, 28, Theme.BrightGold);
        Caption(header, "InflationTitle", 112, -45, 120, 30, 17, Theme.Cream, "%InflationTitle%", align: TextAlignment.Left);
        engine.Inflation = Text(header, "Inflation", 232, -45, 90, 32, 24, Theme.BrightGold, bold: true, align: TextAlignment.Right);

        // Hidden controls: a long press on the title asks for the log; ten presses on the corner star would show the test button.
        var debug = Button(header, "DebugButton", 0, 52, 420, 30, Color.Clear, engine, nameof(Engine.DebugButtonUp));
        debug.ListenerMethodDown = nameof(Engine.DebugButtonDown);
        Button(header, "TestingControl", 262, 38, 44, 44, Color.Clear, engine, nameof(Engine.Testing));
        var test = Button(header, "TestButton", 262, -45, 40, 40, Theme.Green, engine, nameof(Engine.DoubleBalance), 8);
        test.GameObject.SetActive(false);
        engine.TestButton = test.GameObject;

        var message = Node(panel, "MessageLine", 0, 378);
        Rect(message, "Plate", 0, 0, 604, 46, Theme.PaleCream.WithAlpha(0.94f), 12, 2, Theme.Gold);
        engine.Comment = Text(message, "Comment", 0, 0, 584, 42, 18, Theme.Ink, lines: 2);
    }
}
