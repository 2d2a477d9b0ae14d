using Tovarix.Desktop.Input;

namespace Tovarix.Desktop.Tests.Input;

public class ButtonTrackerTests
{
    /// <summary>
    /// Polls, one per string: the state at the poll ("D" down, "U" up), then what the system reported since the
    /// last poll ("p" press, "r" release). The changes handed on over all polls, "D" for a press, "U" for a release.
    /// </summary>
    [Theory]
    [InlineData("D|U", "DU")]               // a slow click: the state shows both
    [InlineData("Upr", "DU")]               // press and release between two polls: only the reports show it
    [InlineData("Upr|Uprpr", "DUDUDU")]     // every short click counts
    [InlineData("Dp|Ur", "DU")]             // reports in step with the state: each change once
    [InlineData("D|Dp|U|Ur", "DU")]         // reports a poll late: not counted again
    [InlineData("D|Upr", "DU")]             // the press's report late, with the release's
    [InlineData("U|U", "")]
    [InlineData("Ur", "")]                  // a release without a press (the press was elsewhere)
    public void EveryClickCountsOnce(string polls, string expected)
    {
        var tracker = new ButtonTracker();
        var changes = new List<bool>();
        foreach (var poll in polls.Split('|'))
        {
            var reported = poll[1..].Select(c => c == 'p').ToList();
            tracker.Update(poll[0] == 'D', reported, changes);
        }
        Assert.Equal(expected, string.Concat(changes.Select(down => down ? "D" : "U")));
    }

    [Fact]
    public void AShortClickEndsReleased()
    {
        var tracker = new ButtonTracker();
        tracker.Update(false, [true, false], []);
        Assert.False(tracker.Held);
        tracker.Update(false, [true], []);
        Assert.True(tracker.Held);
    }

    [Fact]
    public void EachChangeCarriesTheTimeOfTheReportThatShowedItAndNoneWhenOnlyThePollDid()
    {
        var tracker = new ButtonTracker();
        var changes = new List<bool>();
        var times = new List<double?>();

        tracker.Update(true, [], changes, [], times);                          // the poll saw the press
        tracker.Update(false, [true, false, true, false], changes, [1, 2, 3, 4], times); // the first report repeats it

        Assert.Equal([true, false, true, false], changes);
        Assert.Equal([null, 2, 3, 4], times);
    }
}
