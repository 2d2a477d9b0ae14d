/*
 * Provokes two refusals, too many presses on one spot and a waiting captcha, and checks the
 * balance, the button, the message line and the lock. The first test counts its taps across the
 * whole method, so adding or removing one shifts the point where the explanation appears.
 */
namespace Tovarix.Game.Tests.UI;

/// <summary>Where the game refuses a press, the player sees that it did, and why.</summary>
public sealed class RefusalFeedbackTests : IDisposable
{
    private readonly GameHost _game = new();

    public RefusalFeedbackTests() => _game.Seconds(0.5);

    public void Dispose() => _game.Dispose();

    private void Tap(int times)
    {
        for (var i = 0; i < times; i++) _game.Click("TheftButton");
    }

    [Fact]
    public void PressesRefusedForTheirSpotPayNothingAndShowNoPressAndTheMessageLineExplainsOnce()
    {
        // 101 events at one spot are accepted: 51 presses and 50 releases; the press after them is refused.
        Tap(51);
        var balance = Profile.Get(Data.Balance);
        var coins = _game.Engine.TapEffect[0];

        // Stops one refusal short of the explanation; the manual press below supplies the last
        // one.
        Tap(GameButton.RefusalsBeforeExplaining - 1);
        Assert.Equal(balance, Profile.Get(Data.Balance));
        Assert.NotEqual(_game.Says("%AutoClickerRefused%"), _game.Comment());

        var scale = _game.Object("TheftButton").LocalScale;
        // Pressed by hand instead of clicked, so that frames can run while the pointer is down,
        // when a shrinking button or a coin effect would show.
        _game.Runtime.Input.PointerDown(_game.ScreenPointOf("TheftButton"));
        _game.Frame(3);
        Assert.Equal(scale, _game.Object("TheftButton").LocalScale);
        Assert.False(coins.IsPlaying);
        _game.Host.PointerUp(_game.ScreenPointOf("TheftButton"));
        _game.Frame(6);
        Assert.Equal(_game.Says("%AutoClickerRefused%"), _game.Comment());

        // Another text replaces the explanation, so the ten refusals that follow would reveal a
        // second one.
        _game.Engine.ShowComment("%Hint3%");
        Tap(10);
        Assert.Equal(_game.Says("%Hint3%"), _game.Comment());
        Assert.Equal(balance, Profile.Get(Data.Balance));
    }

    [Theory]
    [InlineData(1, "►")]
    [InlineData(0, "◄")]
    public void WhileTheCaptchaWaitsTheTheftButtonCarriesALockNamingTheArrowUntilTheRightSwipe(int direction, string arrow)
    {
        // The sequence must be set before the captcha is raised, because the draw picks the arrow:
        // 1 asks for SlideNext, 0 for SlidePrevious.
        CRandom.UseSequence(direction);
        _game.Engine.CaptchaInc(Engine.CaptchaMax + 1);
        _game.Engine.ShowComment("%Hint3%"); // the prompt in the message line is gone; the lock is not

        Assert.True(_game.Object("CaptchaLock").ActiveInHierarchy);
        Assert.Contains(arrow, _game.Plain("CaptchaLockText"));

        if (direction == 1) _game.Engine.SlideNext(); else _game.Engine.SlidePrevious();

        Assert.False(_game.Object("CaptchaLock").ActiveSelf);
    }
}
