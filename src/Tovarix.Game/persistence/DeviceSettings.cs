namespace Tovarix.Game;

/// <summary>How money amounts are written.</summary>
public enum NumberNotation
{
    /// <summary>One "k" per factor of 1000: 7.5k, 1.2kk.</summary>
    Thousands = 0,

    /// <summary>Mantissa and power of ten: 1.23e12.</summary>
    Scientific = 1,

    /// <summary>The scale's word in the player's language: 1.23 trillion.</summary>
    Names = 2,
}

/// <summary>
/// What belongs to this computer rather than to the game in progress: the volume, the language, how numbers
/// and texts look, reduced motion, the ads consent and the automatic cloud saves. Kept in <see cref="FileName"/> in the data folder
/// (through a <see cref="PreferenceStore"/>, so the file is written atomically and an unreadable one is set
/// aside), never in the save, so a cloud load, which replaces the save, forgets none of it.
/// </summary>
public sealed class DeviceSettings
{
    public const string FileName = "settings.json";

    public static readonly int[] TextSizes = [100, 125, 150];

    private const string VolumeKey = "Volume";
    private const string LanguageKey = "Language";
    private const string NotationKey = "Notation";
    private const string TextSizeKey = "TextSize";
    private const string ReducedMotionKey = "ReducedMotion";
    private const string ConsentKey = "AdsConsent";
    private const string AutoCloudKey = "AutoCloudSaves";
    private const string AutoCloudReachedKey = "AutoCloudReached";
    private const string AutoCloudSavedKey = "AutoCloudSaved";
    private const string AutoCloudDeclinedKey = "AutoCloudDeclined";
    private const string AutoCloudNameKey = "AutoCloudName";

    private readonly PreferenceStore _store;
    private readonly DebugLog? _log;

    public DeviceSettings(PreferenceStore store, DebugLog? log = null)
    {
        _store = store;
        _log = log;
    }

    /// <summary>The settings of the data folder; an in-memory set when there is none.</summary>
    public static DeviceSettings Open(string? dataFolder, DebugLog? log)
    {
        var path = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FileName);
        return new DeviceSettings(new PreferenceStore(path, log), log);
    }

    /// <summary>True when the file existed but could not be read (it is kept aside as a dated copy).</summary>
    public bool LoadFailed => _store.LoadFailed;

    /// <summary>Volume of every sound, 0 to 100 %.</summary>
    public int Volume
    {
        get => Math.Clamp(_store.GetInt(VolumeKey, 100), 0, 100);
        set => _store.SetInt(VolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>The language the player chose, or null to follow the system's.</summary>
    public string? Language
    {
        get => _store.HasKey(LanguageKey) ? _store.GetString(LanguageKey) : null;
        set
        {
            if (value is null) _store.DeleteKey(LanguageKey);
            else _store.SetString(LanguageKey, value);
        }
    }

    public NumberNotation Notation
    {
        get => _store.GetInt(NotationKey) is var n && Enum.IsDefined((NumberNotation)n) ? (NumberNotation)n : NumberNotation.Thousands;
        set => _store.SetInt(NotationKey, (int)value);
    }

    /// <summary>Text size in per cent, one of <see cref="TextSizes"/>.</summary>
    public int TextSize
    {
        get => _store.GetInt(TextSizeKey, 100) is var s && TextSizes.Contains(s) ? s : 100;
        set => _store.SetInt(TextSizeKey, TextSizes.Contains(value) ? value : 100);
    }

    public bool ReducedMotion
    {
        get => _store.GetInt(ReducedMotionKey) == 1;
        set => _store.SetInt(ReducedMotionKey, value ? 1 : 0);
    }

    /// <summary>The answer to the ads question: true, false, or null while it was never asked.</summary>
    public bool? AdsConsent
    {
        get => _store.HasKey(ConsentKey) ? _store.GetInt(ConsentKey) == 1 : null;
        set
        {
            if (value is null) _store.DeleteKey(ConsentKey);
            else _store.SetInt(ConsentKey, value.Value ? 1 : 0);
        }
    }

    /// <summary>Whether the game cloud-saves by itself (on by default).</summary>
    public bool AutoCloudSaves
    {
        get => _store.GetInt(AutoCloudKey, 1) != 0;
        set => _store.SetInt(AutoCloudKey, value ? 1 : 0);
    }

    /// <summary>When an automatic cloud save last reached the services (UTC seconds), 0 while none has.</summary>
    public long AutoCloudReached
    {
        get => _store.HasKey(AutoCloudReachedKey) && long.TryParse(_store.GetString(AutoCloudReachedKey), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var seconds) ? seconds : 0;
        set => _store.SetString(AutoCloudReachedKey, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The fingerprint of the progress the last automatic save sent, so an unchanged game is not sent again.</summary>
    public string AutoCloudSaved
    {
        get => _store.HasKey(AutoCloudSavedKey) ? _store.GetString(AutoCloudSavedKey) : "";
        set => _store.SetString(AutoCloudSavedKey, value);
    }

    /// <summary>The name this computer's automatic saved game goes under, chosen once; empty until then.</summary>
    public string AutoCloudName
    {
        get => _store.HasKey(AutoCloudNameKey) ? _store.GetString(AutoCloudNameKey) : "";
        set => _store.SetString(AutoCloudNameKey, value);
    }

    /// <summary>The version of the services' game the player chose not to continue, so it is not offered again.</summary>
    public string AutoCloudDeclined
    {
        get => _store.HasKey(AutoCloudDeclinedKey) ? _store.GetString(AutoCloudDeclinedKey) : "";
        set => _store.SetString(AutoCloudDeclinedKey, value);
    }

    /// <summary>
    /// Takes over an answer that older versions kept in the save, so no player is asked again, and removes it
    /// from the save, where a cloud load would lose it.
    /// </summary>
    public void MigrateConsent(PreferenceStore save)
    {
        if (!save.HasKey(HouseAdMobSdk.ConsentKey)) return;
        if (AdsConsent is null) AdsConsent = save.GetInt(HouseAdMobSdk.ConsentKey) == 1;
        // Left in the save until this file holds it, so a failed write asks nobody again either.
        if (Save()) save.DeleteKey(HouseAdMobSdk.ConsentKey);
    }

    /// <summary>Writes the file; a failure is logged and the settings stay in effect for this run.</summary>
    public bool Save()
    {
        try
        {
            _store.Save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"DeviceSettings: {DeviceSettings.FileName} could not be written: {e.Message}");
            return false;
        }
    }
}
