using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>An activity page: its title and the legend of the yields; the engine puts the cards on it.</summary>
internal static class ActivityPage
{
    public static void Build(GameObject page, int number)
    {
        SceneKit.TitlePlate(page);
        var title = Caption(page, "Title", 0, 106, 560, 30, 22, Theme.BrightGold, $"%Page{number}%", bold: true);
        title.Shadow = true;
        Picture(page, "StarLeft", SpriteNames.Star, -250, 106, 26, 26, Theme.BrightGold);
        Picture(page, "StarRight", SpriteNames.Star, 250, 106, 26, 26, Theme.BrightGold);

        // Below the last row, where the tab bar begins: what the three coloured figures of every card mean.
        var legend = Node(page, "Legend", 0, -578);
        Rect(legend, "Plate", 0, 12, 580, 72, Theme.Black.WithAlpha(0.78f), 14, 1.5f, Theme.Gold.WithAlpha(0.7f));
        Caption(legend, "LegendTitle", 0, 30, 540, 24, 15, Theme.Gold, "%LegendTitle%", bold: true);
        // One size for the three entries: a short word must not stand out larger than a long one beside it.
        var entries = new LabelSizeGroup();
        Item(legend, entries, -180, SpriteNames.IconTheft, ActivityCard.TheftColor, "%TheftTitle%");
        Item(legend, entries, 0, SpriteNames.IconTax, ActivityCard.TaxColor, "%TaxTitle%");
        Item(legend, entries, 180, SpriteNames.IconInfluence, ActivityCard.InfluenceColor, "%InfluenceTitle%");
    }

    private static void Item(GameObject legend, LabelSizeGroup entries, float x, string icon, Color color, string key)
    {
        // Lighter than on the cream cards, so the colours still read on the dark plate.
        Picture(legend, "Icon" + key.Trim('%'), icon, x - 60, -2, 24, 24, Color.Lerp(color, Color.White, 0.35f).WithAlpha(1));
        entries.Add(Caption(legend, "Text" + key.Trim('%'), x + 16, -2, 130, 28, 17, Theme.Cream, key, align: TextAlignment.Left));
    }
}
