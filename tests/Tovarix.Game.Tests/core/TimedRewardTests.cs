
/*
 * Covers the rewards tied to a clock: the hourly lottery, the television, the anthem and the
 * tax-doubling tree. Tests start a GameHost, script the random draws or store a last-used time,
 * trigger the reward, and then read the profile, the comment line, the timers and the sounds. Most
 * prizes are multiples of the tap value, which is 55 on a new profile, so a change to that base
 * moves the expected amounts here.
 */
namespace Tovarix.Game.Tests.Core;

public class TimedRewardTests
{
    private const int Win = 0;   // 0 mod 101 is below 50
    private const int Lose = 50; // 50 mod 101 is not
    /// <summary>
    /// Placed after the draws a test expects to be used. If the next random number is this one,
    /// exactly those draws were consumed, no more and no fewer.
    /// </summary>
    private const int Sentinel = 77;

    /// <summary>
    /// Each further win multiplies the prize by five, starting from 100 taps: 100 × 55 = 5500, then
    /// 27500, 137500 and 687500. Drawing goes on until a loss or the fourth win, and only the
    /// highest tier is paid, counted as a single win.
    /// </summary>
    [Theory]
    [InlineData(1, 5500L, "5.5k", Win, Lose)]
    [InlineData(2, 27500L, "27.5k", Win, Win, Lose)]
    [InlineData(3, 137500L, "137.5k", Win, Win, Win, Lose)]
    [InlineData(4, 687500L, "687.5k", Win, Win, Win, Win)] // the fourth tier draws no further
    public void WinningDrawPaysItsTierOfTheTheftSum(int tier, long prize, string shown, params int[] draws)
    {
        using var game = new GameHost();
        game.WithSounds();
        game.Seconds(1);
        CRandom.UseSequence(draws.Append(Sentinel).ToArray());
        game.Engine.PlayLotto();
        Assert.Equal(Sentinel, CRandom.GetRandom());
        Assert.Equal(prize, Profile.Get(Data.Balance));
        Assert.Equal(prize, Profile.Get(Data.LottoGained));
        Assert.Equal(1, Profile.Get(Data.LottoWins));
        Assert.Equal(game.Says("%LottoSuccess%", tier + 2, shown), game.Comment());
        Assert.Equal(TimeHelper.TimeSecondsUtc, Profile.Get(Data.LottoTime));
        Assert.Equal(new[] { "Special" }, game.Sounds());
    }

    /// <summary>
    /// A single draw is used and nothing is paid, but the waiting time is spent all the same, so
    /// the button goes off with a full hour on its timer.
    /// </summary>
    [Fact]
    public void LosingDrawStillRestartsTheHourAndPlaysTheSound()
    {
        using var game = new GameHost();
        game.WithSounds();
        game.Seconds(1);
        CRandom.UseSequence(Lose, Sentinel);
        game.Engine.PlayLotto();
        Assert.Equal(Sentinel, CRandom.GetRandom());
        Assert.Equal(0, Profile.Get(Data.Balance) + Profile.Get(Data.LottoWins));
        Assert.Equal(game.Says("%LottoFail%"), game.Comment());
        Assert.Equal(TimeHelper.TimeSecondsUtc, Profile.Get(Data.LottoTime));
        Assert.Equal(new[] { "Special" }, game.Sounds());
        Assert.False(game.Engine.LottoButton!.Enabled);
        Assert.Equal("1:00:00", game.Plain("LottoTimer"));
    }

    /// <summary>
    /// Exactly 3600 seconds is still too early. A last time of 0 stands for never having drawn and
    /// lies far enough back to be ready. PlayLotto is called in the waiting case as well, which
    /// shows that it refuses by itself and doesn't rely on the disabled button.
    /// </summary>
    [Theory]
    [InlineData(3600L, false)]
    [InlineData(3601L, true)]
    [InlineData(null, true)] // a new profile has never drawn
    public void DrawRunsOnlyMoreThanAnHourAfterTheLast(long? sinceLast, bool runs)
    {
        using var game = new GameHost();
        game.Seconds(1);
        var now = TimeHelper.TimeSecondsUtc;
        var last = sinceLast is long s ? now - s : 0;
        game.Seed((Data.LottoTime, last));
        Assert.Equal(runs, game.Engine.LottoButton!.Enabled);
        // A ready lottery says so beside its picture; one still counting shows its timer alone.
        Assert.Equal(runs ? "Play!" : "", game.Plain("LottoTimer"));
        Assert.Equal(runs, game.Engine.RewardCards!.LottoIcon.GameObject.ActiveSelf);
        var comment = game.Comment();
        game.Engine.PlayLotto();
        Assert.Equal(runs ? now : last, Profile.Get(Data.LottoTime));
        // Winning and losing both write a new comment, so a changed line means a draw took place,
        // whatever its outcome.
        Assert.Equal(runs, comment != game.Comment());
    }

    /// <summary>
    /// The lottery waits 3600 seconds and the television 300. The fill is the elapsed share: 60
    /// seconds into the television's wait leaves 240, so 1 - 240 / 300 is 0.2. Once the wait is
    /// over the text is null and the fill 0. The expected fills are written as float expressions
    /// because they are compared without tolerance.
    /// </summary>
    [Theory]
    [InlineData(Data.LottoTime, 1L, "0:59:59", 1 - 3599 / 3600f)]
    [InlineData(Data.LottoTime, 3599L, "0:00:01", 1 - 1 / 3600f)]
    [InlineData(Data.ZombieTVTime, 60L, "0:04:00", 1 - 240 / 300f)]
    [InlineData(Data.ZombieTVTime, 300L, null, 0f)]
    public void RewardTimersShowTheRemainingTime(Data lastTime, long sinceLast, string? text, float progress)
    {
        using var p = new StaticProfile();
        p.With(lastTime, p.Now - sinceLast);
        float fill;
        var shown = lastTime == Data.LottoTime ? Engine.GetLottoTimer(out fill) : Engine.GetZombieTVTimer(out fill);
        Assert.Equal(text, shown);
        Assert.Equal(progress, fill);
    }

    /// <summary>
    /// An ad adapter is registered but has no video ready, which is a different state from having
    /// no adapter at all. The label is sampled at half past each second, away from the moment it
    /// changes, and the fourth sample equals the first because the cycle has three steps. Trailing
    /// spaces keep the text three characters wide.
    /// </summary>
    [Fact]
    public void TelevisionWithoutAReadyVideoIsDisabledAndCyclesItsDots()
    {
        using var game = new GameHost();
        AdManager.Instance!.Adapters.Add(new Tovarix.Game.Tests.Ads.ScriptedAdapter { Name = "AdMob" });
        var seen = new List<string>();
        for (var second = 0; second < 4; second++)
        {
            while (game.Runtime.Clock.RealTime < second + 0.5) game.Frame();
            game.Engine.UpdateState(false);
            seen.Add(game.Plain("ZombieTVTimer"));
            Assert.False(game.Engine.ZombieTVButton!.Enabled);
        }
        Assert.Equal(new[] { ".  ", ".. ", "...", ".  " }, seen);
    }

    /// <summary>
    /// With no adapter there is nothing to wait for, so a fixed message takes the place of the
    /// moving dots.
    /// </summary>
    [Fact]
    public void TelevisionWithoutAnyAdNetworkSaysThereAreNoBroadcasts()
    {
        using var game = new GameHost();
        game.Seconds(2);

        Assert.Equal(game.Says("%ZombieTVNoBroadcasts%"), game.Plain("ZombieTVTimer"));
        Assert.False(game.Engine.ZombieTVButton!.Enabled);
    }

    /// <summary>
    /// The larger of two amounts is paid: half the current plan, or 1000 taps at 55. The prize is
    /// added to Produced as well as Balance, so it counts as production.
    /// </summary>
    [Theory]
    [InlineData(200_000_000_000L, 500_000_000L, "500kk")] // half a plan of 10^9 beats 1000 taps
    [InlineData(0L, 55_000L, "55k")]                      // 1000 taps of 55 beat an empty plan
    public void TelevisionPaysHalfAPlanOrAThousandTapsWhicheverIsMore(long produced, long prize, string shown)
    {
        using var game = new GameHost();
        game.WithSounds();
        game.Seconds(1);
        game.Seed((Data.Produced, produced));
        game.Engine.WatchZombieTV();
        Assert.Equal(prize, Profile.Get(Data.Balance));
        Assert.Equal(produced + prize, Profile.Get(Data.Produced));
        Assert.Equal(TimeHelper.TimeSecondsUtc, Profile.Get(Data.ZombieTVTime));
        Assert.Equal(game.Says("%ZombieTVFinished%", shown), game.Comment());
        Assert.Equal(new[] { "Special" }, game.Sounds());
    }

    /// <summary>
    /// 250 taps of a new profile make 13750, which is lifted to 100000. A hundred levels of matches
    /// raise a tap to 5555, and 250 × 5555 = 1388750 is credited in full although the message says
    /// 1.4kk. The sum counts towards TaxGained.
    /// </summary>
    [Theory]
    [InlineData(0L, 100_000L, "100k")]      // 250 × 55 is below the floor
    [InlineData(100L, 1_388_750L, "1.4kk")] // 250 × 5555 exactly; the message rounds
    public void AnthemPaysTwoHundredFiftyTapsAtLeastAHundredThousandAsTax(long matches, long reward, string shown)
    {
        using var game = new GameHost();
        game.WithSounds();
        game.Seconds(1);
        game.Seed((Data.Matches, matches));
        game.Engine.HymnListened();
        Assert.Equal(reward, Profile.Get(Data.Balance));
        Assert.Equal(reward, Profile.Get(Data.TaxGained));
        Assert.Equal(game.Says("%Hymn%", shown), game.Comment());
        Assert.Equal(new[] { "Buy" }, game.Sounds());
    }

    [Fact]
    public void AnthemHeardToItsEndThroughItsButtonPays()
    {
        using var game = new GameHost();
        // 3000 samples at 1000 a second make a clip of three seconds: nothing may be paid after
        // two, and the reward must be there after three and a half.
        game.Runtime.Resources.RegisterAudio("Audio/Hymn", () => new AudioClip("Hymn", new float[3000], 1000));
        game.Seconds(1);
        game.Click("HymnButton");
        game.Seconds(2);
        Assert.Equal(0, Profile.Get(Data.Balance));
        game.Seconds(1.5);
        Assert.Equal(100_000, Profile.Get(Data.Balance));
    }

    /// <summary>
    /// The tree stores its end time and not its start, and is gone at the very second it names:
    /// 7199 seconds on it still doubles, at 7200 it doesn't. Three levels of soda bring 240 in tax,
    /// shown as x2; the tree makes that 480 and x4.
    /// </summary>
    [Fact]
    public void TreeDoublesTaxForTwoHoursWhileItsButtonIsHidden()
    {
        using var game = new GameHost();
        game.Seconds(1);
        var tree = game.Object("ChristmasTree").GetComponent<ChristmasTree>()!;
        var button = tree.ChristmasTreeButton!;
        Assert.False(button.GameObject.Parent!.ActiveInHierarchy);
        game.Seed((Data.Soda, 3));
        var t = TimeHelper.TimeSecondsUtc;

        // Called directly because the button's parent is inactive, so a press isn't the way in
        // here. Enabled is tracked apart from visibility, which is why it can still be checked on
        // a hidden button.
        tree.CreateChristmasTree();
        Assert.Equal(t + 7200, Profile.Get(Data.ChristmasTree));
        Assert.Equal("02:00:00", game.Plain("ChristmasTreeTimer"));
        Assert.False(button.Enabled);
        Assert.Equal(480, Engine.CalcTax(1));
        Assert.EndsWith(" (x4)", game.Engine.TaxBase!.PlainText);

        // Moves the wall clock without running the game, so UpdateState must be called before the
        // labels and the button show the new time.
        game.Wall(7199);
        game.Engine.UpdateState(false);
        Assert.Equal("00:00:01", game.Plain("ChristmasTreeTimer"));
        Assert.Equal(480, Engine.CalcTax(1));

        game.Wall(1);
        game.Engine.UpdateState(false);
        Assert.Equal("", game.Plain("ChristmasTreeTimer"));
        Assert.True(button.Enabled);
        Assert.Equal(240, Engine.CalcTax(1));
        Assert.EndsWith(" (x2)", game.Engine.TaxBase!.PlainText);
    }

    /// <summary>
    /// Exactly 86400 seconds is already written as one day. Below that the hours have two digits,
    /// unlike the lottery's timer.
    /// </summary>
    [Theory]
    [InlineData(59L, "00:00:59")]
    [InlineData(7200L, "02:00:00")]
    [InlineData(86400L, "1.00:00:00")]
    [InlineData(90061L, "1.01:01:01")]
    public void TreeTimerShowsDaysOnlyFromOneDayOn(long seconds, string text) =>
        Assert.Equal(text, ChristmasTree.DurationText(seconds));
}
