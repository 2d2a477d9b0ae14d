namespace Tovarix.Game;

// The player's main actions: a tap, the tax second and buying a level.
public sealed partial class Engine
{
    /// <summary>Every 2000th tax tick raises corruption by a point.</summary>
    public const long CorruptionSpeed = 2000;

    /// <summary>Every 400th tax tick lowers inflation by a point.</summary>
    public const long InflationSpeed = 400;

    /// <summary>Counted clicks beyond this earn nothing until the captcha is answered.</summary>
    public const int CaptchaMax = 5000;

    /// <summary>One tap of the theft button.</summary>
    public void Thief()
    {
        if (Profile.Get(Data.Inflation) == 100 || Clicks > CaptchaMax) return;
        var gain = Extensions.RoundToLong((Profile.Get(Data.Inflation) / -100.0 + 1) * CalcThiefSum());
        Profile.Inc(Data.Clicked, 1);
        Profile.Inc(Data.Balance, gain);
        Profile.Inc(Data.Produced, gain);
        if ((Profile.Get(Data.Clicked) + Profile.Get(Data.Printed)) % GetClicksPerInflation() == 0 && Profile.Get(Data.Inflation) <= 99)
            Profile.Inc(Data.Inflation, 1);
        UpdateState(false);
        ShowComment(Incomes.GetIncome(Data.Theft));
        CaptchaInc(1);
        if (!Runtime.ReducedMotion) foreach (var effect in TapEffect) effect.Play();
        TaskScheduler?.CreateTask(() =>
        {
            foreach (var effect in TapEffect) effect.Stop();
        }, Runtime.Clock.DeltaTime);
    }

    /// <summary>One tax second; reschedules itself for the next second.</summary>
    internal void CollectTax()
    {
        try
        {
            TaxTick();
        }
        catch (Exception e) when (e is not TimeCheckException)
        {
            // One bad value must not stop the income for the rest of the session.
            Runtime.Log.Exception(e);
        }
        TaskScheduler?.CreateTask(CollectTax, 1);
    }

    /// <summary>The work of one tax second, without the rescheduling.</summary>
    internal void TaxTick()
    {
        _tax++;
        var gain = Extensions.RoundToLong((Profile.Get(Data.Corruption) / -100.0 + 1) * CalcTaxSum(1));
        Profile.Inc(Data.Balance, gain);
        Profile.Inc(Data.TaxGained, gain);
        if (_tax % CorruptionSpeed == 0)
        {
            Profile.Inc(Data.Corruption, 1);
            Profile.Set(Data.Corruption, Math.Min(Profile.Get(Data.Corruption), GetMaxCorruption()));
            Profile.Set(Data.Corruption, Math.Max(Profile.Get(Data.Corruption), 0));
        }
        if (_tax % InflationSpeed == 0)
        {
            Profile.Inc(Data.Inflation, -1);
            Profile.Set(Data.Inflation, Math.Min(Profile.Get(Data.Inflation), 100));
            Profile.Set(Data.Inflation, Math.Max(Profile.Get(Data.Inflation), 0));
        }
        UpdateState(false);
    }

    /// <summary>Buys one level of an activity when it can be paid and is not at its limit.</summary>
    public void Buy(Data data)
    {
        var entry = CachedIncomes[data];
        if (entry.Price is null || Profile.Get(Data.Balance) < entry.Price.Value) return;
        if (entry.Limit >= 1 && Profile.Get(data) >= entry.Limit) return;
        if (SafeSum(CalcTheft(), entry.Thief.Value) < 0 || SafeSum(CalcTax(1), entry.Tax.Value) < 0 ||
            CalcTheftBonus() + entry.ThiefBonus < 0 || CalcTaxBonus() + entry.TaxBonus < 0) return;
        Profile.Inc(Data.Balance, -entry.Price.Value);
        Profile.Inc(data, 1);
        UpdateCachedIncomes();

        object[] args = Array.Empty<object>();
        if (data is Data.PriceRegulation or Data.Industrialization)
        {
            var n = (int)Profile.Get(data);
            var affected = IncomeAt(n - 1);
            var title = Runtime.Localization.Get("%" + affected.Data + "0%").Replace("\n", " ");
            args = new object[] { title };
        }
        ShowComment(entry, args);
        UpdateState(false);
        AudioPlayer?.PlayBuy();
    }

    /// <summary>A test action: doubles the balance.</summary>
    public void DoubleBalance()
    {
        var b = Profile.Get(Data.Balance);
        Profile.Inc(Data.Balance, b);
        Profile.Inc(Data.Produced, b);
        UpdateState(false);
    }
}
