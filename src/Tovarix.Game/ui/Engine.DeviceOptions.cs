using System.Globalization;

namespace Tovarix.Game;

// This computer's settings taking effect (volume, language, notation, text size, motion) and the new game.
public sealed partial class Engine
{
    /// <summary>This computer's settings; the scene opens the data folder's file before the engine wakes.</summary>
    public DeviceSettings DeviceSettings = new(new PreferenceStore());

    /// <summary>The options screen, opened from the settings page.</summary>
    public OptionsScreen? OptionsScreen;

    public void OpenOptions() => OptionsScreen?.Open();

    /// <summary>Puts every stored setting into effect; called once while the scene is built, and after each change.</summary>
    public void ApplyDisplaySettings()
    {
        Runtime.TextScale = DeviceSettings.TextSize / 100f;
        Runtime.ReducedMotion = DeviceSettings.ReducedMotion;
        Extensions.Notation = DeviceSettings.Notation;
        ApplyScaleNames();
        ApplyVolume();
        if (Enabled && GameObject.ActiveInHierarchy) UpdateState(false);
    }

    public void ApplyVolume()
    {
        if (AudioPlayer is not null) AudioPlayer.Volume = DeviceSettings.Volume / 100f;
    }

    /// <summary>Shows the game in <paramref name="language"/> at once, every text on the screen included, and keeps the choice.</summary>
    public void SelectLanguage(string language)
    {
        if (!Runtime.Localization.SelectLanguage(language)) return;
        LanguageOverride = language;
        DeviceSettings.Language = language;
        DeviceSettings.Save();
        ApplyScaleNames();
        Extensions.Relocalize(Scene);
        UpdateState(false);
        Scene.MarkChanged();
    }

    private void ApplyScaleNames()
    {
        Extensions.ScaleNames = Extensions.ScaleKeys.Select(key => Runtime.Localization.Get(key)).ToArray();
        Extensions.ScaleCulture = Runtime.Localization.Get(Languages.CultureKey);
    }

    /// <summary>What a new game would take away, as the confirmation names it: the treasury, the activities, the influence.</summary>
    public object[] LostByNewGame()
    {
        long levels = 0;
        foreach (var income in CachedIncomes.Values) levels += Math.Max(0, income.Level);
        return [new Price(Profile.Get(Data.Balance)).ShortString, levels, new Price(CalcInfluence()).ShortString];
    }

    /// <summary>
    /// Starts over: the save as it is now is kept as a dated copy in the data folder first, and when no copy can
    /// be made nothing is lost: the game goes on and says so.
    /// </summary>
    public void StartNewGame()
    {
        if (!Enabled) return;
        Save();
        var backup = BackUpSave();
        if (backup is null && Profile.Store.FilePath is not null)
        {
            ShowComment("%NewGameFailed%");
            return;
        }
        Profile.Store.DeleteAll();
        Profile.Clear();
        Profile.Load();
        UpdateCachedIncomes();
        Save();
        UpdateState(false);
        ShowHint(0);
        ShowComment("%NewGameStarted%", backup is null ? "" : Path.GetFileName(backup));
        ShowPage(0);
    }

    /// <summary>Copies the save to preferences.json.backup-DATE; null when there is no file or it cannot be copied.</summary>
    private string? BackUpSave()
    {
        var path = Profile.Store.FilePath;
        if (path is null || !File.Exists(path)) return null;
        var stamp = TimeHelper.Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{path}.backup-{stamp}";
        for (var n = 1; File.Exists(backup); n++) backup = $"{path}.backup-{stamp}-{n}";
        try
        {
            File.Copy(path, backup);
            return backup;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning($"Engine.StartNewGame: the save could not be copied to {backup}: {e.Message}");
            return null;
        }
    }
}
