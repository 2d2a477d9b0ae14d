namespace Tovarix.Game;

// Inflation and the printing press.
public sealed partial class Engine
{
    /// <summary>Taps' worth paid by one print run, and the clicks it counts.</summary>
    public const int MoneyMachineRate = 60;

    /// <summary>Seconds from a press to the payment, and the machine's cool-down.</summary>
    public const int MoneyMachineDelay = 6;

    private DateTime _time = DateTime.MinValue;

    public static int GetClicksPerInflation() => 400;

    /// <summary>Inflation at the end of the time away: a point less per 400 s, within 0 and 100.</summary>
    public static long CalcInflationOffline()
    {
        var x = Profile.Get(Data.Inflation) + TimeHelper.Elapsed(Profile.Get(Data.TimeSave), TimeHelper.TimeSecondsUtc) / -400.0;
        x = Math.Min(Math.Max(x, 0), 100);
        return Extensions.RoundToLong(x);
    }

    private bool MoneyMachineReady() => (TimeHelper.Now - _time).TotalSeconds >= MoneyMachineDelay;

    private void MoneyMachineUpdate()
    {
        var p = (float)(TimeHelper.Now - _time).TotalSeconds / MoneyMachineDelay;
        if (MoneyMachineLoader is not null) MoneyMachineLoader.FillAmount = p;
        if (MoneyMachineButton is not null) MoneyMachineButton.Enabled = p >= 1;
    }

    /// <summary>Starts a print run that pays 60 taps' worth after 6 seconds.</summary>
    public void PrintMoney()
    {
        if (!MoneyMachineReady() || Profile.Get(Data.Inflation) == 100 || Clicks > CaptchaMax) return;
        ShowComment("%PrintStarted%");
        TaskScheduler?.CreateTask(Print, MoneyMachineDelay);
        AudioPlayer?.PlayMoneyMachine();
        _time = TimeHelper.Now;
    }

    private void Print()
    {
        var perTap = Extensions.RoundToLong((Profile.Get(Data.Inflation) / -100.0 + 1) * CalcThiefSum());
        var prize = new Price(perTap * MoneyMachineRate);
        var message = string.Format(Extensions.Numbers, Runtime.Localization.Get("%Printed%"), prize.ShortString);
        Profile.Inc(Data.Balance, prize.Value);
        Profile.Inc(Data.Produced, prize.Value);
        for (var i = 1; i <= MoneyMachineRate; i++)
        {
            if ((i + Profile.Get(Data.Clicked) + Profile.Get(Data.Printed)) % GetClicksPerInflation() == 0 && Profile.Get(Data.Inflation) <= 99)
                Profile.Inc(Data.Inflation, 1);
        }
        Profile.Inc(Data.Printed, MoneyMachineRate);
        ShowComment(message);
        UpdateState(false);
        CaptchaInc(20);
    }

    /// <summary>Switches the action area between stealing and the printing press.</summary>
    public void SelectMoneyMachine()
    {
        ShowComment("%MoneyMachine1%");
        if (ActionButton is null) return;
        ActionButton.Switch(ActionButton.State == ActionButtonState.Theft ? ActionButtonState.Print : ActionButtonState.Theft);
    }
}
