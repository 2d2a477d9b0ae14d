/*
 * Checks the report a player sees on coming back: when it opens, what it says and how it closes.
 * The constructor starts a game with three soda levels, so an absence earns tax, and each test
 * then calls Resume with a length of time. The engine keeps the settlement in LastAway whether or
 * not the panel opens, so the tests compare the panel with it and with the profile.
 */
namespace Tovarix.Game.Tests.UI;

public sealed class AwayReportTests : IDisposable
{
    private readonly GameHost _game = new();

    // Three levels of soda: the state collects tax while the player is away.
    public AwayReportTests()
    {
        _game.Seconds(1);
        _game.Seed((Data.Soda, 3));
    }

    public void Dispose() => _game.Dispose();

    private AwayPanel Panel => _game.Engine.Overlays!.AwayPanel;

    [Fact]
    public void AfterATimeAwayTheReportShowsTheSettlementsOwnFigures()
    {
        // The lottery is 1800 s into its 3600, so it ends within the 7200 s absence. The
        // television is 400 s into its 300 and ended earlier, so only the lottery may be listed as
        // finished.
        var now = TimeHelper.TimeSecondsUtc;
        // The lottery's hour runs out during the absence; the television's five minutes had run out before it.
        _game.Seed((Data.Corruption, 10), (Data.Inflation, 12),
            (Data.LottoTime, now - 1800), (Data.ZombieTVTime, now - 400));
        // Read right before the absence, so that the later difference is the settlement's own
        // payment.
        var balance = Profile.Get(Data.Balance);

        _game.Resume(TimeSpan.FromHours(2));

        var report = _game.Engine.LastAway!;
        Assert.True(Panel.IsOpen);
        Assert.Same(report, Panel.Shown);
        Assert.Equal(7200, report.Seconds);
        Assert.Equal(Profile.Get(Data.Balance) - balance, report.Tax);
        Assert.Equal((10L, Profile.Get(Data.Corruption)), (report.CorruptionBefore, report.CorruptionAfter));
        Assert.Equal((12L, Profile.Get(Data.Inflation)), (report.InflationBefore, report.InflationAfter));
        Assert.Equal((false, true, false), (report.Plan5Finished, report.LottoFinished, report.ZombieTVFinished));

        Assert.Equal("2 h", _game.Plain("AwayDuration"));
        Assert.Equal("+" + Extensions.ToPriceLong(report.Tax) + " rub.", _game.Plain("AwayTax"));
        Assert.Equal($"10% → {report.CorruptionAfter}%", _game.Plain("AwayCorruption"));
        Assert.Equal("Lottery", _game.Plain("AwayFinished"));
        // The message line keeps its one line about the tax.
        Assert.Equal(_game.Says("%OfflineIncome%", new Price(report.Tax).ShortString), _game.Comment());
    }

    [Fact]
    public void AClickAnywhereClosesTheReportWithoutPressingWhatIsBelow()
    {
        _game.Resume(TimeSpan.FromMinutes(5));
        _game.Frame();
        Assert.True(Panel.IsOpen);
        // The closing click lands on the theft button, so an unchanged click count proves that the
        // button did not receive it.
        var clicks = Profile.Get(Data.Clicked);

        _game.Click("TheftButton");

        Assert.False(Panel.IsOpen);
        Assert.Equal(clicks, Profile.Get(Data.Clicked));
    }

    [Fact]
    public void EscapeClosesTheReportWhileOtherKeysWaitAndOnlyThenAsksToLeave()
    {
        _game.Resume(TimeSpan.FromMinutes(5));
        _game.Frame();

        _game.Host.PressKey(Key.Digit3);
        _game.Host.PressKey(Key.Right);
        Assert.Equal(0, _game.Engine.PageIndex); // the report keeps the keys while it is open

        _game.Host.PressKey(Key.Escape);
        Assert.False(Panel.IsOpen);
        Assert.False(_game.Host.Platform.QuitRequested);

        // With the report gone, the same key now opens the leave question, which still does not
        // quit by itself.
        _game.Host.PressKey(Key.Escape);
        Assert.True(_game.Engine.Overlays!.LeavePanel.IsOpen);
        Assert.False(_game.Host.Platform.QuitRequested);
    }

    [Theory]
    [InlineData(30, false)]  // settled, but too short to stop the game for
    [InlineData(59, false)]
    [InlineData(60, true)]
    public void OnlyAnAbsenceOfAMinuteOrMoreOpensTheReport(int seconds, bool open)
    {
        _game.Resume(TimeSpan.FromSeconds(seconds));
        _game.Frame();

        // The settlement exists for 30 s as well; the length decides only whether the panel opens.
        Assert.NotNull(_game.Engine.LastAway);
        Assert.Equal(open, Panel.IsOpen);
    }

    [Fact]
    public void AnAbsenceThatChangedNothingOpensNoReport()
    {
        // Without soda five minutes earn no tax, so the absence is long enough for a report but
        // has nothing to tell.
        _game.Seed((Data.Soda, 0));
        _game.Resume(TimeSpan.FromMinutes(5));
        _game.Frame();

        Assert.Equal(0, _game.Engine.LastAway!.Tax);
        Assert.False(Panel.IsOpen);
    }

    [Theory]
    [InlineData(45, "45 s")]
    [InlineData(3 * 3600 + 12 * 60, "3 h 12 min")]
    [InlineData(2 * 86400 + 5 * 3600 + 59, "2 d 5 h")]
    [InlineData(86400 + 30 * 60, "1 d")]
    public void TheTimeAwayReadsInItsTwoLargestUnits(long seconds, string text)
    {
        // A zero second unit is left out, not replaced by a smaller one: a day and 30 minutes has
        // 0 hours and reads "1 d". In 2 d 5 h 59 s the seconds are dropped.
        Assert.Equal(text, Extensions.Localize(AwayPanel.DurationText(seconds), _game.Runtime.Localization));
    }
}
