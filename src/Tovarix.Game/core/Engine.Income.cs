namespace Tovarix.Game;

// The income model for the player's profile: the cached activity entries and the sums over them.
public sealed partial class Engine
{
    /// <summary>The 59 activities at the player's levels, enumerated in catalogue order.</summary>
    public static IReadOnlyDictionary<Data, Income> CachedIncomes { get; private set; } = new OrderedDictionary<Data, Income>();

    private static Income[] _ordered = Array.Empty<Income>();

    /// <inheritdoc cref="IncomeModel.SafeSum"/>
    public static long SafeSum(long value, long add) => IncomeModel.SafeSum(value, add);

    /// <inheritdoc cref="IncomeModel.SafeProduct"/>
    public static long SafeProduct(long value, long factor) => IncomeModel.SafeProduct(value, factor);

    /// <summary>Rebuilds <see cref="CachedIncomes"/> from the profile, applying price regulation and industrialisation.</summary>
    public static void UpdateCachedIncomes()
    {
        var entries = DataKeys.Activities.Select(key => Incomes.GetIncome(key, Profile.Get(key)));
        var sorted = IncomeModel.Arrange(entries, Profile.Get(Data.PriceRegulation), Profile.Get(Data.Industrialization));
        var map = new OrderedDictionary<Data, Income>();
        foreach (var e in sorted) map.Add(e.Data, e);
        _ordered = sorted.ToArray();
        CachedIncomes = map;
    }

    /// <summary>The entry at a catalogue position.</summary>
    public static Income IncomeAt(int position) => _ordered[position];

    public static long CalcInfluence() => IncomeModel.Influence(_ordered, Profile.Get(Data.Repression));

    public static long CalcTheft() => IncomeModel.Theft(_ordered);

    public static double CalcTheftBonus() => IncomeModel.TheftBonus(_ordered);

    public static long CalcThiefSum() => IncomeModel.WithBonus(CalcTheft(), CalcTheftBonus());

    public static long CalcTax(long seconds) =>
        IncomeModel.Tax(_ordered, seconds, TimeHelper.TimeSecondsUtc < Profile.Get(Data.ChristmasTree));

    public static double CalcTaxBonus() => IncomeModel.TaxBonus(_ordered);

    public static long CalcTaxSum(long seconds) => IncomeModel.WithBonus(CalcTax(seconds), CalcTaxBonus());

    public static long CalcTotal() =>
        IncomeModel.Total(Profile.Get(Data.Produced), Profile.Get(Data.TaxGained), Profile.Get(Data.Plan5Gained), Profile.Get(Data.LottoGained));
}
