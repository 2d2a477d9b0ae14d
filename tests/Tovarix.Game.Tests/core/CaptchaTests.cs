/*
 * Tests the check that stops pay after too many taps until the player swipes the way an arrow
 * points. The tap counter lives in the preferences; tests set it near or above 5000, mostly fix
 * the random draw that picks the arrow, then tap or print, and read pay, counter, comment and
 * page. The GameHost is made afresh for each test, with test clips registered so that played
 * sounds can be checked.
 */
using System.Text.RegularExpressions;
using Tovarix.Game.Tests.UI;

namespace Tovarix.Game.Tests.Core;

public sealed class CaptchaTests : IDisposable
{
    private const long Tap = 55; // what a new player's tap steals

    private static readonly string CounterKey = Md5.Encode("CaptchaKey");

    private readonly GameHost _game = new();

    public CaptchaTests()
    {
        TestClips.Register(_game.Runtime);
        _game.Seconds(0.5);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Tests set this on a running game, so the engine has to go by the stored number at each tap
    /// and not by a copy taken at start-up.
    /// </summary>
    private int Counter
    {
        get => _game.Runtime.Prefs.GetInt(CounterKey);
        set => _game.Runtime.Prefs.SetInt(CounterKey, value);
    }

    /// <summary>The text of a key as a reader sees it: filled in, without colour tags.</summary>
    private string Localized(string key, params object[] args) =>
        Regex.Replace(string.Format(_game.Runtime.Localization.Get(key), args), @"\[[^\]]*\]", "");

    private long TapOnce()
    {
        var before = Profile.Get(Data.Balance);
        _game.Click("TheftButton");
        return Profile.Get(Data.Balance) - before;
    }

    private void BackToTheMainPage()
    {
        _game.Click("Tab0");
        _game.Seconds(1);
    }

    [Fact]
    public void TheTapThatCrossesTheLimitIsPaidThenThePromptStopsThePay()
    {
        // Pay stops once the counter is above 5000: this tap starts at 5000, pays and leaves 5001,
        // while the next is refused and not counted.
        Counter = 5000;
        CRandom.UseSequence(1);

        Assert.Equal(Tap, TapOnce());
        Assert.Equal(5001, Counter);
        Assert.Equal(Localized("%Captcha0%", "►"), _game.Plain("Comment"));

        Assert.Equal(0, TapOnce());
        Assert.Equal(5001, Counter);
    }

    [Fact]
    public void APrintRunThatCrossesTheLimitIsPaidAndPrompts()
    {
        Counter = 4990;
        CRandom.UseSequence(0);
        _game.Click("MoneyMachineSwitch");
        _game.Click("MoneyMachineButton");

        _game.Seconds(6.5);

        // The run pays for 60 taps, 60 × 55 = 3300, but adds only 20 to the counter; passing 5000
        // on the way does not cut the pay.
        Assert.Equal(60 * Tap, Profile.Get(Data.Balance));
        Assert.Equal(5010, Counter);
        Assert.Equal(Localized("%Captcha0%", "◄"), _game.Plain("Comment"));
    }

    [Theory]
    [InlineData(1, "►", true, 7)]
    [InlineData(0, "◄", false, 1)]
    public void OnlyASwipeTheWayTheArrowPointsClearsTheCheckAndItKeepsThePage(int draw, string arrow, bool wantsNext, int wrongWayPage)
    {
        Counter = 5000;
        CRandom.UseSequence(draw);
        TapOnce();
        Assert.Equal(Localized("%Captcha0%", arrow), _game.Plain("Comment"));

        // The other way just turns the page; the page buttons clear nothing either.
        if (wantsNext) Gestures.SwipeToPrevious(_game); else Gestures.SwipeToNext(_game);
        _game.Seconds(1);
        // From page 0 the previous page is 7, so paging wraps round.
        Assert.Equal(wrongWayPage, _game.Engine.PageIndex);
        BackToTheMainPage();
        Assert.Equal(0, TapOnce());

        // Only clips played after this point belong to the clearing swipe.
        var played = _game.Host.Audio.Played.Count;
        if (wantsNext) Gestures.SwipeToNext(_game); else Gestures.SwipeToPrevious(_game);
        _game.Seconds(1);

        Assert.Equal(0, _game.Engine.PageIndex);
        Assert.Equal(0, Counter);
        Assert.Equal(Localized("%Captcha1%"), _game.Plain("Comment"));
        Assert.Equal(["Special"], _game.Host.Audio.Played.Skip(played).Select(p => p.Clip));
        Assert.Equal(Tap, TapOnce());
    }

    [Fact]
    public void AfterARestartWhileBlockedNoPromptIsShownAndASwipeToThePreviousPageClearsIt()
    {
        // A new engine has forgotten the arrow, so it waits for the previous page.
        Counter = 6000;

        Assert.Equal(0, TapOnce());
        Assert.Equal(Localized("%Hint0%"), _game.Plain("Comment"));

        Gestures.SwipeToPrevious(_game);
        _game.Seconds(1);

        Assert.Equal(0, Counter);
        Assert.Equal(0, _game.Engine.PageIndex);
        Assert.Equal(Tap, TapOnce());
    }
}
