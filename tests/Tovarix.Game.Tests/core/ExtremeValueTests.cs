/*
 * Boots the game or a bare static profile on values at the ends of the 64-bit range and checks
 * that clock comparisons, level sums and the tax loop neither wrap nor halt it. Tests that need
 * real start-up, pausing or saving drive a GameHost, while pure calculations use the lighter
 * StaticProfile. Both work on the static Profile, and one test also swaps the static
 * TimeHelper.Clock, so hosts are disposed, and that clock put back, before another test relies on
 * them. Extreme future timestamps are expected to stop the game or throw TimeCheckException in the
 * watermark and network checks, and extreme past ones to be accepted.
 */
using Tovarix.Game.Tests.Persistence;

namespace Tovarix.Game.Tests.Core;

/// <summary>Saves holding the extreme 64-bit values, as a damaged or edited file may: the game plays on and saves.</summary>
public sealed class ExtremeValueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        _dir.Dispose();
    }

    /// <summary>
    /// Both ends matter because a difference such as now minus long.MinValue overflows to a
    /// negative number, while long.MaxValue makes an event look endlessly far ahead. The two clock
    /// keys appear only with the minimum, since their maximum is a legitimate reason to stop and is
    /// tested further down.
    /// </summary>
    [Theory]
    [InlineData(Data.LocalTimestamp, long.MinValue)]
    [InlineData(Data.NetworkTimestamp, long.MinValue)]
    [InlineData(Data.TimeSave, long.MinValue)]
    [InlineData(Data.TimeSave, long.MaxValue)]
    [InlineData(Data.StartTime, long.MinValue)]
    [InlineData(Data.StartTime, long.MaxValue)]
    [InlineData(Data.TimePlan5, long.MinValue)]
    [InlineData(Data.TimePlan5, long.MaxValue)]
    [InlineData(Data.LottoTime, long.MinValue)]
    [InlineData(Data.LottoTime, long.MaxValue)]
    [InlineData(Data.ZombieTVTime, long.MinValue)]
    [InlineData(Data.ZombieTVTime, long.MaxValue)]
    [InlineData(Data.ChristmasTree, long.MinValue)]
    [InlineData(Data.ChristmasTree, long.MaxValue)]
    public void ATimestampAtEitherEndOfTheRangeNeitherStopsNorBreaksTheGame(Data key, long value)
    {
        var savedAt = GameHost.DefaultStart.AddHours(-1);
        // Three Soda levels give the profile a steady tax income, without which the later check
        // that TaxGained rises could not succeed. The path is kept so that the same file can be
        // read again after the quit.
        var path = StoreWriter.WriteFile(_dir.Path, savedAt, (Data.Soda, 3), (key, value));

        using var game = new GameHost(dataDir: _dir.Path);
        game.Seconds(1);

        Assert.False(game.Engine.IsStopped);
        // One buy button for each activity shows that the scene was built to the end, not merely
        // that no stop was raised.
        Assert.Equal(DataKeys.Activities.Length, game.Host.Scene.FindObjectsOfType<BuyButton>().Count);
        // The tax keeps coming (a save time at the far past has already filled the balance to the top).
        var tax = Profile.Get(Data.TaxGained);
        game.Seconds(2.5);
        Assert.True(Profile.Get(Data.TaxGained) > tax || tax == long.MaxValue);
        game.Runtime.Quit();
        Assert.DoesNotContain(game.Host.Messages, m => m.Kind is LogKind.Error or LogKind.Exception);

        // The quit saved: the file holds this session's save time.
        GameHost.ResetStatics();
        Profile.Store = new PreferenceStore(path);
        Profile.Load();
        Assert.Equal(TimeHelper.ToSeconds(game.Host.WallClock.UtcNow), Profile.Get(Data.TimeSave));
    }

    /// <summary>
    /// A day is 86400 seconds: taking it from long.MinValue wraps to a huge positive number, while
    /// long.MinValue + 86400 lands exactly on the minimum. The two rows therefore stand on either
    /// side of that overflow.
    /// </summary>
    [Theory]
    [InlineData(long.MinValue, false)]
    [InlineData(long.MinValue + 86400, false)]
    [InlineData(long.MaxValue, true)]
    public void TheWatermarkIsComparedWithTheClockWithoutWrapping(long watermark, bool refused)
    {
        using var p = new StaticProfile();
        // PutDirect plants the watermark; the Set of Balance that follows is the call that meets
        // the check. When accepted, it also moves the watermark to the present, as the else branch
        // asserts.
        Profile.PutDirect(Data.LocalTimestamp, watermark);
        if (refused)
        {
            Assert.Throws<TimeCheckException>(() => Profile.Set(Data.Balance, 1));
        }
        else
        {
            Profile.Set(Data.Balance, 1);
            Assert.Equal(p.Now, Profile.Get(Data.LocalTimestamp));
        }
        // The import replays the same rule.
        var import = $"LocalTimestamp={watermark}&Balance=5";
        if (refused) Assert.Throws<TimeCheckException>(() => Profile.Load(import));
        else Profile.Load(import);
    }

    [Theory]
    [InlineData(long.MinValue, false)]
    [InlineData(long.MaxValue, true)]
    public void TheLastNetworkTimeIsComparedWithTheClockWithoutWrapping(long network, bool refused)
    {
        using var game = new GameHost();
        game.Seconds(1);
        Profile.Set(Data.NetworkTimestamp, network);
        // The pause and return make the game compare the stored network time with the clock again,
        // and the frame lets the outcome reach IsStopped.
        game.Runtime.Pause(true);
        game.Runtime.Pause(false);
        game.Frame();
        Assert.Equal(refused, game.Engine.IsStopped);
    }

    [Theory]
    [InlineData(-5L)]
    [InlineData(long.MinValue)]
    public void ANegativeLevelCountsAsNoneAndIsLeftAsStored(long level)
    {
        using var p = new StaticProfile();
        // Taken before the level is stored, this is the yardstick: a negative level has to give
        // the same three results as owning nothing. The stored number itself must stay negative,
        // so the clamping belongs to the calculation and not to the profile.
        var none = (Engine.CalcInfluence(), Engine.CalcThiefSum(), Engine.CalcTaxSum(1));
        p.With(Data.Soda, level);
        Assert.Equal(none, (Engine.CalcInfluence(), Engine.CalcThiefSum(), Engine.CalcTaxSum(1)));
        Assert.Equal(Incomes.GetIncome(Data.Soda, 0).Price!.Value, Engine.CachedIncomes[Data.Soda].Price!.Value);
        Assert.Equal(level, Profile.Get(Data.Soda));
    }

    [Fact]
    public void IncomeSumsSaturateInsteadOfWrapping()
    {
        using var p = new StaticProfile();
        // Soda yields 120 theft, 5 influence and 40 tax a level, so long.MaxValue levels overflow
        // the multiplication in all three sums. The second activity then adds to a sum already at
        // the ceiling, where an unchecked addition could wrap.
        p.With(Data.Soda, long.MaxValue).With(Data.Railroads, long.MaxValue / 1000);
        Assert.Equal(long.MaxValue, Engine.CalcInfluence());
        Assert.Equal(long.MaxValue, Engine.CalcThiefSum());
        Assert.Equal(long.MaxValue, Engine.CalcTaxSum(1));
        Assert.Equal(long.MaxValue, Engine.CalcTaxSum(3600));
    }

    [Fact]
    public void AnHourAwayWithAnEnormousLevelSaturatesTheBalance()
    {
        using var game = new GameHost();
        game.Seconds(1);
        game.Seed((Data.Balance, 5000000), (Data.Soda, long.MaxValue));
        game.Resume(TimeSpan.FromHours(1));
        Assert.Equal(long.MaxValue, Profile.Get(Data.Balance));
    }

    [Fact]
    public void ATaxSecondThatFailsIsLoggedAndTheLoopGoesOn()
    {
        using var game = new GameHost();
        game.Seconds(1);
        var scheduler = game.Engine.TaskScheduler!;
        // Counted before the direct call, because the game's own tasks are already waiting. One
        // more afterwards proves that the failing tax second still queued its successor; otherwise
        // tax would silently cease for the rest of the session.
        var pending = scheduler.Tasks.Count;
        var clock = TimeHelper.Clock;
        TimeHelper.Clock = new BrokenClock();
        try
        {
            game.Engine.CollectTax();
        }
        finally
        {
            // The clock is static, so it has to be restored even if CollectTax lets the exception
            // out; the host's disposal and later tests read it too.
            TimeHelper.Clock = clock;
        }
        Assert.Equal(pending + 1, scheduler.Tasks.Count);
        Assert.Contains(game.Host.Messages, m => m.Kind == LogKind.Exception && m.Text.Contains("the clock is broken"));
    }

    [Fact]
    public void AClockTamperStopDuringTheOfflineSettlementIsNotSwallowed()
    {
        using var game = new GameHost();
        game.Seconds(1);
        game.Seed((Data.Soda, 3));
        game.Runtime.Pause(true);
        // Back by more than a day, with a save time further back still: the time away is settled and its
        // first write meets the watermark.
        var store = game.Host.Prefs;
        // Writes the save time past Profile, in the form the store keeps: the key name is
        // encrypted with the profile's password, and the value with the MD5 of that encrypted
        // name. It is done after the pause so that a save made on pausing cannot replace it.
        var name = B64X.Encrypt(nameof(Data.TimeSave), store.GetString(Profile.PasswordKey));
        store.SetString(name, B64X.Encrypt((TimeHelper.TimeSecondsUtc - 400000).ToString(System.Globalization.CultureInfo.InvariantCulture), Md5.Encode(name)));
        // The clock goes back 172800 s and the save time lies 400000 s back, so the game still
        // sees 227200 s away and starts to settle. The watermark, however, is now two days ahead,
        // beyond the one-day tolerance, so the first write throws.
        game.Host.Away(TimeSpan.FromDays(-2));
        game.Runtime.Pause(false);
        game.Frame();
        Assert.True(game.Engine.IsStopped);
        Assert.Equal(104, TimeCheckException.ErrorCode);
        // A "not settled" warning would mean the tamper exception had been treated as an ordinary
        // settlement failure.
        Assert.DoesNotContain(game.Host.Messages, m => m.Kind == LogKind.Warning && m.Text.Contains("not settled"));
    }

    /// <summary>
    /// Only reading the time fails; the zone still answers. The message text is what the tax test
    /// searches for in the log.
    /// </summary>
    private sealed class BrokenClock : IWallClock
    {
        public DateTime UtcNow => throw new InvalidOperationException("the clock is broken");
        public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;
    }
}
