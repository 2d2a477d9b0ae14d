namespace Tovarix.Game;

/// <summary>
/// The income model's formulas: what the activities at their levels add up to. Pure functions of the entries
/// and the values passed in (no profile, no clock, no scene), so they can be read and tested alone;
/// <see cref="Engine"/> forwards to them with the player's profile. Sums saturate at the 64-bit maximum.
/// </summary>
public static class IncomeModel
{
    /// <summary>Influence everybody has before any activity: enough to open the first ones.</summary>
    public const long BaseInfluence = 2000;

    /// <summary>Theft per tap before any activity.</summary>
    public const long BaseTheft = 10;

    /// <summary>The theft bonus everybody has (+450 %).</summary>
    public const double BaseTheftBonus = 2.0 + 2.5;

    /// <summary>The tax bonus everybody has (+100 %).</summary>
    public const double BaseTaxBonus = 1.0;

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

    /// <summary>
    /// Puts the entries in catalogue order (by influence required, the cheaper first where two require the same)
    /// and applies the upgrades to the first ones: <paramref name="priceRegulation"/> entries cost a third,
    /// <paramref name="industrialization"/> entries yield twice their theft, tax and bonuses.
    /// </summary>
    public static List<Income> Arrange(IEnumerable<Income> entries, long priceRegulation, long industrialization)
    {
        // A stable sort: equal requirements keep ascending key order.
        var sorted = entries.OrderBy(e => e.InfluenceRequired.Value).ToList();
        for (var i = 0; i < sorted.Count - 1; i++)
        {
            if (sorted[i].InfluenceRequired.Value == sorted[i + 1].InfluenceRequired.Value &&
                sorted[i].BasePrice.Value > sorted[i + 1].BasePrice.Value)
                (sorted[i], sorted[i + 1]) = (sorted[i + 1], sorted[i]);
        }

        for (var i = 0; i < priceRegulation && i < sorted.Count; i++)
            sorted[i].Price = new Price(sorted[i].Price!.Value / 3.0);

        for (var i = 0; i < industrialization && i < sorted.Count; i++)
        {
            var e = sorted[i];
            e.Thief = new Price(2 * e.Thief.Value);
            e.ThiefBonus = 2 * e.ThiefBonus;
            e.Tax = new Price(2 * e.Tax.Value);
            e.TaxBonus = 2 * e.TaxBonus;
        }
        return sorted;
    }

    /// <summary>The base influence, what every level adds, and the influence won by repression.</summary>
    public static long Influence(IEnumerable<Income> entries, long repression)
    {
        long sum = 0;
        foreach (var e in entries) sum = SafeSum(sum, SafeProduct(e.Level, e.Influence.Value));
        return SafeSum(SafeSum(sum, BaseInfluence), repression);
    }

    /// <summary>Theft per tap before the bonus.</summary>
    public static long Theft(IEnumerable<Income> entries)
    {
        long sum = 0;
        foreach (var e in entries) sum = SafeSum(sum, SafeProduct(e.Level, e.Thief.Value));
        return SafeSum(BaseTheft, sum);
    }

    public static double TheftBonus(IEnumerable<Income> entries)
    {
        double sum = 0;
        foreach (var e in entries) sum += e.ThiefBonus * e.Level;
        return sum + BaseTheftBonus;
    }

    /// <summary>
    /// Tax of <paramref name="seconds"/> before the bonus: twice what the levels yield, twice again while the
    /// New-Year tree burns.
    /// </summary>
    public static long Tax(IEnumerable<Income> entries, long seconds, bool treeBurning)
    {
        long s = 0;
        foreach (var e in entries) s = SafeSum(s, SafeProduct(e.Level, e.Tax.Value));
        s = SafeProduct(s, 2);
        if (treeBurning) s = SafeProduct(s, 2);
        return SafeProduct(seconds, s);
    }

    public static double TaxBonus(IEnumerable<Income> entries)
    {
        double sum = 0;
        foreach (var e in entries) sum += e.TaxBonus * e.Level;
        return sum + BaseTaxBonus;
    }

    /// <summary>An amount with its bonus fraction added (1.0 doubles it), rounded to whole money.</summary>
    public static long WithBonus(long amount, double bonus) => SafeSum(amount, Extensions.RoundToLong(bonus * amount));

    /// <summary>All money ever made: taps, tax, plans and lottery wins.</summary>
    public static long Total(long produced, long taxGained, long plan5Gained, long lottoGained) =>
        SafeSum(SafeSum(SafeSum(produced, taxGained), plan5Gained), lottoGained);
}
