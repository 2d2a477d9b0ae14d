/*
 * Builds the statistics page from top to bottom: the total with its bars, the legend, the counters
 * and the history panel. No figure is computed here; labels and sprites are created and handed to
 * the code that fills them, through the engine's Total, Bar and StatisticsView, the HistoryChart
 * component and the returned Figures. Value and Chip make the repeated cells and tabs. Several
 * arrays are tied together by position, so reordering one means checking the others.
 */
using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>Page 6: all money ever made, how it splits into its sources, the profile's counters and the history chart.</summary>
internal static class StatisticsPage
{
    /// <summary>The short forms of theft per tap and tax per second, which the main page's ledger also updates.</summary>
    public sealed record Figures(Label TheftShort, Label TaxShort);

    public static Figures Build(GameObject page, Engine engine)
    {
        SceneKit.TitlePlate(page);
        var title = Caption(page, "Title", 0, 106, 560, 30, 22, Theme.BrightGold, "%StatsTitle%", bold: true);
        title.Shadow = true;

        var total = Node(page, "TotalPlate", 0, 10);
        // The plate holds the legend too: its red swatch must not sit on the red backdrop.
        Rect(total, "Plate", 0, -28, 604, 206, Theme.Black.WithAlpha(0.78f), 16, 2, Theme.Gold);
        Caption(total, "Title", 0, 52, 560, 26, 18, Theme.Gold, "%StatTotal%", bold: true);
        var totalLabel = Text(total, "Total", 0, 20, 560, 40, 34, Theme.Cream, bold: true);
        engine.Total = totalLabel;

        // Bars 0 to 2 stack from the left (drawn widest first); bar 3 shows the plans' share alone.
        Rect(total, "Track", 0, -20, 560, 22, Theme.Cream.WithAlpha(0.2f), 6);
        var bars = new Sprite[4];
        // Bars 2, 1 and 0 share one place and size, and bar 0 is created last so that it lies on
        // top. Each bar therefore shows only where the ones above it end: shares of 50, 30 and 20
        // percent need fills of 0.5, 0.8 and 1.
        for (var i = 2; i >= 0; i--)
        {
            // The index serves both the array and Theme.Bars, so the bar has the colour of the
            // legend swatch with the same number. A fill of 0 keeps it empty until a value is set.
            bars[i] = Rect(total, "Bar" + i, 0, -20, 560, 22, Theme.Bars[i], 6);
            bars[i].FillAmount = 0;
        }
        var plans = Node(total, "PlansRow", 0, -50);
        Caption(plans, "PlansTitle", -205, 0, 150, 20, 13, Theme.Cream, "%StatPlan5Gained%", align: TextAlignment.Left);
        Rect(plans, "TrackPlans", 70, 0, 420, 14, Theme.Cream.WithAlpha(0.2f), 5);
        bars[3] = Rect(plans, "Bar3", 70, 0, 420, 14, Theme.Bars[3], 5);
        bars[3].FillAmount = 0;
        engine.Bar = bars;

        var legend = Node(page, "Legend", 0, -90);
        // Same order as Theme.Bars and the engine's Bar array: entry 2 labels the lottery, drawn
        // in colour 2 and shown by bar 2.
        string[] keys = { "%StatProduced%", "%StatTaxGained%", "%StatLottoGained%", "%StatPlan5Gained%" };
        var entries = new LabelSizeGroup();
        for (var i = 0; i < 4; i++)
        {
            // Four columns, 150 apart, fill the plate: the last has x 225, its swatch stands at
            // 163 and its text runs from 178 to 300, just inside the plate's edge at 302.
            var x = -225 + 150 * i;
            var swatch = Rect(legend, "Swatch" + i, x - 62, 0, 16, 16, Theme.Bars[i], 4);
            swatch.OutlineWidth = 1;
            swatch.OutlineColor = Theme.Cream;
            entries.Add(Caption(legend, "Text" + i, x + 14, 0, 122, 44, 14, Theme.Cream, keys[i], align: TextAlignment.Left, lines: 2));
        }

        var list = Node(page, "Counters", 0, -150);
        Rect(list, "Plate", 0, -140, 604, 276, Theme.PaleCream.WithAlpha(0.96f), 16, 2, Theme.Gold);
        (string Key, Data? Data)[] rows =
        {
            ("%TheftTitle%", null), ("%TaxTitle%", null),
            ("%StatProduced%", Data.Produced), ("%StatTaxGained%", Data.TaxGained),
            ("%StatLottoGained%", Data.LottoGained), ("%StatPlan5Gained%", Data.Plan5Gained),
            ("%StatClicked%", Data.Clicked), ("%StatPrinted%", Data.Printed),
            ("%StatPlan5Count%", Data.Plan5Count), ("%StatLottoWins%", Data.LottoWins),
            ("%StatRepression%", Data.Repression), ("%StatDays%", null),
        };
        // Rows without a Data key are reached by position instead: 0 and 1 go back as Figures, and
        // the last one goes to StatisticsView as the day count. New rows belong between these.
        var rowValues = new Label[rows.Length];
        var counters = new Dictionary<Data, Label>();
        for (var i = 0; i < rows.Length; i++)
        {
            // Two cells share a line: row 5 gets x 151 and y -24 - 44 * 2 = -112. Twelve rows end
            // on the line at -244, which the plate, reaching down to -278, still covers; a seventh
            // line would start at -288, outside it.
            var x = i % 2 == 0 ? -151 : 151;
            var y = -24 - 44 * (i / 2);
            rowValues[i] = Value(list, "Row" + i, x, y, rows[i].Key);
            // Keyed rows also go into the dictionary. A key listed twice would keep only the later
            // label, and the earlier cell would get no updates through it.
            if (rows[i].Data is { } key) counters[key] = rowValues[i];
        }
        // The view also gets the plans row as a whole node, which holds the title, track and bar 3
        // together.
        engine.StatisticsView = new StatisticsView(counters, rowValues[^1], plans);
        HistoryChartPanel(page, engine);
        return new Figures(rowValues[0], rowValues[1]);
    }

    /// <summary>
    /// The position in this list is the number a chip passes to HistoryChart.SelectSeries, so the
    /// order must match what that method expects.
    /// </summary>
    private static readonly string[] SeriesKeys =
        { "%BalanceTitle%", "%TheftTitle%", "%TaxTitle%", "%InfluenceTitle%", "%CorruptionTitle%", "%InflationTitle%" };

    /// <summary>
    /// Chips pass the position in this list to HistoryChart.SelectRange: 0 for the hour, 1 for the
    /// day, 2 for the week.
    /// </summary>
    private static readonly string[] RangeKeys = { "%HistoryHour%", "%HistoryDay%", "%HistoryWeek%" };

    /// <summary>The history: a chip per figure, the chart of the chosen one, and the hour, day and week tabs.</summary>
    private static void HistoryChartPanel(GameObject page, Engine engine)
    {
        var panel = Node(page, "History", 0, -555);
        Rect(panel, "Plate", 0, 0, 604, 222, Theme.Black.WithAlpha(0.78f), 16, 2, Theme.Gold);
        var history = panel.AddComponent<HistoryChart>();
        history.Engine = engine;

        history.SeriesTabs = new GameButton[SeriesKeys.Length];
        // Six chips, 96 wide and 98 apart, run from -293 to 293 on a plate that ends at 302. A
        // seventh key would put its chip at 343, beyond the plate, so the width and step would
        // have to shrink.
        for (var i = 0; i < SeriesKeys.Length; i++)
            // Wide and tall enough for a figure's name in two lines of the smallest legible text in a small window.
            history.SeriesTabs[i] = Chip(panel, "Series" + i, -245 + 98 * i, 86, 96, history, nameof(HistoryChart.SelectSeries), i, SeriesKeys[i], 38);
        history.RangeTabs = new GameButton[RangeKeys.Length];
        for (var i = 0; i < RangeKeys.Length; i++)
            history.RangeTabs[i] = Chip(panel, "Range" + i, -236 + 88 * i, -88, 82, history, nameof(HistoryChart.SelectRange), i, RangeKeys[i]);

        var chart = Node(panel, "HistoryChart", 0, 10).AddComponent<LineChart>();
        chart.Width = 580;
        chart.Height = 100;
        chart.LineColor = Theme.BrightGold;
        chart.GridColor = Theme.Cream.WithAlpha(0.16f);
        history.Chart = chart;
        history.High = Text(panel, "HistoryHigh", -130, 52, 300, 20, 14, Theme.Cream, align: TextAlignment.Left);
        history.Low = Text(panel, "HistoryLow", -130, -30, 300, 20, 14, Theme.Cream, align: TextAlignment.Left);
        // The time axis under the chart; the chart places its marks for the span chosen.
        history.Axis = new Label[HistoryChart.MostAxisMarks];
        for (var i = 0; i < history.Axis.Length; i++)
            history.Axis[i] = Text(panel, "Axis" + i, 0, -56, 80, 18, 13, Theme.Cream.WithAlpha(0.75f));
        history.Empty = Text(panel, "HistoryEmpty", 0, 0, 520, 60, 17, Theme.Cream.WithAlpha(0.8f), lines: 2);
        history.Latest = Text(panel, "HistoryLatest", 160, -88, 260, 26, 18, Theme.BrightGold, bold: true, align: TextAlignment.Right);
    }

    private static GameButton Chip(GameObject panel, string name, float x, float y, float width, Component listener, string action, int index, string key,
        float height = 30)
    {
        var chip = Button(panel, name, x, y, width, height, Theme.Black, listener, action, 8);
        // The index travels as text because ActionDispatcher turns a text argument into the
        // action's integer parameter: chip 2 sends "2", and the method receives 2. The invariant
        // culture keeps the text independent of the player's language.
        chip.Params = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        chip.Sprite!.OutlineWidth = 1.5f;
        chip.Sprite.OutlineColor = Theme.Gold.WithAlpha(0.7f);
        Caption(chip.GameObject, "Label", 0, 0, width - 4, height - 2, 13, Theme.Cream, key, bold: true, lines: 2);
        return chip;
    }

    /// <summary>
    /// Makes a cell with the title above and the value below, and returns only the value's label,
    /// since the title stays as it is.
    /// </summary>
    private static Label Value(GameObject list, string name, float x, float y, string title)
    {
        var cell = Node(list, name, x, y);
        Caption(cell, "Title", 0, 10, 280, 22, 14, Theme.Grey, title);
        return Text(cell, "Value", 0, -12, 280, 26, 20, Theme.Ink, bold: true);
    }
}
