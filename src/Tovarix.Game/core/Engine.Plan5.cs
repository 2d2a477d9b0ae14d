using System.Globalization;

namespace Tovarix.Game;

// The five-year plan, and the timer text it shares with the lottery and the television.
public sealed partial class Engine
{
    /// <summary>The base waiting time between plans: 4 hours.</summary>
    public const int Plan5TimeoutSeconds = 14400;

    private static bool Plan5Unlocked() => CalcInfluence() > 4000 || Settings.Debug;

    private static bool Plan5Ready() => CalcPlan5Timeout() < TimeHelper.Elapsed(Profile.Get(Data.TimePlan5), TimeHelper.TimeSecondsUtc);

    /// <summary>The waiting time in seconds: 5 minutes less per level of the time upgrade.</summary>
    public static int CalcPlan5Timeout() => Settings.Debug ? 2 : (int)(Plan5TimeoutSeconds - 300 * Profile.Get(Data.Plan5Time));

    /// <summary>The bonus in whole percent: 5 per level of the bonus upgrade.</summary>
    public static long CalcPlan5Bonus() => 5 * Profile.Get(Data.Plan5Level);

    /// <summary>What the plan pays now: 0.5 % of all money ever made, damped above 10^12 and 10^15, plus the bonus.</summary>
    public static Price CalcPlan5Total()
    {
        try
        {
            var b = CalcTotal() * 0.005;
            if (b > MaxPlan51) b = (b - MaxPlan51) * 0.5 + MaxPlan51;
            if (b > MaxPlan52) b = (b - MaxPlan52) * 0.25 + MaxPlan52;
            var c = CalcPlan5Bonus();
            return new Price(b + b * c / 100);
        }
        catch (OverflowException)
        {
            return new Price(9.223372036854776e18);
        }
    }

    /// <summary>The time left as "h:mm:ss", or null when the plan is due.</summary>
    public static string? GetPlan5Timer(out float progress)
    {
        var timeout = CalcPlan5Timeout();
        var remaining = TimeHelper.Remaining(Profile.Get(Data.TimePlan5), timeout);
        return TimerText(remaining, timeout, out progress);
    }

    /// <summary>The shared timer text of the plan, lottery and television.</summary>
    internal static string? TimerText(long remaining, long period, out float progress)
    {
        if (remaining <= 0)
        {
            progress = 0;
            return null;
        }
        // A start stored in the future leaves more than a period: the bar stays empty.
        progress = Math.Max(0, 1 - remaining / (float)period);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}", remaining / 3600, remaining % 3600 / 60, remaining % 60);
    }

    /// <summary>Collects the plan when it is unlocked and due.</summary>
    public void GetPlan5()
    {
        if (!Plan5Unlocked() || !Plan5Ready()) return;
        Profile.Set(Data.TimePlan5, TimeHelper.TimeSecondsUtc);
        var bonus = CalcPlan5Bonus();
        var prize = CalcPlan5Total();
        var message = string.Format(Extensions.Numbers, Runtime.Localization.Get("%Plan5Completed%"),
            prize.ShortString, bonus, GetPlan5Timer(out _));
        Profile.Inc(Data.Balance, prize.Value);
        Profile.Inc(Data.Plan5Gained, prize.Value);
        Profile.Inc(Data.Plan5Count, 1);
        UpdateState(false);
        ShowComment(message);
        AudioPlayer?.PlaySpecial();
    }
}
