/*
 * Checks the percentage at the end of the thief and tax bonus labels after one profile entry is
 * set to a given level.
 */
namespace Tovarix.Game.Tests.Core;

public class BonusLabelTests
{
    [Theory]
    [InlineData(Data.Market, 1, "ThiefBonus", "(452%)")]        // 4.5 + 0.02 reads 451.99999999999994 unrounded
    [InlineData(Data.QualityControl, 1, "TaxBonus", "(104%)")]  // single-precision 0.04 widened
    [InlineData(Data.Aviation, 10, "TaxBonus", "(200%)")]
    [InlineData(Data.Tobacco, 10, "ThiefBonus", "(500%)")]
    [InlineData(Data.Soda, 0, "ThiefBonus", "(450%)")]
    public void BonusPercentagesReadAsPeopleWriteThem(Data key, long level, string label, string expected)
    {
        using var game = new GameHost();
        game.Seconds(1);
        Profile.Set(key, level);
        // The level is written straight to the profile, so the cached incomes are recomputed
        // before the forced update redraws the labels.
        Engine.UpdateCachedIncomes();
        game.Engine.UpdateState(true);
        var shown = label == "ThiefBonus" ? game.Engine.ThiefBonus! : game.Engine.TaxBonus!;
        Assert.EndsWith(expected, shown.PlainText);
    }
}
