/*
 * Builds two overlays under the UI root: a modal report on the time spent away, and a poster that
 * announces an achievement. Each method creates the objects, gives the labels that will change to
 * a component (AwayPanel or AchievementToast), hides what must not show yet and returns that
 * component. MainScene builds the toast first and passes the AwayPanel on to the engine's
 * OverlaysView.
 */
using System.Numerics;
using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>The "while you were away" panel over the whole window; closed until a load has something to report.</summary>
internal static class AwayReportScreen
{
    public static AwayPanel Build(GameObject root)
    {
        var panel = Node(root, "AwayPanel");
        Rect(panel, "Shade", 0, 0, 4000, 4000, Theme.Black.WithAlpha(0.7f));
        // The whole window takes the click that closes the report, and nothing below gets it.
        panel.AddComponent<BoxCollider>().Size = new Vector2(4000, 4000);
        var away = panel.AddComponent<AwayPanel>();

        Rect(panel, "Plate", 0, 0, 540, 470, Theme.PaleCream, 22, 4, Theme.Gold);
        Rect(panel, "Band", 0, 190, 540, 90, Theme.Red, 22);
        // The band spans 145 to 235, flush with the plate's top edge (470 / 2 = 235), and has
        // rounded corners all round. This square strip from 145 to 175 covers the lower pair, so
        // the band ends in a straight line.
        Rect(panel, "BandFoot", 0, 160, 540, 30, Theme.Red);
        Picture(panel, "StarLeft", SpriteNames.Star, -224, 196, 40, 40, Theme.BrightGold);
        Picture(panel, "StarRight", SpriteNames.Star, 224, 196, 40, 40, Theme.BrightGold);
        Caption(panel, "Title", 0, 208, 400, 34, 26, Theme.Cream, "%AwayTitle%", bold: true);
        away.Duration = Text(panel, "AwayDuration", 0, 174, 400, 28, 20, Theme.BrightGold, bold: true);

        // Row places its pair at the shared y, then lowers y by 62, so the order of the calls is
        // the order on screen: tax at 100, corruption at 38, inflation at -24.
        float y = 100;
        Label Row(string name, string key)
        {
            Caption(panel, name + "Title", -120, y, 240, 44, 18, Theme.Grey, key, align: TextAlignment.Left, lines: 2);
            var value = Text(panel, name, 110, y, 260, 44, 24, Theme.Ink, bold: true, align: TextAlignment.Right);
            y -= 62;
            return value;
        }
        away.Tax = Row("AwayTax", "%AwayTax%");
        away.Corruption = Row("AwayCorruption", "%CorruptionTitle%");
        away.Inflation = Row("AwayInflation", "%InflationTitle%");
        // After three rows y is -86, which puts this heading at -82 and its value at -112. A
        // fourth row would push both down onto the hint at -200.
        Caption(panel, "AwayFinishedTitle", 0, y + 4, 480, 26, 18, Theme.Grey, "%AwayFinished%");
        away.Finished = Text(panel, "AwayFinished", 0, y - 26, 480, 34, 22, Theme.Red, bold: true);
        Caption(panel, "Hint", 0, -200, 480, 26, 16, Theme.Grey, "%AwayClose%");
        panel.SetActive(false);
        return away;
    }

    /// <summary>The achievement poster: a red plate with a gold rim under the header, taking no presses.</summary>
    public static AchievementToast BuildToast(GameObject root)
    {
        var holder = Node(root, "AchievementToast");
        var toast = holder.AddComponent<AchievementToast>();
        var poster = Node(holder, "Poster", 0, 330);
        poster.AddComponent<Panel>();
        Rect(poster, "Plate", 0, 0, 500, 104, Theme.Red, 16, 4, Theme.BrightGold);
        Picture(poster, "StarLeft", SpriteNames.Star, -206, 0, 54, 54, Theme.BrightGold);
        Picture(poster, "StarRight", SpriteNames.Star, 206, 0, 54, 54, Theme.BrightGold);
        Caption(poster, "Heading", 0, 22, 340, 30, 20, Theme.BrightGold, "%AchievementToast%", bold: true);
        toast.Title = Text(poster, "ToastTitle", 0, -16, 340, 40, 26, Theme.Cream, bold: true);
        toast.Title.Shadow = true;
        toast.Poster = poster;
        // Only the poster is hidden: the holder that carries the AchievementToast component stays
        // active.
        poster.SetActive(false);
        return toast;
    }
}
