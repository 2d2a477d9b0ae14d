using System.Globalization;

namespace Tovarix.Game;

// The statistics page's figures.
public sealed partial class Engine
{
    /// <summary>The statistics page's figures: a label per profile counter.</summary>
    public readonly Dictionary<Data, Label> StatLabels = new();

    /// <summary>Shows how many days the profile has existed.</summary>
    public Label? StatDays;

    private void StatisticsUpdate()
    {
        foreach (var (key, label) in StatLabels)
            label.SetText(Extensions.ToPriceLong(Profile.Get(key)));
        if (StatDays is not null)
        {
            var days = Math.Max(0, TimeHelper.Elapsed(Profile.Get(Data.StartTime), TimeHelper.TimeSecondsUtc) / 86400);
            StatDays.SetText(days.ToString(CultureInfo.InvariantCulture));
        }
    }
}
