/*
 * Drives a running game with keys, modified clicks and pointer moves, as a desktop player would.
 * The purchase test compares levels and balance with prices summed from the income catalogue. The
 * hover tests move the pointer, then let the tooltip delay pass, and read the guide's state and
 * the tooltip text. Tests that need a card go through Card, which first brings its page into view.
 */
using System.Numerics;

namespace Tovarix.Game.Tests.UI;

/// <summary>The desktop's keys, click modifiers, hover frame and tooltips.</summary>
public sealed class DesktopControlTests : IDisposable
{
    private readonly GameHost _game = new();

    public DesktopControlTests() => _game.Seconds(0.5);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Climbs from the card to the object directly under "Pages" and takes the page number from its
    /// name, so "Page3" shows page 3. The second that follows lets the page arrive before anything
    /// points at the card.
    /// </summary>
    private BuyButton Card(Data data)
    {
        var card = _game.Host.Scene.FindObjectsOfType<BuyButton>().Single(b => b.Data == data);
        for (var go = card.GameObject; go is not null; go = go.Parent)
            if (go.Parent?.Name == "Pages") _game.Engine.ShowPage(int.Parse(go.Name[4..]));
        _game.Seconds(1);
        return card;
    }

    /// <summary>What buying levels one after another from <paramref name="level"/> costs, by the catalogue.</summary>
    private static long Cost(Data data, long level, int levels) =>
        Enumerable.Range(0, levels).Sum(i => Incomes.GetIncome(data, level + i).Price!.Value);

    /// <summary>
    /// Shift asks for ten levels: from 0 it reaches 10, but from 30 it stops at 36 instead of 40,
    /// because the limit is met on the way.
    /// </summary>
    [Theory]
    [InlineData(KeyModifiers.None, 0L, 1L)]
    [InlineData(KeyModifiers.Shift, 0L, 10L)]
    [InlineData(KeyModifiers.Shift, 30L, 36L)] // the limit holds for every level
    [InlineData(KeyModifiers.Control, 0L, 7L)] // the balance below holds seven levels and a ruble
    public void ModifiedClicksOnACardBuyTenOrAllThatIsAffordableEachThroughTheBuyAction(KeyModifiers modifiers, long level, long expected)
    {
        // The starting level picks the card: the row that starts at 30 needs one whose limit lies
        // within ten levels.
        var data = level == 30 ? Data.Industrialization : Data.Soda;
        var card = Card(data);
        _game.WithSounds();
        var balance = modifiers == KeyModifiers.Control ? Cost(data, 0, 7) + 1 : 1_000_000_000_000_000;
        _game.Seed((Data.Balance, balance), (data, level), (Data.Repression, 1_000_000_000)); // influence opens every card

        _game.Host.Click(card.GameObject, modifiers: modifiers);

        Assert.Equal(expected, Profile.Get(data));
        // The balance must fall by the sum of the separate level prices, not by a multiple of the
        // first.
        Assert.Equal(balance - Cost(data, level, (int)(expected - level)), Profile.Get(Data.Balance));
        // However many levels are bought, the click makes a single sound.
        Assert.Equal(["Buy"], _game.Sounds());
    }

    [Theory]
    [InlineData(Key.Digit8, 7)]
    [InlineData(Key.Digit2, 1)]
    [InlineData(Key.Digit7, 6)]
    public void DigitKeysOpenTheirPage(Key key, int page)
    {
        _game.Host.PressKey(key);
        _game.Seconds(1);

        Assert.Equal(page, _game.Engine.PageIndex);
        // The index changes with the key, but the page itself has to have come to rest at x = 0 by
        // the end of the second.
        Assert.Equal(new Vector3(0, MainScene.PagesY, 0), _game.Object("Page" + page).LocalPosition);
    }

    [Fact]
    public void ADigitKeyDoesNotAnswerThePendingCaptcha()
    {
        _game.Engine.CaptchaInc(Engine.CaptchaMax + 1);
        _game.Host.PressKey(Key.Digit3);
        _game.Seconds(1);

        // Key 3 opens page 2 and leaves the captcha pending, unlike an arrow key, which would
        // answer it.
        Assert.Equal(2, _game.Engine.PageIndex);
        Assert.True(_game.Engine.CaptchaNeeded());
    }

    [Fact]
    public void RestingOnATabFramesItAndAfterAMomentNamesItsPageAndKey()
    {
        var guide = _game.Runtime.Scene.FindObjectOfType<HoverGuide>()!;
        _game.Host.PointerMove(_game.ScreenPointOf("Tab1"));

        // The frame follows the pointer at once, while the tooltip waits for its delay.
        Assert.Equal("Tab1", guide.Hovered?.GameObject.Name);
        Assert.True(_game.Object("HoverFrame").ActiveInHierarchy);
        Assert.False(guide.TooltipShown);

        _game.Seconds(HoverGuide.TooltipDelay + 0.1);
        Assert.True(guide.TooltipShown);
        // The key named is the page index plus one.
        Assert.Equal("Consumer Goods\nKey 2", _game.Plain("TooltipText"));

        _game.Host.PointerMove(new Vector2(2, 2)); // the corner of the header, where nothing takes presses
        Assert.Null(guide.Hovered);
        Assert.False(guide.TooltipShown);
        Assert.False(_game.Object("HoverFrame").ActiveInHierarchy);
    }

    [Fact]
    public void ACardThePlayerCannotAffordYetGetsNoFrameButStillExplainsItself()
    {
        var card = Card(Data.Soda);
        Assert.False(card.Enabled);
        var guide = _game.Runtime.Scene.FindObjectOfType<HoverGuide>()!;

        _game.Host.PointerMove(_game.Host.ScreenPointOf(card.GameObject));
        _game.Seconds(HoverGuide.TooltipDelay + 0.1);

        // The guide still tracks the disabled card; only the frame is withheld, so the tooltip can
        // give the price the player is short of.
        Assert.Same(card, guide.Hovered);
        Assert.False(_game.Object("HoverFrame").ActiveInHierarchy);
        Assert.True(guide.TooltipShown);
        Assert.Contains("Next level: 20.000 rub.", _game.Plain("TooltipText"));
    }

    [Fact]
    public void ACardsTooltipSaysWhatItsFiguresMeanAndWhatTheNextLevelCosts()
    {
        var card = Card(Data.Soda);
        // Localises the card's text directly, with no hovering or delay involved.
        var text = Extensions.Localize(card.TooltipText, _game.Runtime.Localization);

        Assert.Contains("Theft per click", text);
        Assert.Contains("Tax per second", text);
        Assert.Contains("Influence", text);
        Assert.Contains("Next level: 20.000 rub.", text);
        Assert.Contains("Shift+click", text);
    }
}
