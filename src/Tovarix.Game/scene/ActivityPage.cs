using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>An activity page: its title and the legend of the yields; the engine puts the cards on it.</summary>
internal static class ActivityPage
{
    public static void Build(GameObject page, int number)
    {
        var title = Caption(page, "Title", 0, 106, 560, 30, 22, Theme.BrightGold, $"%Page{number}%", bold: true);
        title.Shadow = true;
        Picture(page, "StarLeft", SpriteNames.Star, -250, 106, 26, 26, Theme.BrightGold);
        Picture(page, "StarRight", SpriteNames.Star, 250, 106, 26, 26, Theme.BrightGold);

        var legend = Node(page, "Legend", 0, -536);
        Rect(legend, "Plate", 0, 0, 560, 40, Theme.Black.WithAlpha(0.6f), 12);
        Item(legend, -180, SpriteNames.IconTheft, ActivityCard.TheftColor, "%TheftTitle%");
        Item(legend, 0, SpriteNames.IconTax, ActivityCard.TaxColor, "%TaxTitle%");
        Item(legend, 180, SpriteNames.IconInfluence, ActivityCard.InfluenceColor, "%InfluenceTitle%");
    }

    private static void Item(GameObject legend, float x, string icon, Color color, string key)
    {
        Picture(legend, "Icon" + key.Trim('%'), icon, x - 60, 0, 24, 24, color.WithAlpha(1));
        Caption(legend, "Text" + key.Trim('%'), x + 16, 0, 130, 28, 17, Theme.Cream, key, align: TextAlignment.Left);
    }
}
