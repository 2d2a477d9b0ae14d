using System.Text;

namespace Tovarix.Game;

/// <summary>
/// The "while you were away" report: after a load that settled a while away, it lays the settlement's own
/// figures over the game until a click anywhere or Escape closes it. An absence that changed nothing opens nothing.
/// </summary>
public sealed class AwayPanel : Script, IPressHandler
{
    /// <summary>A shorter absence is settled all the same, but only the message line mentions it.</summary>
    public const long ShortestReported = 60;

    public Label? Duration;
    public Label? Tax;
    public Label? Corruption;
    public Label? Inflation;
    public Label? Finished;

    /// <summary>The report shown now, or null while the panel is closed.</summary>
    public AwayReport? Shown { get; private set; }

    public bool IsOpen => GameObject.ActiveSelf;

    public void Show(AwayReport report)
    {
        if (report.Seconds < ShortestReported || !report.HasNews) return;
        Shown = report;
        Duration?.SetLocalizedText(DurationText(report.Seconds));
        Tax?.SetLocalizedText("[green]+{0}[-] %Rubles%", Extensions.ToPriceLong(report.Tax));
        Corruption?.SetLocalizedText(Change(report.CorruptionBefore, report.CorruptionAfter), report.CorruptionBefore, report.CorruptionAfter);
        Inflation?.SetLocalizedText(Change(report.InflationBefore, report.InflationAfter), report.InflationBefore, report.InflationAfter);
        var finished = new List<string>();
        if (report.Plan5Finished) finished.Add("%Plan5Title%");
        if (report.LottoFinished) finished.Add("%LottoTitle%");
        if (report.ZombieTVFinished) finished.Add("%ZombieTVTitle%");
        Finished?.SetLocalizedText(finished.Count == 0 ? "%AwayNothingFinished%" : string.Join(", ", finished));
        GameObject.SetActive(true);
    }

    public void Close()
    {
        Shown = null;
        GameObject.SetActive(false);
    }

    /// <summary>A release anywhere on the shade closes the report.</summary>
    public void OnPress(bool down)
    {
        if (!down) Close();
    }

    // The arrow comes from the table, so the fonts hold it whatever the language.
    private static string Change(long before, long after) => before == after ? "%AwaySame%" : "%AwayChange%";

    /// <summary>Days, hours and minutes, the largest two that are not zero; seconds only under a minute.</summary>
    internal static string DurationText(long seconds)
    {
        var parts = new List<string>();
        var days = seconds / 86400;
        var hours = seconds % 86400 / 3600;
        var minutes = seconds % 3600 / 60;
        if (days > 0) parts.Add(days + " %UnitDays%");
        if (hours > 0) parts.Add(hours + " %UnitHours%");
        if (minutes > 0 && days == 0) parts.Add(minutes + " %UnitMinutes%");
        if (parts.Count == 0) parts.Add(seconds + " %UnitSeconds%");
        var text = new StringBuilder();
        foreach (var part in parts.Take(2)) text.Append(text.Length == 0 ? "" : " ").Append(part);
        return text.ToString();
    }
}
