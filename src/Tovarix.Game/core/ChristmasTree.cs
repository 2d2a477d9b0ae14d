using System.Globalization;

namespace Tovarix.Game;

/// <summary>
/// The New-Year tree: decorating it doubles tax for two hours. The event is off, so its button is hidden;
/// its doubling and display stay live because saved profiles may still hold a running doubling.
/// </summary>
public sealed class ChristmasTree : Script
{
    public const int ChristmasTreeBonus = 2;
    public const int ChristmasTreeDurationSeconds = 7200;

    public static bool ChristmasTreeEvent => false;

    public Engine? Engine;
    public GameButton? ChristmasTreeButton;
    public Sprite? ChristmasTreeProgress;
    public Label? ChristmasTreeTimer;

    protected override void Awake() => ChristmasTreeButton?.GameObject.Parent?.SetActive(ChristmasTreeEvent);

    public void CreateChristmasTree()
    {
        Profile.Set(Data.ChristmasTree, TimeHelper.TimeSecondsUtc + ChristmasTreeDurationSeconds);
        Engine?.AudioPlayer?.PlaySpecial();
        Engine?.UpdateState(false);
        Engine?.ShowComment("%ChristmasTree1%");
    }

    public void UpdateChristmasTree()
    {
        var remaining = Math.Max(0, TimeHelper.Remaining(Profile.Get(Data.ChristmasTree), 0));
        if (ChristmasTreeButton is not null) ChristmasTreeButton.Enabled = remaining == 0;
        if (ChristmasTreeProgress is not null)
            ChristmasTreeProgress.FillAmount = remaining > 0 ? Math.Max(0, 1 - remaining / (float)ChristmasTreeDurationSeconds) : 0;
        ChristmasTreeTimer?.SetText(remaining > 0 ? DurationText(remaining) : "");
    }

    /// <summary>"hh:mm:ss", with the days and a full stop first from one day on.</summary>
    internal static string DurationText(long seconds)
    {
        // Whole-number arithmetic: a stored end far in the future is more seconds than a TimeSpan holds.
        seconds = Math.Max(0, seconds);
        long days = seconds / 86400, hours = seconds % 86400 / 3600, minutes = seconds % 3600 / 60;
        return days > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}.{1:D2}:{2:D2}:{3:D2}", days, hours, minutes, seconds % 60)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", hours, minutes, seconds % 60);
    }
}
