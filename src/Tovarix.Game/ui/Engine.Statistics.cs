using System.Globalization;

namespace Tovarix.Game;

// The statistics page's figures.
public sealed partial class Engine
{
    /// <summary>The page's counters and rows; the statistics page's builder hands them over.</summary>
    public StatisticsView? StatisticsView;

    private void StatisticsUpdate()
    {
        if (StatisticsView is not { } view) return;
        foreach (var (key, label) in view.Counters)
            label.SetText(Extensions.ToPriceLong(Profile.Get(key)));
        var days = Math.Max(0, TimeHelper.Elapsed(Profile.Get(Data.StartTime), TimeHelper.TimeSecondsUtc) / 86400);
        view.Days.SetText(days.ToString(CultureInfo.InvariantCulture));
    }
}
