/*
 * Pays out the lottery, a watched video and the anthem, and keeps the lottery and television cards
 * in step with their timers. Lottery and television each store the start of their wait in the
 * profile as UTC seconds, and the time left is worked out from it, so a wait also runs while the
 * game is closed. Each payout credits the balance and one of the totals CalcTotal reads, so it
 * also raises later five-year plans. PlayLotto checks its own wait; WatchZombieTV and HymnListened
 * pay on every call, so the caller decides when a reward is due.
 */
namespace Tovarix.Game;

// Timed rewards: the hourly lottery, the zombie television and the anthem.
public sealed partial class Engine
{
    public const int LottoTimeout = 3600;
    public const int ZombieTVTimeout = 300;

    /// <summary>The cards' pictures; the main page's builder hands them over.</summary>
    public RewardCardsView? RewardCards;

    /// <summary>The hourly draw: about half the draws win 100 to 12500 taps' worth.</summary>
    public void PlayLotto()
    {
        var now = TimeHelper.TimeSecondsUtc;
        if (TimeHelper.Elapsed(Profile.Get(Data.LottoTime), now) <= LottoTimeout) return;
        string message;
        object[] args;
        if (CRandom.Chance(0.5f))
        {
            var i = 1;
            // Each further success raises the tier, capped at 4: a winning draw ends at tier 1, 2,
            // 3 or 4 with odds 1/2, 1/4, 1/8 and 1/8.
            while (CRandom.Chance(0.5f))
            {
                i++;
                if (i >= 4) break;
            }
            // Tiers 1 to 4 pay 100, 500, 2500 and 12500 taps; tier 3 is 5^2 * 100.
            var prize = new Price(Math.Pow(5, i - 1) * (CalcThiefSum() * 100));
            Runtime.Log.Info($"Engine.PlayLotto: prize {prize.Value}");
            Profile.Inc(Data.Balance, prize.Value);
            Profile.Inc(Data.LottoGained, prize.Value);
            Profile.Inc(Data.LottoWins, 1);
            message = "%LottoSuccess%";
            args = new object[] { i + 2, prize.ShortString };
        }
        else
        {
            message = "%LottoFail%";
            args = Array.Empty<object>();
        }
        ShowComment(message, args);
        Profile.Set(Data.LottoTime, now);
        AudioPlayer?.PlaySpecial();
        UpdateState(false);
    }

    private void LottoUpdate()
    {
        // The same strict comparison as in PlayLotto, so the button is enabled only when a draw
        // would be accepted: at 3600 s it is still off, at 3601 s on.
        if (TimeHelper.Elapsed(Profile.Get(Data.LottoTime), TimeHelper.TimeSecondsUtc) > LottoTimeout)
        {
            if (LottoButton is not null) LottoButton.Enabled = true;
            RewardCardsView.ShowReady(RewardCards?.LottoIcon, LottoTimer, "%LottoPlay%");
        }
        else
        {
            if (LottoButton is not null) LottoButton.Enabled = false;
            var timer = GetLottoTimer(out var progress);
            RewardCardsView.ShowWaiting(RewardCards?.LottoIcon, LottoTimer, timer);
            if (LottoProgress is not null) LottoProgress.FillAmount = progress;
        }
    }

    public static string? GetLottoTimer(out float progress) =>
        TimerText(TimeHelper.Remaining(Profile.Get(Data.LottoTime), LottoTimeout), LottoTimeout, out progress);

    public static string? GetZombieTVTimer(out float progress) =>
        TimerText(TimeHelper.Remaining(Profile.Get(Data.ZombieTVTime), ZombieTVTimeout), ZombieTVTimeout, out progress);

    /// <summary>
    /// Padded to three characters, so the text keeps its length as the dots change.
    /// </summary>
    private static readonly string[] WaitingDots = { ".  ", ".. ", "..." };

    private void ZombieTVUpdate()
    {
        if (Ads.IsReady())
        {
            var timer = GetZombieTVTimer(out var progress);
            // A null timer means no time is left, so the button opens at exactly 300 s.
            if (ZombieTVButton is not null) ZombieTVButton.Enabled = timer is null;
            if (timer is null) RewardCardsView.ShowReady(RewardCards?.ZombieTVIcon, ZombieTVTimer, "%ZombieTVWatch%");
            else RewardCardsView.ShowWaiting(RewardCards?.ZombieTVIcon, ZombieTVTimer, timer);
            if (ZombieTVProgress is not null) ZombieTVProgress.FillAmount = progress;
        }
        else
        {
            if (ZombieTVButton is not null) ZombieTVButton.Enabled = false;
            // With no ad network at all (--no-ads) no broadcast will ever come: say so rather than wait for ever.
            if (AdManager.Instance is not { Adapters.Count: > 0 })
            {
                RewardCardsView.ShowWaiting(RewardCards?.ZombieTVIcon, ZombieTVTimer, null);
                // Set after ShowWaiting, which is handed the same label, so that this text is the
                // one that stays.
                ZombieTVTimer?.SetLocalizedText("%ZombieTVNoBroadcasts%");
            }
            else RewardCardsView.ShowWaiting(RewardCards?.ZombieTVIcon, ZombieTVTimer, WaitingDots[(int)(Runtime.Clock.RealTime % 3)]);
        }
    }

    /// <summary>The television's reward after a watched video: half a plan or 1000 taps, whichever is more.</summary>
    public void WatchZombieTV()
    {
        // Both amounts are compared in single precision, so a large prize keeps only about seven
        // significant digits.
        var a = (float)CalcPlan5Total().Value * 0.5f;
        var b = (float)(CalcThiefSum() * 1000);
        var prize = new Price(Math.Max(a, b));
        Profile.Inc(Data.Balance, prize.Value);
        Profile.Inc(Data.Produced, prize.Value);
        Profile.Set(Data.ZombieTVTime, TimeHelper.TimeSecondsUtc);
        AudioPlayer?.PlaySpecial();
        ShowComment("%ZombieTVFinished%", prize.ShortString);
        UpdateState(false);
    }

    /// <summary>The anthem heard to its end pays 250 taps, at least 100000, counted as tax.</summary>
    public void HymnListened()
    {
        // The floor applies while a tap is worth less than 400: at 300 a tap, 75000 becomes
        // 100000.
        var reward = Math.Max(100000, CalcThiefSum() * 250);
        Profile.Inc(Data.Balance, reward);
        Profile.Inc(Data.TaxGained, reward);
        UpdateState(false);
        ShowComment("%Hymn%", new Price(reward).ShortString);
        AudioPlayer?.PlayBuy();
    }
}
