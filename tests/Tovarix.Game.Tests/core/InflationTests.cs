/*
 * Covers the inflation percentage and the money machine that drives it up. Time away lowers
 * inflation, and printing raises it through the clicks a run counts. The printing tests first call
 * SwitchToPrinting, then seed the counters, start a run with PrintMoney or the button, and let
 * more than six seconds pass, because the payment and counters arrive only at the end of the run.
 * The last tests deal with the cool-down, moving the wall clock by itself to hit its edges.
 */
namespace Tovarix.Game.Tests.Core;

public class InflationTests
{
    /// <summary>
    /// The result is inflation minus away / 400, rounded half to even and kept within 0 and 100.
    /// For instance 10 − 1000 / 400 = 7.5 gives 8, and a stored 130 comes down to 100 even with no
    /// time away.
    /// </summary>
    [Theory]
    [InlineData(10L, 4200L, 0L)]  // −0.5 is floored to 0
    [InlineData(10L, 1000L, 8L)]  // 7.5 goes to the even 8
    [InlineData(10L, 1400L, 6L)]  // 6.5 goes to the even 6
    [InlineData(100L, 400L, 99L)]
    [InlineData(130L, 0L, 100L)]
    public void OfflineInflationFallsAPointPer400Seconds(long inflation, long away, long expected)
    {
        using var p = new StaticProfile();
        p.With(Data.Inflation, inflation).With(Data.TimeSave, p.Now - away);
        Assert.Equal(expected, Engine.CalcInflationOffline());
    }

    /// <summary>
    /// Has to run before a test seeds its counters: it plays a second and clicks the switch. The
    /// two assertions stop a test early if the machine is not in printing mode, where later
    /// failures would be harder to read.
    /// </summary>
    private static void SwitchToPrinting(GameHost game)
    {
        game.Seconds(1);
        game.Click("MoneyMachineSwitch");
        Assert.Equal(ActionButtonState.Print, game.Engine.ActionButton!.State);
        Assert.Equal(2, Profile.Get(Data.LastAction));
    }

    /// <summary>
    /// A tap is worth the theft sum of an empty profile, 55, so 60 taps pay 3300. At 50 % inflation
    /// the 27.5 becomes 28.
    /// </summary>
    [Theory]
    [InlineData(0L, 3300L, "3.3k")]
    [InlineData(50L, 1700L, "1.7k")] // 28 a tap × 60 = 1680, rounded by the price
    public void PrintRunPaysSixtyTapsAtTheInflationSixSecondsLater(long inflation, long paid, string shown)
    {
        using var game = new GameHost();
        game.WithSounds();
        SwitchToPrinting(game);
        game.Seed((Data.Inflation, inflation));
        game.Click("MoneyMachineButton");
        Assert.Equal(game.Says("%PrintStarted%"), game.Comment());
        Assert.Contains("MoneyMachine", game.Sounds());
        game.Seconds(5.5);
        // Half a second before the end nothing may have been paid; the run pays in one sum, not
        // tap by tap.
        Assert.Equal(0, Profile.Get(Data.Balance));
        game.Seconds(1);
        Assert.Equal(paid, Profile.Get(Data.Balance));
        Assert.Equal(paid, Profile.Get(Data.Produced));
        Assert.Equal(60, Profile.Get(Data.Printed));
        Assert.Equal(game.Says("%Printed%", shown), game.Comment());
    }

    /// <summary>
    /// Inflation rises by one when Clicked and Printed together pass a multiple of 400. The run
    /// adds its 60 to Printed alone, so both counters have to enter the sum: 300 + 40 + 60 reaches
    /// 400 exactly.
    /// </summary>
    [Theory]
    [InlineData(390L, 0L, 5L, 6L)]   // the run's tenth click is the 400th
    [InlineData(300L, 40L, 5L, 6L)]  // the run's last click is the 400th
    [InlineData(400L, 0L, 5L, 5L)]   // clicks 401 … 460 hold no multiple of 400
    [InlineData(390L, 0L, 99L, 100L)]
    public void PrintRunCountsSixtyClicksForInflation(long clicked, long printed, long inflation, long after)
    {
        using var game = new GameHost();
        SwitchToPrinting(game);
        game.Seed((Data.Clicked, clicked), (Data.Printed, printed), (Data.Inflation, inflation));
        game.Engine.PrintMoney();
        game.Seconds(6.5);
        Assert.Equal(after, Profile.Get(Data.Inflation));
        Assert.Equal(printed + 60, Profile.Get(Data.Printed));
    }

    [Fact]
    public void NoPrintRunStartsAtFullInflation()
    {
        using var game = new GameHost();
        SwitchToPrinting(game);
        game.Seed((Data.Inflation, 100));
        var comment = game.Comment();
        game.Engine.PrintMoney();
        // Waits longer than a run lasts, so a run started by mistake would have shown up in
        // Printed.
        game.Seconds(7);
        Assert.Equal(comment, game.Comment());
        Assert.Equal(0, Profile.Get(Data.Printed));
    }

    /// <summary>
    /// The boundary is inclusive: after 5.9 s the second call is dropped and 60 are printed, at
    /// exactly 6.0 s it is taken and the total is 120.
    /// </summary>
    [Theory]
    [InlineData(5.9, 60L)]
    [InlineData(6.0, 120L)]
    public void MachineTakesANewRunOnlySixSecondsAfterTheLast(double wait, long printed)
    {
        using var game = new GameHost();
        SwitchToPrinting(game);
        game.Engine.PrintMoney();
        game.Wall(wait);
        game.Engine.PrintMoney();
        game.Seconds(7);
        Assert.Equal(printed, Profile.Get(Data.Printed));
    }

    [Fact]
    public void LoaderFillsOverTheCoolDownAndTheButtonWaitsForIt()
    {
        using var game = new GameHost();
        SwitchToPrinting(game);
        var button = game.Engine.MoneyMachineButton!;
        Assert.True(button.Enabled);
        game.Click("MoneyMachineButton");
        // Half full after 2.9 s means about 5.8 s for the whole. The next steps bracket that
        // moment, at 5.7 s still disabled and at 5.9 s enabled; the frame after each step is what
        // brings button and loader up to date.
        game.Wall(2.9);
        game.Frame();
        Assert.InRange(game.Engine.MoneyMachineLoader!.FillAmount, 0.49f, 0.51f);
        Assert.False(button.Enabled);
        game.Wall(2.8);
        game.Frame();
        Assert.False(button.Enabled);
        game.Wall(0.2);
        game.Frame();
        Assert.True(button.Enabled);
        Assert.Equal(1f, game.Engine.MoneyMachineLoader.FillAmount);
    }
}
