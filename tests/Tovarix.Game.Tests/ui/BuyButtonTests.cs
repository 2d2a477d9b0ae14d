namespace Tovarix.Game.Tests.UI;

public sealed class BuyButtonTests : IDisposable
{
    // The first activity page is shown, so its cards can be pressed.
    private readonly GameHost _game = new(startPage: 1);

    public BuyButtonTests() => _game.Seconds(1);

    public void Dispose() => _game.Dispose();

    private BuyButton Card(Data data) => _game.Runtime.Scene.FindObjectsOfType<BuyButton>().Single(b => b.Data == data);

    /// <summary>Writes the profile and runs the state tick, as any action does.</summary>
    private void Tick(Data data, long level, long repression, long balance)
    {
        Profile.Set(data, level);
        Profile.Set(Data.Repression, repression);
        Profile.Set(Data.Balance, balance);
        Engine.UpdateCachedIncomes();
        _game.Engine.UpdateState(false);
    }

    [Theory]
    // Railways need 7000 influence; a new player has 2000, and repression adds to it.
    [InlineData(Data.Railroads, 0, 0, 1_000_000_000_000, "Locked", "", "[c83232]", "Needs 7k infl.", false)]
    [InlineData(Data.Railroads, 0, 5000, 200_000_000, "Railroads", "Railways", "[505050]", "200kk", true)]
    [InlineData(Data.Railroads, 0, 5000, 199_999_999, "Railroads", "Railways", "[505050]", "200kk", false)]
    // The plan's bonus row stops at level 40.
    [InlineData(Data.Plan5Level, 40, 0, 1_000_000_000_000, "Plan5Level", "Higher\nTargets", "[c83232]", "Max level", false)]
    // At level 100 the next level would cost more than a 64-bit amount: the price is capped and flagged.
    [InlineData(Data.BrightFuture, 100, 100_000, long.MaxValue, "BrightFuture", "Bright\nFuture", "[c83232]", "Max level", false)]
    public void ACardShowsItsLockedOpenOrLimitLookAndIsEnabledOnlyWhenTheNextLevelCanBeBought(
        Data data, long level, long repression, long balance, string picture, string title, string priceColour, string price, bool enabled)
    {
        Tick(data, level, repression, balance);
        var card = Card(data);

        Assert.Equal(picture, card.Sprite!.SpriteName);
        Assert.Equal(title, card.Description!.PlainText);
        Assert.StartsWith(priceColour, card.Price!.Text);
        Assert.Equal(price, card.Price.PlainText);
        Assert.Equal("x" + level, card.Count!.PlainText);
        Assert.Equal(enabled, card.Enabled);
    }

    [Fact]
    public void ACardLeavingItsLockShowsTitleAndPictureAndLosesTheNotice()
    {
        Tick(Data.Railroads, 0, 0, 0);
        Assert.Equal("Locked", Card(Data.Railroads).Sprite!.SpriteName);

        Tick(Data.Railroads, 0, 5000, 0);

        var card = Card(Data.Railroads);
        Assert.Equal("Railroads", card.Sprite!.SpriteName);
        Assert.Equal("Railways", card.Description!.PlainText);
        Assert.Equal("200kk", card.Price!.PlainText);
    }

    [Theory]
    [InlineData(0.0005, "+10")]
    [InlineData(0.002, "+0.2%")]
    [InlineData(0.2, "+20%")]
    [InlineData(0.0123456, "+1.235%")]
    [InlineData(-0.05, "-5%")]
    public void TheTheftYieldIsAPercentageForABonusAboveAThousandthOtherwiseTheSignedAmount(double bonus, string shown)
    {
        // Matches add 10 roubles of theft per level.
        var card = Card(Data.Matches);
        Engine.CachedIncomes[Data.Matches].ThiefBonus = bonus;

        card.Refresh(Engine.CalcInfluence(), 0, 0);

        Assert.Equal(shown, card.Thief);
        Assert.Equal("+0", card.Rollback);
        Assert.Equal("+1", card.Influence);
    }

    [Fact]
    public void TheTaxBonusOfARowIsShownAsAPercentageAndItsTheftAsAnAmount()
    {
        // Collectivisation adds 2 % of tax per level, stored in single precision.
        var card = Card(Data.Collectivization);

        Assert.Equal("+2%", card.Rollback);
        Assert.Equal("+0", card.Thief);
    }

    [Fact]
    public void ReleasingAnAffordableCardBuysOneLevelAndTheCardShowsTheNextPrice()
    {
        Profile.Set(Data.Balance, 200);
        _game.Engine.UpdateState(false);
        var card = Card(Data.Matches);
        Assert.Equal("200", card.Price!.PlainText);

        _game.Click(card.GameObject);

        Assert.Equal(1, Profile.Get(Data.Matches));
        Assert.Equal(0, Profile.Get(Data.Balance));
        Assert.Equal("x1", card.Count!.PlainText);
        Assert.Equal("209", card.Price.PlainText);
        Assert.False(card.Enabled);
    }
}
