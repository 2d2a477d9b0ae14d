namespace Tovarix.Game;

public sealed partial class Engine
{
    /// <summary>The 59 activities at the player's levels, enumerated in catalogue order.</summary>
    public static IReadOnlyDictionary<Data, Income> CachedIncomes { get; private set; } = new OrderedDictionary<Data, Income>();

    private static Income[] _ordered = Array.Empty<Income>();

    /// <summary>64-bit addition that gives the maximum on any overflow, whichever side it is on.</summary>
    public static long SafeSum(long value, long add)
    {
        if ((add >= 0 && value > long.MaxValue - add) || (add < 0 && value < long.MinValue - add)) return long.MaxValue;
        return value + add;
    }

    /// <summary>64-bit product that gives the maximum on any overflow, like <see cref="SafeSum"/>.</summary>
    public static long SafeProduct(long value, long factor)
    {
        var product = (Int128)value * factor;
        return product > long.MaxValue || product < long.MinValue ? long.MaxValue : (long)product;
    }

    /// <summary>Rebuilds <see cref="CachedIncomes"/> from the profile, applying price regulation and industrialisation.</summary>
    public static void UpdateCachedIncomes()
    {
        var list = new List<Income>(DataKeys.Activities.Length);
        foreach (var key in DataKeys.Activities) list.Add(Incomes.GetIncome(key, Profile.Get(key)));
        // A stable sort: equal requirements keep ascending key order.
        var sorted = list.OrderBy(e => e.InfluenceRequired.Value).ToList();
        for (var i = 0; i < sorted.Count - 1; i++)
        {
            if (sorted[i].InfluenceRequired.Value == sorted[i + 1].InfluenceRequired.Value &&
                sorted[i].BasePrice.Value > sorted[i + 1].BasePrice.Value)
                (sorted[i], sorted[i + 1]) = (sorted[i + 1], sorted[i]);
        }
        var map = new OrderedDictionary<Data, Income>();
        foreach (var e in sorted) map.Add(e.Data, e);

        var regulation = Profile.Get(Data.PriceRegulation);
        for (var i = 0; i < regulation && i < sorted.Count; i++)
            sorted[i].Price = new Price(sorted[i].Price!.Value / 3.0);

        var industrialization = Profile.Get(Data.Industrialization);
        for (var i = 0; i < industrialization && i < sorted.Count; i++)
        {
            var e = sorted[i];
            e.Thief = new Price(2 * e.Thief.Value);
            e.ThiefBonus = 2 * e.ThiefBonus;
            e.Tax = new Price(2 * e.Tax.Value);
            e.TaxBonus = 2 * e.TaxBonus;
        }
        _ordered = sorted.ToArray();
        CachedIncomes = map;
    }

    /// <summary>The entry at a catalogue position.</summary>
    public static Income IncomeAt(int position) => _ordered[position];

    public static long CalcInfluence()
    {
        long sum = 0;
        foreach (var e in _ordered) sum = SafeSum(sum, SafeProduct(e.Level, e.Influence.Value));
        return SafeSum(SafeSum(sum, 2000), Profile.Get(Data.Repression));
    }

    public static long CalcTheft()
    {
        long sum = 0;
        foreach (var e in _ordered) sum = SafeSum(sum, SafeProduct(e.Level, e.Thief.Value));
        return SafeSum(10, sum);
    }

    public static double CalcTheftBonus()
    {
        double sum = 0;
        foreach (var e in _ordered) sum += e.ThiefBonus * e.Level;
        return sum + 2.0 + 2.5;
    }

    public static long CalcThiefSum()
    {
        var t = CalcTheft();
        return SafeSum(t, Extensions.RoundToLong(CalcTheftBonus() * t));
    }

    public static long CalcTax(long seconds)
    {
        long s = 0;
        foreach (var e in _ordered) s = SafeSum(s, SafeProduct(e.Level, e.Tax.Value));
        s = SafeProduct(s, 2);
        if (TimeHelper.TimeSecondsUtc < Profile.Get(Data.ChristmasTree)) s = SafeProduct(s, 2);
        return SafeProduct(seconds, s);
    }

    public static double CalcTaxBonus()
    {
        double sum = 0;
        foreach (var e in _ordered) sum += e.TaxBonus * e.Level;
        return sum + 1.0;
    }

    public static long CalcTaxSum(long seconds)
    {
        var t = CalcTax(seconds);
        return SafeSum(t, Extensions.RoundToLong(CalcTaxBonus() * t));
    }

    public static long CalcTotal() =>
        SafeSum(SafeSum(SafeSum(Profile.Get(Data.Produced), Profile.Get(Data.TaxGained)), Profile.Get(Data.Plan5Gained)), Profile.Get(Data.LottoGained));
}
