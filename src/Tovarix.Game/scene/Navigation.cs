/*
 * Builds the band at the bottom of the screen and, over it, one button per entry of the icon list.
 * A press reaches the engine by method name, "ShowPage" plus the tab's index. The marker's line is
 * handed to the engine, which must therefore exist before the bar is built.
 */
using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>The tab bar: one tab per page, 60 units apart, with the marker (gold, on the poster's palette) under the page shown.</summary>
internal static class Navigation
{
    private static readonly string[] Icons =
        { SpriteNames.IconHome, SpriteNames.IconPage1, SpriteNames.IconPage2, SpriteNames.IconPage3, SpriteNames.IconPage4, SpriteNames.IconPage5, SpriteNames.IconStats, SpriteNames.IconSettings };

    /// <summary>
    /// Read with the same index as Icons, so both lists must keep the same length and order.
    /// </summary>
    private static readonly string[] Titles =
        { "%MainPageTitle%", "%Page1%", "%Page2%", "%Page3%", "%Page4%", "%Page5%", "%StatsTitle%", "%SettingsTitle%" };

    public static GameObject Build(GameObject holder, Engine engine)
    {
        var band = Node(holder, "Band", 0, -500);
        Rect(band, "Plate", 0, 0, 2400, 110, Theme.Black.WithAlpha(0.88f));
        Rect(band, "Edge", 0, 55, 2400, 4, Theme.Gold);

        var navigation = Node(holder, "Navigation");
        var tabs = Node(navigation, "Tabs", 0, -490);
        for (var i = 0; i < Icons.Length; i++)
        {
            // Eight tabs centre on zero: tab 0 lies at -210 and tab 7 at 60 * 7 - 210 = 210.
            var x = 60 * i - 210;
            Rect(tabs, "TabPlate" + i, x, 0, 56, 56, Theme.Red, 12, 2, Theme.Gold);
            var tab = Button(tabs, "Tab" + i, x, 0, 56, 56, Theme.Cream, engine, "ShowPage" + i, 0, Icons[i]);
            tab.GameObject.GetComponent<BoxCollider>()!.Size = new System.Numerics.Vector2(58, 70);
            tab.Sprite!.Width = 34;
            tab.Sprite.Height = 34;
            tab.ColorDown = Theme.BrightGold;
            tab.Tooltip = $"{Titles[i]}\n[grey]%KeyLabel% {i + 1}[-]";
        }
        var marker = Node(tabs, "Marker", 0, -38);
        // Starts at -210, the x of tab 0.
        var line = Rect(marker, "LineBlue", -210, 0, 48, 7, Theme.BrightGold, 3);
        engine.LineBlue = line.GameObject;
        return navigation;
    }
}
