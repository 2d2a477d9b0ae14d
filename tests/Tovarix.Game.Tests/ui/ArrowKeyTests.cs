
/*
 * Presses arrow keys in a running game to check that they turn pages, wrapping from page 0 to page
 * 7, but answer a pending captcha instead of paging.
 */
namespace Tovarix.Game.Tests.Ui;

public class ArrowKeyTests
{
    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Left, 7)]
    public void ArrowKeysPageLikeSwipes(Key key, int expectedPage)
    {
        using var game = new GameHost();
        game.Seconds(1);
        game.Host.PressKey(key);
        Assert.Equal(expectedPage, game.Engine.PageIndex);
    }

    [Fact]
    public void ArrowKeyInTheAskedDirectionAnswersTheCaptcha()
    {
        using var game = new GameHost();
        game.Seconds(1);
        // Next draw picks the direction: 1 asks for the next page.
        CRandom.UseSequence(1);
        // The stored count starts at the maximum, so the single step below takes it over and makes
        // the captcha due.
        game.Runtime.Prefs.SetInt(Md5.Encode("CaptchaKey"), Engine.CaptchaMax);
        game.Engine.CaptchaInc(1);
        Assert.True(game.Engine.CaptchaNeeded());

        game.Host.PressKey(Key.Right);

        Assert.False(game.Engine.CaptchaNeeded());
        Assert.Equal(0, game.Engine.PageIndex);
    }
}
