namespace Tovarix.Game;

// Corruption: its growth while away, the tax it skims, and repression.
public sealed partial class Engine
{
    public static int GetMaxCorruption() => 30;

    /// <summary>Removes up to 5 points of corruption, each turned into 2 points of repression.</summary>
    public void FightCorruption()
    {
        if (Profile.Get(Data.Corruption) <= 0) return;
        var amount = (int)Math.Max(0, Math.Min(Profile.Get(Data.Corruption), 5));
        Profile.Inc(Data.Corruption, -amount);
        Profile.Inc(Data.Repression, 2 * amount);
        ShowComment(Incomes.GetIncome(Data.Corruption));
        UpdateState(false);
        AudioPlayer?.PlaySpecial();
    }

    private void CorruptionUpdate(bool quick)
    {
        if (CorruptionButton is null) return;
        var corruption = Profile.Get(Data.Corruption);
        if (quick) CorruptionButton.EnabledFast = corruption > 0;
        else if (corruption > 0 && !CorruptionButton.Enabled) CorruptionButton.Enabled = true;
        else if (corruption <= 0 && CorruptionButton.Enabled) CorruptionButton.Enabled = false;
    }

    /// <summary>Corruption reached at the end of the time away: a point per 2000 s, within 0 and the ceiling.</summary>
    public static long CalcCorruptionOffline()
    {
        var elapsed = TimeHelper.Elapsed(Profile.Get(Data.TimeSave), TimeHelper.TimeSecondsUtc);
        var x = elapsed / 2000.0 + Profile.Get(Data.Corruption);
        x = Math.Max(Math.Min(x, GetMaxCorruption()), 0);
        return Extensions.RoundToLong(x);
    }

    /// <summary>
    /// Tax earned between <paramref name="t0"/> and <paramref name="t1"/> net of corruption. At the ceiling the
    /// whole time is charged at the ceiling rate (in single precision, as saved balances were computed);
    /// otherwise at half of the corruption gained during the time.
    /// </summary>
    public static long CalcRollbackOffline(long t0, long t1, long c0, long c1, long r, int cmax)
    {
        double x;
        if (c1 == cmax)
            x = (1f - cmax / 100f) * (float)r * (float)TimeHelper.Elapsed(t0, t1);
        else
            x = (1 + ((c1 - c0) / 100.0) * -0.5) * r * TimeHelper.Elapsed(t0, t1);
        return Extensions.RoundToLong(Math.Round(x, MidpointRounding.ToEven));
    }
}
