namespace Tovarix.Game;

/// <summary>What a player compares two games by: played time, treasury, influence, activities owned, when saved.</summary>
public sealed record SaveSummary(long PlayedSeconds, long Treasury, long Influence, int ActivitiesOwned, long SavedAt)
{
    /// <summary>The figures of a profile given by its values (a missing key is 0), at <paramref name="now"/> (UTC seconds).</summary>
    public static SaveSummary Of(Func<Data, long> get, long now)
    {
        var entries = DataKeys.Activities.Select(key => Incomes.GetIncome(key, get(key)));
        var arranged = IncomeModel.Arrange(entries, get(Data.PriceRegulation), get(Data.Industrialization)).ToList();
        var saved = get(Data.TimeSave);
        return new SaveSummary(Math.Max(0, now - get(Data.StartTime)), get(Data.Balance),
            IncomeModel.Influence(arranged, get(Data.Repression)), DataKeys.Activities.Count(key => get(key) > 0),
            saved > 0 ? saved : now);
    }

    public static SaveSummary Of(IReadOnlyDictionary<Data, long> values, long now) =>
        Of(key => values.TryGetValue(key, out var v) ? v : 0, now);
}
