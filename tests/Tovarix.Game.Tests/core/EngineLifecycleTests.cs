/*
 * Checks what the engine shows after it starts: the figures of a loaded or an empty profile, the
 * layout of the buy cards and the log request behind a long press. Each test builds a GameHost;
 * the loading one gives it a save folder written beforehand with the same start time, so that
 * times in the save relate to the game's clock. Labels are compared as plain text.
 */
using System.Numerics;

namespace Tovarix.Game.Tests.Core;

public class EngineLifecycleTests
{
    /// <summary>
    /// The first case has the tree running for another hour and the second has it ended a second
    /// ago, which halves the multiplier from 4 to 2.
    /// </summary>
    [Theory]
    [InlineData(3600L, "720 rub. (x4)", "480 rub. (x4)", "480 rub. (100%)")]
    [InlineData(-1L, "360 rub. (x2)", "240 rub. (x2)", "240 rub. (100%)")]
    public void LoadShowsEveryFigureOfTheSavedProfile(long treeEnd, string tax, string taxBase, string taxBonus)
    {
        var t = GameHost.DefaultStart;
        var now = TimeHelper.ToSeconds(t);
        using var save = SavedGame.Write(t,
            (Data.Balance, 1234567), (Data.Soda, 3), (Data.Inflation, 50), (Data.Corruption, 25),
            (Data.ChristmasTree, now + treeEnd), (Data.Produced, 1_000_000), (Data.TaxGained, 500_000),
            (Data.LottoGained, 250_000), (Data.Plan5Gained, 250_000));
        using var game = new GameHost(t, save.Folder);
        var e = game.Engine;

        Assert.Equal("1.234.567 rub.", game.Plain("Balance"));
        Assert.Equal("2015", game.Plain("Influence"));
        // 370 a tap with the 450 % bonus, half of it eaten by inflation: 1017.5 → 1018.
        Assert.Equal("1.018 rub.", e.Theft[0].PlainText);
        Assert.Equal("1.018 rub. per click", e.Theft[1].PlainText);
        Assert.Equal("370 rub.", e.ThiefBase!.PlainText);
        Assert.Equal("1.665 rub. (450%)", e.ThiefBonus!.PlainText);
        // Tax is base plus bonus less 25 % for corruption: 480 + 480 = 960 gives 720, and without
        // the tree 240 + 240 = 480 gives 360.
        Assert.Equal(tax, e.Tax[0].PlainText);
        Assert.Equal(tax[..tax.IndexOf(" (", StringComparison.Ordinal)] + " per sec.", e.Tax[1].PlainText);
        Assert.Equal(taxBase, e.TaxBase!.PlainText);
        Assert.Equal(taxBonus, e.TaxBonus!.PlainText);
        Assert.Equal("50%", game.Plain("Inflation"));
        Assert.Equal("25%", game.Plain("Corruption"));
        Assert.True(e.CorruptionButton!.Enabled);
        Assert.Equal(game.Says("%Plan5Locked%"), game.Plain("Plan5Timer"));
        Assert.Equal(game.Says("%Unavailable%"), game.Plain("Plan5Value"));
        Assert.False(e.Plan5Button!.Enabled);
        Assert.Equal("2.000.000 rub.", game.Plain("Total"));
        // The total is 2000000. The first three bars are running sums, 1000000, 1500000 and
        // 1750000 over the total, and the fourth is its own share, 250000 / 2000000.
        Assert.Equal(new[] { 0.5f, 0.75f, 0.875f, 0.125f }, e.Bar.Select(b => b.FillAmount));
    }

    [Fact]
    public void NothingMadeYetShowsAZeroTotalAndLeavesTheBars()
    {
        using var game = new GameHost();
        var fills = game.Engine.Bar.Select(b => b.FillAmount).ToArray();
        Assert.Equal("0 rub.", game.Plain("Total"));
        // A bare tap is 10, plus 450 % of it, 45.
        Assert.Equal("55 rub. per click", game.Engine.Theft[1].PlainText);
        Assert.Equal("0 rub. (x2)", game.Engine.Tax[0].PlainText);
        Assert.Equal("45 rub. (450%)", game.Engine.ThiefBonus!.PlainText);
        Assert.Equal("0%", game.Plain("Inflation"));
        Assert.Equal(fills, game.Engine.Bar.Select(b => b.FillAmount));
    }

    [Fact]
    public void FiftyNineCardsFillFivePagesInCatalogueOrder()
    {
        using var game = new GameHost();
        var cards = game.Host.Scene.FindObjectsOfType<BuyButton>();
        Assert.Equal(59, cards.Count);
        // Catalogue order is the key order of CachedIncomes, so a change in how that is filled
        // moves cards between pages.
        var order = Engine.CachedIncomes.Keys.ToList();
        for (var page = 1; page <= 5; page++)
        {
            // The button sits in a card and the card on the page, hence two parents up. Pages 1 to
            // 4 take 12 cards and page 5 the other 11.
            var onPage = cards.Where(c => c.GameObject.Parent!.Parent == game.Engine.Pages[page]).Select(c => c.Data);
            Assert.Equal(order.Skip((page - 1) * 12).Take(12), onPage);
        }
        var last = cards.Single(c => c.Data == Data.BrightFuture).GameObject.Parent!;
        Assert.Equal(game.Engine.Pages[5], last.Parent);
        Assert.Equal(new Vector3(0, -435, 0), last.LocalPosition);
        var first = cards.Single(c => c.Data == Data.Matches).GameObject.Parent!;
        Assert.Equal(new Vector3(-170, 0, 0), first.LocalPosition);
    }

    [Theory]
    [InlineData(5.0, false)]
    [InlineData(5.001, true)]
    public void DebugControlAsksForTheLogOnlyWhenHeldOverFiveSeconds(double held, bool sent)
    {
        using var game = new GameHost();
        game.Engine.DebugButtonDown();
        // Five seconds exactly is not enough; the hold must be longer.
        game.Wall(held);
        game.Engine.DebugButtonUp();
        Assert.Equal(sent, game.Host.Messages.Any(m => m.Text.Contains("log requested", StringComparison.Ordinal)));
    }
}
