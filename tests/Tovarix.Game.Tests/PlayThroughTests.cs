using System.Numerics;

namespace Tovarix.Game.Tests;

/// <summary>A new player at the window, through the pointer only.</summary>
public class PlayThroughTests
{
    [Fact]
    public void NewPlayerStealsCollectsTaxPagesAndBuys()
    {
        using var game = new GameHost();
        game.Seconds(1);

        game.Click("TheftButton");
        Assert.Equal(55, Profile.Get(Data.Balance));
        Assert.StartsWith("55 ", game.Plain("Balance"));
        for (var i = 0; i < 3; i++) game.Click("TheftButton");
        Assert.Equal(220, Profile.Get(Data.Balance));

        // A drag of more than 200 pixels to the left shows the next page: the first activities.
        game.Host.Drag(new Vector2(450, 600), new Vector2(150, 600));
        game.Seconds(1);
        Assert.Equal(1, game.Engine.PageIndex);

        var matches = Card(game, Data.Matches);
        Assert.Equal("200", matches.Price!.PlainText);
        Assert.Equal("x0", matches.Count!.PlainText);
        game.Click(matches.GameObject);
        Assert.Equal(20, Profile.Get(Data.Balance));
        Assert.Equal(1, Profile.Get(Data.Matches));
        Assert.Equal("x1", matches.Count.PlainText);
        Assert.Equal(new Price(200 * Math.Pow(1.2, 0.25)).ShortString, matches.Price.PlainText);
        Assert.Equal(10 + 10, Engine.CalcTheft());

        // Buying something that gives tax: the tax loop credits it every second.
        Profile.Set(Data.Balance, 700);
        game.Seconds(1.1); // the next tax tick refreshes the cards: Gums becomes affordable
        game.Click(Card(game, Data.Gums).GameObject);
        Assert.Equal(1, Profile.Get(Data.Gums));
        var before = Profile.Get(Data.Balance);
        game.Seconds(3);
        Assert.InRange(Profile.Get(Data.Balance) - before, 2 * 40, 4 * 40); // 10 tax doubled, plus the 100 % bonus: 40 a second
    }

    [Fact]
    public void AnActivityAboveTheInfluenceShowsLockedAndItsRequirement()
    {
        using var game = new GameHost();
        game.Seconds(1);
        var locked = Card(game, Data.Pioneers);
        Assert.Equal("Locked", locked.Sprite!.SpriteName);
        Assert.Equal("", locked.Description!.PlainText);
        Assert.Contains("2.5k", locked.Price!.PlainText);
        Assert.StartsWith("[c83232]", locked.Price.Text);
        Assert.False(locked.Enabled);
    }

    private static BuyButton Card(GameHost game, Data data) =>
        game.Runtime.Scene.FindObjectsOfType<BuyButton>().Single(b => b.Data == data);
}
