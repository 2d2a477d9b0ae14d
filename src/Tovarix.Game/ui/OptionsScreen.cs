/*
 * The button handlers change a value, have the engine apply it, then call Refresh, which reads the
 * labels back from the settings and the localization table, so the screen keeps no copy of its
 * own. Notation, text size and motion are written and saved here, while language and automatic
 * cloud saves go through an engine method. A new game takes two steps: AskNewGame opens the
 * question, and ConfirmNewGame or CancelNewGame closes it. Engine must be set before Open, since
 * Refresh needs the settings.
 */
namespace Tovarix.Game;

/// <summary>
/// This computer's settings: volume, language, number notation, text size and reduced motion, each taking
/// effect at once and kept in <see cref="DeviceSettings"/>; and the new game, behind a confirmation that
/// names what is lost.
/// </summary>
public sealed class OptionsScreen : ServicesScreen
{
    public Engine? Engine;
    public VolumeSlider? Volume;
    public Label? VolumeValue;
    public Label? LanguageValue;
    public Label? NotationValue;
    public Label? TextSizeValue;
    public Label? MotionValue;
    public Label? AutoCloudValue;

    /// <summary>When the last automatic cloud save reached the services.</summary>
    public Label? AutoCloudReached;
    public GameObject? Confirmation;
    public Label? ConfirmationText;

    /// <summary>
    /// Throws without an engine, whereas the calls written with "Engine?." are silently skipped.
    /// </summary>
    private DeviceSettings Settings => Engine?.DeviceSettings ?? throw new InvalidOperationException("No engine.");

    public bool IsConfirming => Confirmation?.ActiveSelf == true;

    public void Open()
    {
        // A question left open from an earlier visit would make the first Close dismiss only the
        // question.
        Confirmation?.SetActive(false);
        Refresh();
        Show();
    }

    /// <summary>Closes the confirmation when it is open, else the screen.</summary>
    public override void Close()
    {
        if (IsConfirming)
        {
            CancelNewGame();
            return;
        }
        Hide();
    }

    /// <summary>From the slider, 0 to 100; written to the file when the drag ends.</summary>
    public void SetVolume(int percent, bool done)
    {
        Settings.Volume = percent;
        Engine?.ApplyVolume();
        ShowVolume();
        // A drag reports many values; each is applied and shown, but the file is written once, at
        // the end.
        if (done) Settings.Save();
    }

    public void NextLanguage()
    {
        Engine?.SelectLanguage(Languages.Next(Runtime.Localization.Language));
        Refresh();
    }

    public void NextNotation()
    {
        // The cast relies on the enum's values running from 0 without gaps: with three values, 2
        // becomes 3 % 3 = 0.
        Settings.Notation = (NumberNotation)(((int)Settings.Notation + 1) % Enum.GetValues<NumberNotation>().Length);
        Settings.Save();
        Engine?.ApplyDisplaySettings();
        Refresh();
    }

    public void NextTextSize()
    {
        var sizes = DeviceSettings.TextSizes;
        // A size missing from the list gives index -1, so the next one is the first entry; the
        // last entry wraps to the first too.
        Settings.TextSize = sizes[(Array.IndexOf(sizes, Settings.TextSize) + 1) % sizes.Length];
        Settings.Save();
        Engine?.ApplyDisplaySettings();
        Refresh();
    }

    public void ToggleMotion()
    {
        Settings.ReducedMotion = !Settings.ReducedMotion;
        Settings.Save();
        Engine?.ApplyDisplaySettings();
        Refresh();
    }

    public void ToggleAutoCloud()
    {
        Engine?.SetAutoCloudSaves(!Settings.AutoCloudSaves);
        Refresh();
    }

    public void AskNewGame()
    {
        // With no confirmation to show, nothing happens, so this path cannot start a new game
        // unasked.
        if (Engine is null || Confirmation is null) return;
        ConfirmationText?.SetLocalizedText("%NewGameConfirm%", Engine.LostByNewGame());
        Confirmation.SetActive(true);
        Scene.MarkChanged();
    }

    public void ConfirmNewGame()
    {
        Confirmation?.SetActive(false);
        Hide();
        Engine?.StartNewGame();
    }

    public void CancelNewGame()
    {
        Confirmation?.SetActive(false);
        Scene.MarkChanged();
    }

    private void Refresh()
    {
        ShowVolume();
        var table = Runtime.Localization;
        // A language without a name in the table is shown by its own identifier.
        LanguageValue?.SetText(table.Get(Languages.NameKey, table.Language) ?? table.Language);
        // The amount 1234567 goes into the text as a sample, so NextNotation applies the setting
        // before it refreshes.
        NotationValue?.SetLocalizedText(Settings.Notation switch
        {
            NumberNotation.Scientific => "%NotationScientific%",
            NumberNotation.Names => "%NotationNames%",
            _ => "%NotationThousands%",
        }, new Price(1234567).ShortString);
        TextSizeValue?.SetText(Settings.TextSize.ToString(Extensions.Numbers) + " %");
        MotionValue?.SetLocalizedText(Settings.ReducedMotion ? "%MotionReduced%" : "%MotionFull%");
        AutoCloudValue?.SetLocalizedText(Settings.AutoCloudSaves ? "%AutoCloudOn%" : "%AutoCloudOff%");
        // Zero or less counts as never reached; any later stamp is formatted by ProfileTime.
        var reached = Settings.AutoCloudReached;
        string Say(string key) => Engine?.Archive(key) ?? key;
        if (reached > 0) AutoCloudReached?.SetLocalizedText(Say("%AutoCloudReached%"), ProfileTime(reached));
        else AutoCloudReached?.SetLocalizedText(Say("%AutoCloudNever%"));
    }

    private void ShowVolume()
    {
        Volume?.Show(Settings.Volume);
        VolumeValue?.SetText(Settings.Volume.ToString(Extensions.Numbers) + " %");
    }
}
