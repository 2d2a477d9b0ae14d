/*
 * Checks the history chart through a running game: when points are recorded, which time marks and
 * figures the page shows, and how the tabs drive it. Each test plays a fresh GameHost forward in
 * game seconds, then reads the engine's History and the LineChart on the object named
 * HistoryChart. The chart's Revision stands for "redrawn", so equal values mean that nothing
 * changed on it.
 */
namespace Tovarix.Game.Tests.UI;

public sealed class HistoryChartTests : IDisposable
{
    private readonly GameHost _game = new();

    public HistoryChartTests() => _game.Seconds(1);

    public void Dispose() => _game.Dispose();

    private LineChart Chart => _game.Object("HistoryChart").GetComponent<LineChart>()!;

    [Fact]
    public void APointAMinuteOfPlayAndOneAtEachSettlementAndTheChartChangesOnlyWithThem()
    {
        var history = _game.Engine.History!;
        Assert.Empty(history.Points);

        // With the constructor's second this passes the first interval by two seconds. The 30
        // seconds that follow must end before the second interval does, or the revision would
        // rightly change.
        _game.Seconds(Engine.HistorySeconds + 1);
        Assert.Single(history.Points);
        var revision = Chart.Revision;
        _game.Seconds(30);
        Assert.Equal(revision, Chart.Revision);

        _game.Seed((Data.Corruption, 7));
        _game.Resume(TimeSpan.FromHours(1));
        _game.Frame();
        Assert.Equal(2, history.Points.Count);
        var settled = history.Points[^1];
        // The clock may move on between the settlement and this line, so one second of lag is
        // accepted.
        Assert.InRange(settled.Time, TimeHelper.TimeSecondsUtc - 1, TimeHelper.TimeSecondsUtc);
        Assert.Equal(Profile.Get(Data.Corruption), settled.Corruption);
        Assert.InRange(settled.Balance, Profile.Get(Data.Balance) - Engine.CalcTaxSum(1), Profile.Get(Data.Balance)); // a tax second may follow
        Assert.NotEqual(revision, Chart.Revision);
        Assert.Equal(settled.Balance, Chart.Ys[^1]);
    }

    [Theory]
    [InlineData(0, new[] { "−60 min", "−45 min", "−30 min", "−15 min", "now" })]
    [InlineData(1, new[] { "−24 h", "−18 h", "−12 h", "−6 h", "now" })]
    [InlineData(2, new[] { "−7 d", "−6 d", "−5 d", "−4 d", "−3 d", "−2 d", "−1 d", "now" })]
    public void TheTimeAxisMarksTheSpanChosenInEvenStepsUpToNow(int range, string[] marks)
    {
        _game.Click("Tab6");
        _game.Seconds(1);
        _game.Click("Range" + range);
        _game.Frame();

        // The axis has a fixed set of mark objects and the spare ones are inactive: the hour needs
        // five of them, the week eight.
        var axis = Enumerable.Range(0, HistoryChart.MostAxisMarks).Select(i => _game.Object("Axis" + i))
            .Where(go => go.ActiveSelf).ToList();
        Assert.Equal(marks, axis.Select(go => go.GetComponent<Label>()!.PlainText));
        var xs = axis.Select(go => _game.Host.ScreenPointOf(go).X).ToList();
        Assert.Equal(xs.Order(), xs);
    }

    [Fact]
    public void ThePlansRowWaitsForTheFirstPlanPaid()
    {
        Assert.False(_game.Object("PlansRow").ActiveSelf);

        _game.Seed((Data.Plan5Gained, 1000), (Data.Produced, 1000));

        Assert.True(_game.Object("PlansRow").ActiveSelf);
    }

    [Fact]
    public void TheCountersShowTheProfileAndItsAgeInWholeDays()
    {
        string Counter(int row) => _game.Object("Counters").FindChild("Row" + row)!.FindChild("Value")!.GetComponent<Label>()!.PlainText;

        // The start lies 259,205 seconds back, three days and five seconds, which row 11 must show
        // as 3.
        _game.Seed((Data.Clicked, 777), (Data.LottoWins, 3), (Data.StartTime, TimeHelper.TimeSecondsUtc - 3 * 86400 - 5));

        Assert.Equal(["777", "3", "3"], [Counter(6), Counter(9), Counter(11)]);
    }

    [Fact]
    public void TheTabsChooseTheFigureAndTheSpan()
    {
        _game.Seconds(Engine.HistorySeconds * 3);
        _game.Engine.ShowPage(6);
        _game.Seconds(1);

        _game.Click("Series4");
        _game.Click("Range2");

        Assert.Equal(HistorySeries.Corruption, _game.Object("History").GetComponent<HistoryChart>()!.Series);
        // Range2 is the week: 7 × 86,400 = 604,800 seconds between the ends of the axis.
        Assert.Equal(7 * 86400, Chart.MaxX - Chart.MinX);
        Assert.All(Chart.Ys, y => Assert.Equal(Profile.Get(Data.Corruption), y));
    }
}
