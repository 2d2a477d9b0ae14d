namespace Tovarix.Game;

/// <summary>
/// The history chart of the statistics page: the chosen figure over the last hour, day or week. The chart
/// is given new points only when the history grows or the choice changes, so it is painted no more often.
/// </summary>
public sealed class HistoryChart : Script
{
    /// <summary>The spans of the range tabs, in seconds: an hour, a day, a week.</summary>
    public static readonly long[] Ranges = { 3600, 86400, 7 * 86400 };

    public Engine? Engine;
    public LineChart? Chart;
    public Label? High;
    public Label? Low;
    public Label? Latest;
    public Label? Empty;

    /// <summary>Labels of the time axis, left to right; the last one shown is now.</summary>
    public Label[] Axis = Array.Empty<Label>();

    /// <summary>Marks of the week: one a day and now.</summary>
    public const int MostAxisMarks = 8;
    public GameButton[] SeriesTabs = Array.Empty<GameButton>();
    public GameButton[] RangeTabs = Array.Empty<GameButton>();

    private int _series;
    private int _range;
    private long _shownRevision = -1;

    public HistorySeries Series => (HistorySeries)_series;
    public long Range => Ranges[_range];

    public void SelectSeries(int index)
    {
        if (index < 0 || index >= Enum.GetValues<HistorySeries>().Length) return;
        _series = index;
        _shownRevision = -1;
    }

    public void SelectRange(int index)
    {
        if (index < 0 || index >= Ranges.Length) return;
        _range = index;
        _shownRevision = -1;
    }

    protected override double NextUpdateDue => Engine?.History is { } history && history.Revision != _shownRevision ? 0 : NotDue;

    protected override void Update()
    {
        var history = Engine?.History;
        if (history is null || history.Revision == _shownRevision) return;
        _shownRevision = history.Revision;
        Refresh(history.Points);
    }

    private void Refresh(IReadOnlyList<HistoryPoint> points)
    {
        MarkTabs(SeriesTabs, _series);
        MarkTabs(RangeTabs, _range);
        var now = TimeHelper.TimeSecondsUtc;
        var from = now - Range;
        var first = points.Count;
        while (first > 0 && points[first - 1].Time >= from) first--;
        var count = points.Count - first;
        var xs = new double[count];
        var ys = new double[count];
        for (var i = 0; i < count; i++)
        {
            xs[i] = points[first + i].Time;
            ys[i] = points[first + i][Series];
        }
        Chart?.SetPoints(xs, ys, from, now);
        WriteAxis();
        Empty?.SetLocalizedText(count < 2 ? "%HistoryEmpty%" : "");
        if (count == 0)
        {
            High?.SetText("");
            Low?.SetText("");
            Latest?.SetText("");
            return;
        }
        High?.SetLocalizedText("▲ " + Figure(ys.Max()));
        Low?.SetLocalizedText("▼ " + Figure(ys.Min()));
        Latest?.SetLocalizedText(Figure(ys[^1]));
    }

    /// <summary>
    /// The time axis in even steps, "now" at the right end: every 15 minutes of the hour, 6 hours of the day,
    /// each day of the week.
    /// </summary>
    private void WriteAxis()
    {
        var (unit, span, steps) = _range switch
        {
            0 => ("%AxisMinutes%", 60, 4),
            1 => ("%AxisHours%", 24, 4),
            _ => ("%AxisDays%", 7, 7),
        };
        var width = Chart?.Width ?? 0;
        var y = Axis.Length > 0 ? Axis[0].GameObject.LocalPosition.Y : 0;
        for (var i = 0; i < Axis.Length; i++)
        {
            var label = Axis[i];
            label.GameObject.SetActive(i <= steps);
            if (i > steps) continue;
            // The end marks sit inside the chart's edges, the others centred on their time.
            label.Alignment = i == 0 ? TextAlignment.Left : i == steps ? TextAlignment.Right : TextAlignment.Center;
            var x = -width / 2 + width * i / steps + (i == 0 ? label.Width / 2 : i == steps ? -label.Width / 2 : 0);
            label.GameObject.LocalPosition = new System.Numerics.Vector3(x, y, 0);
            if (i == steps) label.SetLocalizedText("%AxisNow%");
            else label.SetLocalizedText(unit, span - span * i / steps);
        }
    }

    /// <summary>A value as the rest of the game writes that figure.</summary>
    private string Figure(double value)
    {
        var v = (long)value;
        return Series switch
        {
            HistorySeries.Corruption or HistorySeries.Inflation => v + "%",
            HistorySeries.Influence => v.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => new Price(v).ShortString + " %Rubles%",
        };
    }

    private static void MarkTabs(GameButton[] tabs, int selected)
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            var colour = i == selected ? Theme.Red : Theme.Black;
            if (tabs[i].Color == colour) continue;
            tabs[i].Color = colour;
            // Through a tween of its own, which replaces the release tween still heading for the old colour.
            TweenColor.Begin(tabs[i].GameObject, GameButton.TweenTimeUp, colour);
        }
    }
}
