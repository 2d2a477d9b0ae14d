using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>Page 6: all money ever made, how it splits into its sources, and the profile's counters.</summary>
internal static class StatisticsPage
{
    /// <summary>The short forms of theft per tap and tax per second, which the main page's ledger also updates.</summary>
    public sealed record Figures(Label TheftShort, Label TaxShort);

    public static Figures Build(GameObject page, Engine engine)
    {
        var title = Caption(page, "Title", 0, 106, 560, 30, 22, Theme.BrightGold, "%StatsTitle%", bold: true);
        title.Shadow = true;

        var total = Node(page, "TotalPlate", 0, 10);
        Rect(total, "Plate", 0, 0, 604, 150, Theme.Black.WithAlpha(0.7f), 16, 2, Theme.Gold);
        Caption(total, "Title", 0, 52, 560, 26, 18, Theme.Gold, "%StatTotal%", bold: true);
        var totalLabel = Text(total, "Total", 0, 20, 560, 40, 34, Theme.Cream, bold: true);
        engine.Total = totalLabel;

        // Bars 0 to 2 stack from the left (drawn widest first); bar 3 shows the plans' share alone.
        Rect(total, "Track", 0, -20, 560, 22, Theme.Cream.WithAlpha(0.2f), 6);
        var bars = new Sprite[4];
        for (var i = 2; i >= 0; i--)
        {
            bars[i] = Rect(total, "Bar" + i, 0, -20, 560, 22, Theme.Bars[i], 6);
            bars[i].FillAmount = 0;
        }
        Rect(total, "TrackPlans", 0, -50, 560, 14, Theme.Cream.WithAlpha(0.2f), 5);
        bars[3] = Rect(total, "Bar3", 0, -50, 560, 14, Theme.Bars[3], 5);
        bars[3].FillAmount = 0;
        engine.Bar = bars;

        var legend = Node(page, "Legend", 0, -94);
        string[] keys = { "%StatProduced%", "%StatTaxGained%", "%StatLottoGained%", "%StatPlan5Gained%" };
        for (var i = 0; i < 4; i++)
        {
            var x = -225 + 150 * i;
            var swatch = Rect(legend, "Swatch" + i, x - 62, 0, 16, 16, Theme.Bars[i], 4);
            swatch.OutlineWidth = 1;
            swatch.OutlineColor = Theme.Cream;
            Caption(legend, "Text" + i, x + 14, 0, 122, 34, 14, Theme.Cream, keys[i], align: TextAlignment.Left, lines: 2);
        }

        var list = Node(page, "Counters", 0, -150);
        Rect(list, "Plate", 0, -150, 604, 330, Theme.PaleCream.WithAlpha(0.94f), 16, 2, Theme.Gold);
        (string Key, Data? Data)[] rows =
        {
            ("%TheftTitle%", null), ("%TaxTitle%", null),
            ("%StatProduced%", Data.Produced), ("%StatTaxGained%", Data.TaxGained),
            ("%StatLottoGained%", Data.LottoGained), ("%StatPlan5Gained%", Data.Plan5Gained),
            ("%StatClicked%", Data.Clicked), ("%StatPrinted%", Data.Printed),
            ("%StatPlan5Count%", Data.Plan5Count), ("%StatLottoWins%", Data.LottoWins),
            ("%StatRepression%", Data.Repression), ("%StatDays%", null),
        };
        var rowValues = new Label[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var x = i % 2 == 0 ? -151 : 151;
            var y = -22 - 52 * (i / 2);
            rowValues[i] = Value(list, "Row" + i, x, y, rows[i].Key);
            if (rows[i].Data is { } key) engine.StatLabels[key] = rowValues[i];
        }
        engine.StatDays = rowValues[^1];
        return new Figures(rowValues[0], rowValues[1]);
    }

    private static Label Value(GameObject list, string name, float x, float y, string title)
    {
        var cell = Node(list, name, x, y);
        Caption(cell, "Title", 0, 10, 280, 22, 14, Theme.Grey, title);
        return Text(cell, "Value", 0, -12, 280, 26, 20, Theme.Ink, bold: true);
    }
}
