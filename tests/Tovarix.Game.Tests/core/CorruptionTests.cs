/*
 * Covers corruption while playing and while away. The first tests press the button in a GameHost
 * and follow what it does to the profile, influence, labels and sound; the offline ones call
 * Engine's calculations directly, the growth on a StaticProfile and the tax on plain arguments.
 * The offline figures depend on a ceiling of 30 points.
 */
namespace Tovarix.Game.Tests.Core;

public class CorruptionTests
{
    [Theory]
    [InlineData(3L, 0L, 6L)]
    [InlineData(12L, 7L, 10L)]
    [InlineData(5L, 0L, 10L)]
    [InlineData(40L, 35L, 10L)] // above the ceiling (an imported save) still loses five
    public void FightingRemovesUpToFivePointsForTwoRepressionEach(long corruption, long after, long repression)
    {
        using var game = new GameHost();
        game.WithSounds();
        game.Seconds(1);
        game.Seed((Data.Corruption, corruption), (Data.Repression, 1));
        Assert.True(game.Engine.CorruptionButton!.Enabled);
        game.Click("CorruptionButton");
        Assert.Equal(after, Profile.Get(Data.Corruption));
        Assert.Equal(1 + repression, Profile.Get(Data.Repression));
        // Influence is 2000 plus the repression, of which 1 was seeded.
        Assert.Equal(2001 + repression, Engine.CalcInfluence());
        Assert.Equal($"{after}%", game.Plain("Corruption"));
        Assert.Equal(after > 0, game.Engine.CorruptionButton.Enabled);
        Assert.Contains(game.Comment(), Enumerable.Range(1, 9).Select(i => game.Says($"%Corruption{i}%")));
        Assert.Equal(new[] { "Special" }, game.Sounds());
    }

    [Fact]
    public void RepeatedFightsTakeTwelvePointsDownInThreePresses()
    {
        using var game = new GameHost();
        game.Seconds(1);
        game.Seed((Data.Corruption, 12));
        var steps = new List<(long, long)>();
        for (var i = 0; i < 3; i++)
        {
            game.Click("CorruptionButton");
            steps.Add((Profile.Get(Data.Corruption), Profile.Get(Data.Repression)));
        }
        // The last press finds only 2 points left and takes those, giving 2 × 2 = 4 repression: 20
        // becomes 24.
        Assert.Equal(new[] { (7L, 10L), (2L, 20L), (0L, 24L) }, steps);
        Assert.False(game.Engine.CorruptionButton!.Enabled);
    }

    [Fact]
    public void FightingWithoutCorruptionDoesNothing()
    {
        using var game = new GameHost();
        game.WithSounds();
        game.Seconds(1);
        Assert.False(game.Engine.CorruptionButton!.Enabled);
        var comment = game.Comment();
        // The button is disabled, so the method is called directly to show that it guards itself
        // too.
        game.Engine.FightCorruption();
        Assert.Equal(0, Profile.Get(Data.Repression));
        Assert.Equal(comment, game.Comment());
        Assert.Empty(game.Sounds());
    }

    /// <summary>
    /// The sum is rounded, halves to even, and held between 0 and 30: 10 + 7200 / 2000 = 13.6 gives
    /// 14, and 25 + 50 = 75 gives 30.
    /// </summary>
    [Theory]
    [InlineData(10L, 7200L, 14L)]  // 13.6
    [InlineData(0L, 1000L, 0L)]    // 0.5 goes to the even 0
    [InlineData(0L, 3000L, 2L)]    // 1.5 goes to the even 2
    [InlineData(25L, 100000L, 30L)]
    [InlineData(30L, 20L, 30L)]
    [InlineData(45L, 0L, 30L)]     // above the ceiling is brought down
    [InlineData(-4L, 0L, 0L)]      // below zero is brought up
    public void OfflineCorruptionGrowsAPointPer2000SecondsUpToTheCeiling(long corruption, long away, long expected)
    {
        using var p = new StaticProfile();
        p.With(Data.Corruption, corruption).With(Data.TimeSave, p.Now - away);
        Assert.Equal(expected, Engine.CalcCorruptionOffline());
    }

    [Theory]
    // Below the ceiling: charged at half the corruption gained, in double precision.
    [InlineData(10L, 14L, 480L, 7200L, 3386880L)]
    [InlineData(0L, 0L, 1234567L, 100000L, 123456700000L)]
    [InlineData(20L, 20L, 3L, 11L, 33L)]
    // At the ceiling: the whole time at 30 %, in single precision (the double result would be 86419690000).
    [InlineData(25L, 30L, 1234567L, 100000L, 86419685376L)]
    [InlineData(30L, 30L, 1000L, 3600L, 2520000L)]
    [InlineData(30L, 30L, 1L, 11L, 8L)]           // 0.7f × 11 = 7.7000003
    // Saturates instead of wrapping.
    [InlineData(0L, 0L, long.MaxValue, 1000L, long.MaxValue)]
    public void OfflineTaxIsChargedForCorruption(long c0, long c1, long r, long seconds, long expected)
    {
        const long t0 = 63_000_000_000L;
        // Below the ceiling only the corruption gained counts: 10 to 14 gains 4, so 2 % comes off
        // 480 × 7200 = 3456000, leaving 3386880, and a steady 20 costs nothing. Once c1 is at the
        // ceiling the rate is 30 % for the entire span, even if c0 was 25.
        Assert.Equal(expected, Engine.CalcRollbackOffline(t0, t0 + seconds, c0, c1, r, Engine.GetMaxCorruption()));
    }
}
