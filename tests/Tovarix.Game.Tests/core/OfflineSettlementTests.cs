/*
 * Checks what the game credits for the time it was not running: tax, corruption, inflation and the
 * share of a tree that burned out meanwhile. Absence is produced in two ways, by Resume on a
 * running game and by starting a new host on an older save, and both must settle by the same
 * rules. Balances are compared with a reading taken after seeding, so that only the credit for the
 * absence is measured.
 */
namespace Tovarix.Game.Tests.Core;

public class OfflineSettlementTests
{
    /// <summary>
    /// Ten seconds or less away settle nothing. Beyond that, corruption gains a point per 2000 s,
    /// rounded half to even and capped at 30: 10 + 3.6 gives 14, and 25 + 50 stops at 30. Inflation
    /// loses a point per 400 s and ends at 0.
    /// </summary>
    [Theory]
    [InlineData(10L, 0L, 0L, 0L, 10L)]
    [InlineData(11L, 0L, 5280L, 0L, 10L)]             // 480 a second for 11 s
    [InlineData(1000L, 0L, 480000L, 0L, 8L)]          // corruption 0.5 → 0, inflation 7.5 → 8
    [InlineData(7200L, 10L, 3386880L, 14L, 0L)]       // 0.98 × 480 × 7200
    [InlineData(100000L, 25L, 33600000L, 30L, 0L)]    // the ceiling: 0.7 × 480 × 100000
    public void ResumingSettlesTaxCorruptionAndInflationOfTheTimeAway(long away, long corruption, long credit,
        long corruptionAfter, long inflationAfter)
    {
        using var game = new GameHost();
        game.Seconds(1);
        game.Seed((Data.Soda, 3), (Data.Corruption, corruption), (Data.Inflation, 10));
        var balance = Profile.Get(Data.Balance);
        var tax = Profile.Get(Data.TaxGained);
        game.Resume(TimeSpan.FromSeconds(away));
        Assert.Equal(balance + credit, Profile.Get(Data.Balance));
        Assert.Equal(tax + credit, Profile.Get(Data.TaxGained));
        Assert.Equal(corruptionAfter, Profile.Get(Data.Corruption));
        Assert.Equal(inflationAfter, Profile.Get(Data.Inflation));
        Assert.Equal($"{corruptionAfter}%", game.Plain("Corruption"));
        Assert.StartsWith(Extensions.ToPriceLong(balance + credit) + " ", game.Plain("Balance"));
    }

    /// <summary>
    /// The whole absence at single rate is 0.98 × 480 × 7200 = 3386880. A tree that burned for the
    /// first 3600 of 7200 s adds half of that, 1693440. One still burning on return has already
    /// doubled the rate, so adding a share as well would count it twice.
    /// </summary>
    [Theory]
    [InlineData(3600L, 3386880L + 1693440L)] // ran out halfway: half of the sum again
    [InlineData(-100L, 3386880L)]            // ran out before the absence
    [InlineData(7200L, 3386880L)]            // runs out at the moment of return: neither share nor doubling
    [InlineData(7201L, 6773760L)]            // still running: already in the tax per second
    public void TreeDoublingThatRanOutWhileAwayIsCreditedForItsShare(long treeEndAfterPause, long credit)
    {
        using var game = new GameHost();
        game.Seconds(1);
        var pause = TimeHelper.TimeSecondsUtc;
        game.Seed((Data.Soda, 3), (Data.ChristmasTree, pause + treeEndAfterPause));
        var balance = Profile.Get(Data.Balance);
        game.Resume(TimeSpan.FromSeconds(7200));
        Assert.Equal(balance + credit, Profile.Get(Data.Balance));
    }

    [Fact]
    public void StartingADayLaterChargesTheCeilingInSinglePrecision()
    {
        var saved = GameHost.DefaultStart;
        // 11 levels of chewing gum and one of quality control: 449 a second.
        using var save = SavedGame.Write(saved, (Data.Gums, 11), (Data.QualityControl, 1), (Data.Corruption, 25));
        using var game = new GameHost(saved.AddSeconds(100000), save.Folder);
        // Gums give 11 × 10 × 2 = 220; the 1.04 bonus adds 228.8, rounded to 229, hence 449. Over
        // 100000 s at 0.7 that is 31430000 exactly.
        Assert.Equal(449, Engine.CalcTaxSum(1));
        // Single-precision numbers of this size lie 2 apart, so the expected value is one step
        // below the exact product. Changing a float to double in the settlement shows here.
        Assert.Equal(31429998, Profile.Get(Data.Balance)); // double precision would give 31430000
        Assert.Equal(31429998, Profile.Get(Data.TaxGained));
        Assert.Equal(30, Profile.Get(Data.Corruption));
    }

    [Fact]
    public void FirstStartCreditsNothingAndGreetsWithTheFirstHint()
    {
        using var game = new GameHost();
        Assert.Equal(0, Profile.Get(Data.Balance) + Profile.Get(Data.TaxGained));
        Assert.Equal(TimeHelper.TimeSecondsUtc, Profile.Get(Data.StartTime));
        // The greeting is read only after a frame has been drawn.
        game.Frame();
        Assert.Equal(game.Says("%Hint0%"), game.Comment());
    }
}
