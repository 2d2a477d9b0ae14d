/*
 * Checks the static IncomeModel sums on a single hand-made Income entry, so a failure here points
 * to the arithmetic and not to profile loading or catalogue order. Entry builds the input, one
 * test compares exact results and the other drives the sums past the 64-bit range.
 */
namespace Tovarix.Game.Tests.Core;

/// <summary>The formulas alone, on hand-made entries: no profile, no clock, no scene.</summary>
public class IncomeFormulaTests
{
    /// <summary>
    /// The four numbers are all long, so swapping two at a call compiles unnoticed; their order
    /// here also differs from the constructor's, where influence comes first.
    /// </summary>
    private static Income Entry(Data data, long thief, long tax, long influence, long level) =>
        new(data, price: 100, influenceRequired: 0, influence, thief, tax, commentsCount: 0, grade: 1.15, limit: 100) { Level = level };

    /// <summary>
    /// Row two: theft 10 + 4 × 5 = 30, tax 4 × 7 × 2 × 10 s = 560, influence 2000 + 4 × 3 = 2012.
    /// Row three: the negative yields leave the plain sums alone and raise the bonuses instead, 4.5
    /// + 2 × 0.50 and 1.0 + 2 × 0.25.
    /// </summary>
    [Theory]
    // thief, tax (negative: a bonus in percent), influence, level → theft, theft bonus, tax of 10 s, tax bonus, influence
    [InlineData(5, 7, 3, 0, 10, 4.5, 0, 1.0, 2000)]
    [InlineData(5, 7, 3, 4, 30, 4.5, 560, 1.0, 2012)]
    [InlineData(-50, -25, 0, 2, 10, 5.5, 0, 1.5, 2000)]
    public void SumsOverTheLevelsStartFromTheConstantParts(long thief, long tax, long influence, long level,
        long theft, double theftBonus, long taxOf10s, double taxBonus, long totalInfluence)
    {
        var entries = new[] { Entry(Data.Soda, thief, tax, influence, level) };

        Assert.Equal(theft, IncomeModel.Theft(entries));
        Assert.Equal(theftBonus, IncomeModel.TheftBonus(entries));
        Assert.Equal(taxOf10s, IncomeModel.Tax(entries, 10, treeBurning: false));
        Assert.Equal(2 * taxOf10s, IncomeModel.Tax(entries, 10, treeBurning: true));
        Assert.Equal(taxBonus, IncomeModel.TaxBonus(entries));
        Assert.Equal(totalInfluence, IncomeModel.Influence(entries, repression: 0));
    }

    [Fact]
    public void SumsSaturateInsteadOfWrapping()
    {
        // Three levels of half the maximum overflow in the multiplication, before any constant
        // part is added.
        var entries = new[] { Entry(Data.Soda, long.MaxValue / 2, long.MaxValue / 2, long.MaxValue / 2, 3) };

        Assert.Equal(long.MaxValue, IncomeModel.Theft(entries));
        Assert.Equal(long.MaxValue, IncomeModel.Tax(entries, 1, treeBurning: false));
        Assert.Equal(long.MaxValue, IncomeModel.Influence(entries, repression: 5));
        Assert.Equal(long.MaxValue, IncomeModel.WithBonus(long.MaxValue - 1, 1.0));
    }
}
