/*
 * Covers the five-year plan button: when it unlocks, how long it waits, what it pays and how its
 * timer reads. GetPlan5 collects only if the plan is unlocked and the wait since TimePlan5 is
 * over, then pays, counts and restarts the wait; a refused call changes nothing that is checked
 * here. The timer and prize tests call Engine directly on a StaticProfile, the others go through a
 * running game to see the button, labels and comment too.
 */
namespace Tovarix.Game.Tests.Core;

public class Plan5Tests
{
    /// <summary>
    /// With the base influence of 2000, Repression 2000 gives exactly 4000 and stays locked, and
    /// 2001 gives 4001 and unlocks. The prize is half a per cent of the 200 million produced. No
    /// earlier collection is seeded, so there is no wait.
    /// </summary>
    [Theory]
    [InlineData(2000L, false)]
    [InlineData(2001L, true)]
    public void PlanUnlocksAboveFourThousandInfluenceAndIsDueAtOnce(long repression, bool unlocked)
    {
        using var game = new GameHost();
        game.Seconds(1);
        game.Seed((Data.Repression, repression), (Data.Produced, 200_000_000));
        Assert.Equal(unlocked, game.Engine.Plan5Button!.Enabled);
        Assert.Equal(unlocked ? "" : game.Says("%Plan5Locked%"), game.Plain("Plan5Timer"));
        Assert.Equal(unlocked ? "1.000.000 rub." : game.Says("%Unavailable%"), game.Plain("Plan5Value"));
        game.Engine.GetPlan5();
        Assert.Equal(unlocked ? 1 : 0, Profile.Get(Data.Plan5Count));
    }

    /// <summary>
    /// The wait is 14400 s, and 40 levels of Plan5Time cut it by 12000 s to 2400. The comparison is
    /// strict: at exactly the waiting time the plan is still refused.
    /// </summary>
    [Theory]
    [InlineData(0L, 14400L, false)]
    [InlineData(0L, 14401L, true)]
    [InlineData(40L, 2400L, false)]
    [InlineData(40L, 2401L, true)]
    public void PlanIsReadyOnlyAfterMoreThanItsWaitingTime(long plan5Time, long sinceLast, bool ready)
    {
        using var game = new GameHost();
        game.Seconds(1);
        var now = TimeHelper.TimeSecondsUtc;
        game.Seed((Data.Repression, 2001), (Data.Plan5Time, plan5Time), (Data.TimePlan5, now - sinceLast), (Data.Produced, 1000));
        Assert.Equal(ready, game.Engine.Plan5Button!.Enabled);
        game.Engine.GetPlan5();
        Assert.Equal(ready ? 1 : 0, Profile.Get(Data.Plan5Count));
        // A refused attempt must leave the old collection time in place, or clicking early would
        // start the wait again.
        Assert.Equal(ready ? now : now - sinceLast, Profile.Get(Data.TimePlan5));
    }

    /// <summary>
    /// First row: half a per cent of 10^14 is 5 × 10^11, and ten levels at 5 % each add half of
    /// that, making 7.5 × 10^11.
    /// </summary>
    [Theory]
    [InlineData(10L, 0L, 100_000_000_000_000L, 750_000_000_000L, "750kkk", "4:00:00")]
    [InlineData(0L, 40L, 200_000_000L, 1_000_000L, "1kk", "0:40:00")]
    public void CollectingPaysThePlanAndRestartsTheWait(long plan5Level, long plan5Time, long produced, long prize, string shown, string wait)
    {
        using var game = new GameHost();
        game.WithSounds();
        game.Seconds(1);
        game.Seed((Data.Repression, 2001), (Data.Plan5Level, plan5Level), (Data.Plan5Time, plan5Time), (Data.Produced, produced));
        game.Engine.GetPlan5();
        Assert.Equal(prize, Profile.Get(Data.Balance));
        Assert.Equal(prize, Profile.Get(Data.Plan5Gained));
        Assert.Equal(1, Profile.Get(Data.Plan5Count));
        Assert.Equal(game.Says("%Plan5Completed%", shown, plan5Level * 5, wait), game.Comment());
        Assert.Equal(new[] { "Special" }, game.Sounds());
        Assert.False(game.Engine.Plan5Button!.Enabled);
        Assert.Equal(wait, game.Plain("Plan5Timer"));
        // An empty bar together with the full waiting time in the label shows that the wait
        // restarted from the moment of collecting.
        Assert.Equal(0f, game.Engine.Plan5Progress!.FillAmount);
    }

    /// <summary>
    /// After 10675 s there remain 14400 − 10675 = 3725 s, which is 1:02:05, and the bar shows the
    /// elapsed share. Once nothing remains, at exactly 14400 s too, the text is null and the fill
    /// falls back to 0 instead of staying at 1.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, "4:00:00", 0f)]
    [InlineData(0L, 10675L, "1:02:05", 1 - 3725 / 14400f)]
    [InlineData(40L, 0L, "0:40:00", 0f)]
    [InlineData(40L, 2399L, "0:00:01", 1 - 1 / 2400f)]
    [InlineData(0L, 14400L, null, 0f)]
    [InlineData(0L, 90000L, null, 0f)]
    public void TimerShowsTheRemainingHoursMinutesAndSeconds(long plan5Time, long sinceLast, string? text, float progress)
    {
        using var p = new StaticProfile();
        p.With(Data.Plan5Time, plan5Time).With(Data.TimePlan5, p.Now - sinceLast);
        Assert.Equal(text, Engine.GetPlan5Timer(out var fill));
        Assert.Equal(progress, fill);
    }

    /// <summary>
    /// The figures agree with keeping 10^12 whole and halving what lies above: 5 × 10^12 becomes 3
    /// × 10^12. Past 10^15 only a quarter of the excess counts. The level bonus comes after the
    /// damping: the last row has about 6.5 × 10^15 left, and 40 levels triple it to 19.5 × 10^15.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, 0L, "0")]
    [InlineData(100_000_000_000_000L, 10L, 750_000_000_000L, "750kkk")]
    [InlineData(1_000_000_000_000_000L, 0L, 3_000_000_000_000L, "3kkkk")]           // 5 × 10^12 damped once
    [InlineData(400_000_000_000_000_000L, 0L, 1_000_000_000_000_000L, "1kkkkk")]   // 1.000125 × 10^15 after both
    [InlineData(long.MaxValue, 40L, 19_500_000_000_000_000L, "19.5kkkkk")]
    public void PlanPaysHalfAPerCentOfTheTotalDampedAboveTwoThresholds(long total, long plan5Level, long value, string shown)
    {
        using var p = new StaticProfile();
        p.With(Data.Produced, total).With(Data.Plan5Level, plan5Level);
        var prize = Engine.CalcPlan5Total();
        Assert.Equal(value, prize.Value);
        Assert.Equal(shown, prize.ShortString);
        // Even the largest possible total must give an ordinary price, not one flagged as the
        // maximum.
        Assert.False(prize.Max);
    }
}
