/*
 * Pins the income figures that Engine derives from the levels in the static profile: influence,
 * theft, tax, their bonuses, prices and the running total. A test seeds levels through
 * StaticProfile.With and then reads Engine's Calc methods or CachedIncomes, which must reflect the
 * new levels without further calls. The order of CachedIncomes is part of the rules, because
 * PriceRegulation and Industrialization act on the leading positions. Most expected values are
 * exact, so a change of rounding or of float to double shows up here.
 */
namespace Tovarix.Game.Tests.Core;

public class IncomeModelTests
{
    [Fact]
    public void NothingBoughtGivesTheConstantParts()
    {
        using var p = new StaticProfile();
        p.With(Data.Repression, 7);
        // Influence is 2000 plus the 7 of Repression. The theft sum is the base 10 plus 4.5 times
        // itself, 10 + 45 = 55, while tax has no base part and stays at zero whatever its bonus.
        Assert.Equal(2007, Engine.CalcInfluence());
        Assert.Equal(10, Engine.CalcTheft());
        Assert.Equal(4.5, Engine.CalcTheftBonus());
        Assert.Equal(55, Engine.CalcThiefSum());
        Assert.Equal(0, Engine.CalcTax(1));
        Assert.Equal(1.0, Engine.CalcTaxBonus());
        Assert.Equal(0, Engine.CalcTaxSum(1));
        Assert.Equal(59, Engine.CachedIncomes.Count);
    }

    /// <summary>
    /// Three levels give theft 10 + 3 × 120 = 370, and the bonus adds 4.5 × 370 = 1665. Tax is 3 ×
    /// 40 × 2 = 240 a second, doubled again to 480 by a burning tree; the 1.0 tax bonus then adds
    /// the same amount once more.
    /// </summary>
    [Theory]
    [InlineData(false, 240L, 480L)]
    [InlineData(true, 480L, 960L)]
    public void SodaLevelsAddTheftAndDoubledTax(bool treeRunning, long taxPerSecond, long taxSum)
    {
        using var p = new StaticProfile();
        p.With(Data.Soda, 3);
        if (treeRunning) p.With(Data.ChristmasTree, p.Now + 100);
        Assert.Equal(370, Engine.CalcTheft());
        Assert.Equal(370 + 1665, Engine.CalcThiefSum());
        Assert.Equal(2015, Engine.CalcInfluence());
        Assert.Equal(taxPerSecond, Engine.CalcTax(1));
        Assert.Equal(taxPerSecond * 60, Engine.CalcTax(60));
        Assert.Equal(taxSum, Engine.CalcTaxSum(1));
    }

    /// <summary>
    /// The end is exclusive: a tree whose end equals the present second no longer doubles.
    /// </summary>
    [Theory]
    [InlineData(-1L, 240L)]
    [InlineData(0L, 240L)]
    [InlineData(1L, 480L)]
    public void TreeDoublesTaxOnlyBeforeItsEnd(long endFromNow, long taxPerSecond)
    {
        using var p = new StaticProfile();
        p.With(Data.Soda, 3).With(Data.ChristmasTree, p.Now + endFromNow);
        Assert.Equal(taxPerSecond, Engine.CalcTax(1));
    }

    [Fact]
    public void AviationAddsItsSinglePrecisionTaxBonusPerLevel()
    {
        using var p = new StaticProfile();
        p.With(Data.Aviation, 10);
        // The long decimal is 0.1f widened to double. The comparison has no tolerance, so
        // computing with 0.1 as a double would fail.
        Assert.Equal(1 + 10 * 0.10000000149011612, Engine.CalcTaxBonus());
    }

    /// <summary>
    /// Starting from 4.5, the bonus adds 0.005 × level²: 10 levels give 0.5 and 100 levels give 50.
    /// </summary>
    [Theory]
    [InlineData(10L, 5.0)]
    [InlineData(100L, 54.5)]
    public void TobaccoTheftBonusGrowsWithTheSquareOfItsLevel(long level, double bonus)
    {
        using var p = new StaticProfile();
        p.With(Data.Tobacco, level);
        Assert.Equal(bonus, Engine.CalcTheftBonus());
    }

    [Fact]
    public void TaxSumAddsTheRoundedBonusPart()
    {
        using var p = new StaticProfile();
        // Gums: 10 tax a level, doubled; QualityControl adds 4 % of tax bonus (single precision).
        p.With(Data.Gums, 1).With(Data.QualityControl, 1);
        var bonus = 1.0 + (double)0.04f;
        Assert.Equal(bonus, Engine.CalcTaxBonus());
        // The bonus part is rounded by itself before it is added: 1.04 × 20 = 20.8 becomes 21, and
        // 20 + 21 = 41.
        Assert.Equal(20 + Extensions.RoundToLong(bonus * 20), Engine.CalcTaxSum(1));
        Assert.Equal(41, Engine.CalcTaxSum(1));
    }

    [Fact]
    public void CatalogueOrderBreaksEqualRequirementsByBasePriceInOnePass()
    {
        using var p = new StaticProfile();
        var order = Engine.CachedIncomes.Keys.ToList();
        Assert.Equal(new[] { Data.Matches, Data.Gums, Data.Beer, Data.Radio }, order.Take(4));
        // Direct neighbours are required, not just the right relative order, so an entry slipping
        // in between also fails. Moving an entry changes which activities the position-based
        // effects reach.
        Assert.True(order.IndexOf(Data.Plan5Time) + 1 == order.IndexOf(Data.Plan5Level));
        Assert.True(order.IndexOf(Data.Poetic) + 1 == order.IndexOf(Data.Tobacco));
        Assert.Equal(Data.BrightFuture, order[^1]);
    }

    [Fact]
    public void PriceRegulationCutsTheFirstEntriesToAThird()
    {
        using var p = new StaticProfile();
        // Level 2 reaches two positions, Matches and Gums; Beer in third place shows where the cut
        // ends.
        p.With(Data.PriceRegulation, 2);
        Assert.Equal(67, Engine.CachedIncomes[Data.Matches].Price!.Value);
        Assert.Equal(233, Engine.CachedIncomes[Data.Gums].Price!.Value);
        Assert.Equal(2000, Engine.CachedIncomes[Data.Beer].Price!.Value);
        // Its own price is untouched: it sits far beyond the positions it affects.
        Assert.Equal(Incomes.GetIncome(Data.PriceRegulation, 2).Price!.Value, Engine.CachedIncomes[Data.PriceRegulation].Price!.Value);
    }

    [Fact]
    public void IndustrialisationDoublesTheYieldsOfTheFirstEntries()
    {
        using var p = new StaticProfile();
        p.With(Data.Industrialization, 2).With(Data.Matches, 3).With(Data.Gums, 1).With(Data.Beer, 1);
        Assert.Equal(20, Engine.CachedIncomes[Data.Matches].Thief.Value);
        Assert.Equal(20, Engine.CachedIncomes[Data.Gums].Tax.Value);
        Assert.Equal(20, Engine.CachedIncomes[Data.Beer].Thief.Value);
        // Base 10, three Matches at the doubled 20 and one Beer at 20 make 90. In the tax line
        // below, the leading 2 is the tax formula's own doubling, separate from the one
        // Industrialization applies to the yields.
        Assert.Equal(10 + 3 * 20 + 20, Engine.CalcTheft());
        Assert.Equal(2 * (20 + 20), Engine.CalcTax(1));
    }

    [Fact]
    public void IndustrialisationDoublesPercentageBonusesToo()
    {
        using var p = new StaticProfile();
        // With 16 levels the doubling reaches position 16 (CannedFood) but not 17.
        p.With(Data.Industrialization, 16).With(Data.Market, 1);
        Assert.Equal(0.04, Engine.CachedIncomes[Data.Market].ThiefBonus);
        // Compared to 12 decimals because adding 0.04 to 4.5 in binary floating point need not
        // give 4.54 exactly.
        Assert.Equal(4.54, Engine.CalcTheftBonus(), 12);
        Assert.Equal(200, Engine.CachedIncomes[Data.CannedFood].Tax.Value);
        Assert.Equal(150, Engine.CachedIncomes[Data.Candies].Thief.Value);
    }

    [Fact]
    public void TotalSumsTheFourSourcesAndSaturates()
    {
        using var p = new StaticProfile();
        // Each source fills its own decimal digit, so a source left out or counted twice is
        // visible in 4321. With Produced at 100 below the maximum, the other 4320 push the sum
        // over the top.
        p.With(Data.Produced, 1).With(Data.TaxGained, 20).With(Data.Plan5Gained, 300).With(Data.LottoGained, 4000);
        Assert.Equal(4321, Engine.CalcTotal());
        p.With(Data.Produced, long.MaxValue - 100);
        Assert.Equal(long.MaxValue, Engine.CalcTotal());
    }
}
