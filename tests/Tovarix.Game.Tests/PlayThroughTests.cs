namespace Tovarix.Game.Tests;

public class PlayThroughTests
{
    [Fact]
    public void NewPlayerTapStealsFiftyFiveAndShowsItOnTheBalance()
    {
        using var game = new GameHost();
        game.Seconds(1);
        game.Click("TheftButton");
        Assert.True(Profile.Get(Data.Balance) == 55, string.Join("\n", game.Host.Messages.Select(m => m.Kind + " " + m.Text + " " + m.StackTrace)));
        Assert.StartsWith("55 ", game.Plain("Balance"));
    }
}
