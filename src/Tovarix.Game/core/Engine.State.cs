/*
 * Turns the stored profile into the figures on the screen. UpdateState works from top to bottom:
 * the buy buttons, net theft and tax, their parts, the plan, the statistics bar, and then the
 * mechanics that refresh their own widgets. Scene widgets left null are skipped, so a screen may
 * lack some of them. Engine.Load calls it only after storing the settled corruption and inflation,
 * because both cut the figures computed here.
 */
using System.Globalization;

namespace Tovarix.Game;

// The state tick, which recomputes and shows every figure.
public sealed partial class Engine
{
    /// <summary>
    /// Found on the first tick and kept; while none is found, every tick searches the children
    /// again.
    /// </summary>
    private ChristmasTree? _christmasTree;

    /// <summary>
    /// The state tick: recomputes every figure and shows it. Runs after every action, every tax second and
    /// every load; <paramref name="quick"/> (after a load) switches buttons at once instead of tweening.
    /// </summary>
    public void UpdateState(bool quick)
    {
        var influence = CalcInfluence();
        var balance = Profile.Get(Data.Balance);
        // Inactive buttons are skipped and catch up on the first tick that finds them active. All
        // get the same influence and balance, read once above.
        foreach (var button in BuyButtons)
            if (button.IsActiveAndEnabled) button.Refresh(influence, balance, Profile.Get(button.Data));

        var theft = CalcTheft();
        var theftBonus = CalcTheftBonus();
        // Inflation cuts the sum with its bonus: theft 10, bonus 4.5 and inflation 20 give 5.5 *
        // 10 * 0.8 = 44.
        var theftShown = Extensions.RoundToLong((theftBonus + 1) * theft * (1 - Profile.Get(Data.Inflation) / 100.0));
        var taxBase = CalcTax(1);
        var taxBonus = CalcTaxBonus();
        var taxShown = Extensions.RoundToLong((taxBonus + 1) * taxBase * (1 - Profile.Get(Data.Corruption) / 100.0));
        _theftShown = theftShown;
        _taxShown = taxShown;

        Balance?.SetLocalizedText("{0} %Rubles%", Extensions.ToPriceLong(balance));
        Influence?.SetText("{0}", influence.ToString(CultureInfo.InvariantCulture));
        var theftText = Extensions.ToPriceLong(theftShown);
        if (Theft.Length > 0) Theft[0].SetLocalizedText("{0} %Rubles%", theftText);
        if (Theft.Length > 1) Theft[1].SetLocalizedText("{0} %Rubles% %PerClick%", theftText);

        // Only a label: IncomeModel.Tax applies the same doubling, and doubles again while the
        // tree burns, so this number must not be multiplied into the tax.
        var multiplier = Profile.Get(Data.ChristmasTree) > TimeHelper.TimeSecondsUtc ? 4 : 2;
        var suffix = string.Format(CultureInfo.InvariantCulture, " (x{0})", multiplier);
        var taxText = Extensions.ToPriceLong(taxShown);
        if (Tax.Length > 0) Tax[0].SetLocalizedText("{0} %Rubles%" + suffix, taxText);
        if (Tax.Length > 1) Tax[1].SetLocalizedText("{0} %Rubles% %PerSecond%", taxText);

        ThiefBase?.SetLocalizedText("{0} %Rubles%", Extensions.ToPriceLong(theft));
        // The bonus is shown before inflation, so the parts can exceed the net theft: 10 and 45
        // here against 44 in the example above.
        ThiefBonus?.SetLocalizedText("{0} %Rubles% ({1}%)",
            Extensions.ToPriceLong(Extensions.RoundToLong(theftBonus * theft)), Percent(theftBonus));
        Inflation?.SetText(Profile.Get(Data.Inflation).ToString(CultureInfo.InvariantCulture) + "%");
        TaxBase?.SetLocalizedText("{0} %Rubles%" + suffix, Extensions.ToPriceLong(taxBase));
        TaxBonus?.SetLocalizedText("{0} %Rubles% ({1}%)",
            Extensions.ToPriceLong(Extensions.RoundToLong(taxBonus * taxBase)), Percent(taxBonus));
        Corruption?.SetText(Profile.Get(Data.Corruption).ToString(CultureInfo.InvariantCulture) + "%");

        var unlocked = Plan5Unlocked();
        // Called even while the plan is locked, because the progress sprite is filled in both
        // cases.
        var timer = GetPlan5Timer(out var progress);
        if (Plan5Button is not null)
        {
            var ready = unlocked && Plan5Ready();
            if (quick) Plan5Button.EnabledFast = ready;
            else Plan5Button.Enabled = ready;
        }
        if (Plan5Progress is not null) Plan5Progress.FillAmount = progress;
        if (unlocked)
        {
            Plan5Timer?.SetText(timer);
            Plan5Value?.SetLocalizedText("{0} %Rubles%", Extensions.ToPriceLong(CalcPlan5Total().Value));
        }
        else
        {
            Plan5Timer?.SetLocalizedText("%Plan5Locked%");
            Plan5Value?.SetLocalizedText("%Unavailable%");
        }

        var total = CalcTotal();
        Total?.SetLocalizedText("{0} %Rubles%", Extensions.ToPriceLong(total));
        // A total of 0 would make every share 0 / 0, which is NaN; the bars then keep their last
        // fill.
        if (total != 0 && Bar.Length >= 4)
        {
            // Dividing by a float keeps the fraction; long by long would cut every share below 1
            // to 0.
            var t = (float)total;
            Bar[0].FillAmount = Profile.Get(Data.Produced) / t;
            // The first three fills are running sums, so their order matters: shares of 0.5, 0.3
            // and 0.1 fill to 0.5, 0.8 and 0.9. The fourth holds the plans' share alone.
            Bar[1].FillAmount = Profile.Get(Data.TaxGained) / t + Bar[0].FillAmount;
            Bar[2].FillAmount = Profile.Get(Data.LottoGained) / t + Bar[1].FillAmount;
            Bar[3].FillAmount = Profile.Get(Data.Plan5Gained) / t;
        }
        // The plans' own bar appears with the first plan paid, not as an empty bar under its title.
        StatisticsView?.PlansRow.SetActive(Profile.Get(Data.Plan5Gained) > 0);

        LottoUpdate();
        ZombieTVUpdate();
        CorruptionUpdate(quick);
        (_christmasTree ??= GameObject.GetComponentInChildren<ChristmasTree>())?.UpdateChristmasTree();
        UpdateCaptchaLock();
        StatisticsUpdate();
    }

    /// <summary>
    /// A bonus fraction as a percentage with at most two decimals (450, 455.5): sums of single-precision
    /// steps would otherwise read 451.99999999999994 or 249.999999552965.
    /// </summary>
    private static string Percent(double fraction) => (fraction * 100).ToString("0.##", CultureInfo.InvariantCulture);
}
