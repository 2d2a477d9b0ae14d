namespace Tovarix.Game;

/// <summary>
/// The statistics page's own widgets: a label per profile counter, the profile's age in days, and the row of
/// the plans' bar, which shows only once a plan has paid. <see cref="StatisticsPage"/> builds it.
/// </summary>
public sealed class StatisticsView(IReadOnlyDictionary<Data, Label> counters, Label days, GameObject plansRow)
{
    public IReadOnlyDictionary<Data, Label> Counters { get; } = counters;
    public Label Days { get; } = days;
    public GameObject PlansRow { get; } = plansRow;
}
