/*
 * Plays the player's own actions through a simulated game and checks what they leave in the
 * profile: tapping for theft income, the tax tick, and buying levels. Each test builds a fresh
 * GameHost, lets a second or some ticks pass, puts chosen values into the profile, then acts
 * through a button or the engine. Results are read from the static Profile and Engine, so the host
 * must stay alive until the last assertion. Refused actions are checked by showing that balance,
 * counters, comment line and sounds stay as they were.
 */
namespace Tovarix.Game.Tests.Core;

public class PlayerActionTests
{
    /// <summary>
    /// Texts of the fifteen theft comments. A tap may show whichever of them it picks, so callers
    /// test membership and not one fixed line.
    /// </summary>
    private static string[] TheftComments(GameHost game) =>
        Enumerable.Range(1, 15).Select(i => game.Says($"%Theft{i}%")).ToArray();

    /// <summary>
    /// A new profile earns 55 a tap, and inflation takes its percentage off: at 50 this leaves
    /// 27.5, paid as 28, and at 99 it leaves 0.55, paid as 1. The gain goes to Balance and Produced
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(0L, 55L)]
    [InlineData(50L, 28L)] // 27.5 goes to the even neighbour
    [InlineData(99L, 1L)]
    public void TapEarnsTheTheftSumLessInflation(long inflation, long gain)
    {
        using var game = new GameHost();
        game.Seconds(1);
        game.Seed((Data.Inflation, inflation));
        game.Click("TheftButton");
        Assert.Equal(gain, Profile.Get(Data.Balance));
        Assert.Equal(gain, Profile.Get(Data.Produced));
        Assert.Equal(1, Profile.Get(Data.Clicked));
        Assert.Contains(game.Comment(), TheftComments(game));
    }

    /// <summary>
    /// Each row has one obstacle and leaves the other condition open, so either must be enough to
    /// refuse the tap. A refused tap isn't counted in Clicked, and so doesn't move the player
    /// towards the next inflation rise.
    /// </summary>
    [Theory]
    [InlineData(100L, 0)]
    [InlineData(0L, 5001)] // the captcha is pending
    public void TapAtFullInflationOrWithTheCaptchaPendingEarnsNothing(long inflation, int captchaClicks)
    {
        using var game = new GameHost();
        game.Seconds(1);
        game.Host.Prefs.SetInt(Md5.Encode("CaptchaKey"), captchaClicks);
        game.Seed((Data.Inflation, inflation), (Data.Balance, 10));
        var comment = game.Comment();
        game.Click("TheftButton");
        Assert.Equal(10, Profile.Get(Data.Balance));
        Assert.Equal(0, Profile.Get(Data.Clicked));
        Assert.Equal(0, Profile.Get(Data.Produced));
        Assert.Equal(comment, game.Comment());
    }

    /// <summary>
    /// The rise comes when Clicked plus Printed, with this tap included, reaches a multiple of 400:
    /// 399 + 0 + 1 and 339 + 60 + 1 do, 398 + 0 + 1 = 399 does not.
    /// </summary>
    [Theory]
    [InlineData(399L, 0L, 0L, 1L)]
    [InlineData(339L, 60L, 7L, 8L)]  // printing clicks count too
    [InlineData(398L, 0L, 7L, 7L)]
    [InlineData(399L, 0L, 99L, 100L)]
    public void EveryFourHundredthClickRaisesInflation(long clicked, long printed, long inflation, long after)
    {
        using var game = new GameHost();
        game.Seconds(1);
        game.Seed((Data.Clicked, clicked), (Data.Printed, printed), (Data.Inflation, inflation));
        game.Click("TheftButton");
        Assert.Equal(after, Profile.Get(Data.Inflation));
        Assert.Equal($"{after}%", game.Plain("Inflation"));
    }

    /// <summary>
    /// The first tap is the 400th and lifts inflation from 99 to 100, yet it still pays 1. Its gain
    /// is therefore worked out at 99, before the rise; the other order would pay 0. Clicked staying
    /// at 400 shows that the second tap was refused and not merely paid nothing.
    /// </summary>
    [Fact]
    public void InflationReachingAHundredStopsTheNextTap()
    {
        using var game = new GameHost();
        game.Seconds(1);
        game.Seed((Data.Clicked, 399), (Data.Inflation, 99));
        game.Click("TheftButton");
        var balance = Profile.Get(Data.Balance);
        Assert.Equal(1, balance);
        game.Click("TheftButton");
        Assert.Equal(balance, Profile.Get(Data.Balance));
        Assert.Equal(400, Profile.Get(Data.Clicked));
    }

    /// <summary>
    /// Corruption is a percentage taken from the tax sum: 1000 less 25 % is 750. CalcTaxSum gives
    /// the figure before that cut, so it stays 1000 in each row.
    /// </summary>
    [Theory]
    [InlineData(0L, 1000L)]
    [InlineData(25L, 750L)]
    [InlineData(30L, 700L)]
    public void TaxTickCreditsTheTaxSumLessCorruption(long corruption, long gain)
    {
        using var game = new GameHost();
        game.Seconds(1);
        // 25 levels of chewing gum: 10 a level, doubled, plus the 100 % bonus: 1000 a second.
        game.Seed((Data.Gums, 25), (Data.Corruption, corruption));
        Assert.Equal(1000, Engine.CalcTaxSum(1));
        // Read just before the tick and compared as a difference, so anything credited earlier
        // doesn't disturb the result.
        var balance = Profile.Get(Data.Balance);
        Assert.Equal(gain, game.NextTaxTick());
        Assert.Equal(balance + gain, Profile.Get(Data.Balance));
    }

    /// <summary>
    /// Inflation falls by one per 400 ticks and stops at 0, so 10 is 6 after 1999 ticks and 5 after
    /// 2000, while 3 ends at 0. Corruption rises on the 2000th tick, from 10 to 11, but a value of
    /// 30 is not raised.
    /// </summary>
    [Theory]
    [InlineData(10L, 10L, 11L, 5L)]
    [InlineData(30L, 3L, 30L, 0L)]
    public void TwoThousandTaxTicksRaiseCorruptionOnceAndLowerInflationFiveTimes(long corruption, long inflation,
        long corruptionAfter, long inflationAfter)
    {
        using var game = new GameHost();
        game.Host.FrameSeconds = 0.5;
        Profile.Set(Data.Gums, 25);
        Profile.Set(Data.Corruption, corruption);
        Profile.Set(Data.Inflation, inflation);
        // Levels written straight to the profile need this call before the ticks, because incomes
        // are cached.
        Engine.UpdateCachedIncomes();
        // Stops one tick short, at 1999, so that the assertions on both sides of the next tick pin
        // the change to exactly the 2000th.
        for (var tick = 1; tick < 2000; tick++) game.NextTaxTick();
        Assert.Equal(corruption, Profile.Get(Data.Corruption));
        Assert.Equal(Math.Max(0, inflation - 4), Profile.Get(Data.Inflation));
        game.NextTaxTick();
        Assert.Equal(corruptionAfter, Profile.Get(Data.Corruption));
        Assert.Equal(inflationAfter, Profile.Get(Data.Inflation));
    }

    /// <summary>
    /// A balance equal to the price is enough. The cached price then moves on to level 1 at 22100,
    /// and a tap is worth 130, which is 75 more than on a new profile.
    /// </summary>
    [Fact]
    public void BuyingWithExactlyThePriceLeavesNothingAndPricesTheNextLevel()
    {
        using var game = new GameHost();
        game.WithSounds();
        game.Seconds(1);
        game.Seed((Data.Balance, 20000));
        game.Engine.Buy(Data.Soda);
        Assert.Equal(0, Profile.Get(Data.Balance));
        Assert.Equal(1, Profile.Get(Data.Soda));
        Assert.Equal(22100, Engine.CachedIncomes[Data.Soda].Price!.Value);
        Assert.Equal(130, Engine.CalcTheft());
        Assert.Contains(game.Comment(), Enumerable.Range(1, 3).Select(i => game.Says($"%Soda{i}%")));
        Assert.Equal(new[] { "Buy" }, game.Sounds());
    }

    /// <summary>
    /// The two rows at a level limit hold the largest possible balance, so lack of money can't be
    /// what refuses them.
    /// </summary>
    [Theory]
    [InlineData(Data.Soda, 0L, 19999L)]               // one ruble short
    [InlineData(Data.Industrialization, 36L, long.MaxValue)] // at its limit
    [InlineData(Data.Plan5Time, 40L, long.MaxValue)]
    public void PurchaseThatCannotBeMadeChangesNothing(Data key, long level, long balance)
    {
        using var game = new GameHost();
        game.WithSounds();
        game.Seconds(1);
        game.Seed((Data.Balance, balance), (key, level));
        var comment = game.Comment();
        game.Engine.Buy(key);
        Assert.Equal(balance, Profile.Get(Data.Balance));
        Assert.Equal(level, Profile.Get(key));
        Assert.Equal(comment, game.Comment());
        Assert.Empty(game.Sounds());
    }

    /// <summary>
    /// The level reached selects the activity by its place in the catalogue order: level 1 names
    /// the first, Matches, level 2 Chewing Gum, and level 9 Kolkhoz Market. Reordering the
    /// catalogue changes these messages.
    /// </summary>
    [Theory]
    [InlineData(Data.Industrialization, 0L, "Matches")]
    [InlineData(Data.PriceRegulation, 0L, "Matches")]
    [InlineData(Data.Industrialization, 1L, "Chewing Gum")]
    [InlineData(Data.Industrialization, 8L, "Kolkhoz Market")] // the title's line break becomes a space
    public void BuyingAnEffectLevelNamesTheActivityItReaches(Data key, long level, string title)
    {
        using var game = new GameHost();
        game.Seconds(1);
        game.Seed((Data.Balance, 10_000_000_000_000), (key, level));
        game.Engine.Buy(key);
        Assert.Equal(level + 1, Profile.Get(key));
        Assert.Equal(game.Says($"%{key}1%", title), game.Comment());
    }

    /// <summary>
    /// Goes through the card's own button, where the other purchase tests call Engine.Buy. After
    /// 25000 - 20000 the card must switch itself off, since it follows the new balance and the new
    /// price.
    /// </summary>
    [Fact]
    public void PressingAnAffordableCardBuysOneLevel()
    {
        using var game = new GameHost(startPage: 1);
        game.Seconds(1);
        game.Seed((Data.Balance, 25000));
        var card = game.Host.Scene.FindObjectsOfType<BuyButton>().Single(b => b.Data == Data.Soda);
        Assert.True(card.Enabled);
        game.Click(card.GameObject);
        Assert.Equal(1, Profile.Get(Data.Soda));
        Assert.Equal(5000, Profile.Get(Data.Balance));
        Assert.False(card.Enabled); // 5000 left, the next level costs 22.1k
    }
}
