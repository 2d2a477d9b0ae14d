using System.Globalization;

namespace Tovarix.Game;

/// <summary>
/// How the house network behaves: how often a request is filled, how long a load takes, and how long its
/// full-screen ads last. Tests set them; the operator can change the first three through the remote
/// configuration.
/// </summary>
public sealed class HouseAdSettings
{
    public const string FillRateKey = "HouseAds.FillRate";
    public const string LoadDelayMinKey = "HouseAds.LoadDelayMin";
    public const string LoadDelayMaxKey = "HouseAds.LoadDelayMax";

    // No load may take longer than this, whatever the configuration says.
    private const double MaxDelaySeconds = 120;

    /// <summary>The share of requests answered with an ad, 0 to 1; the others fail with "no fill".</summary>
    public double FillRate { get; set; } = 0.9;

    /// <summary>Seconds of game time a load takes, drawn between these two.</summary>
    public double LoadDelayMin { get; set; } = 1;

    public double LoadDelayMax { get; set; } = 3;

    /// <summary>Length of a rewarded video in seconds.</summary>
    public int RewardedSeconds { get; set; } = 15;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public int InterstitialCloseSeconds { get; set; } = 5;

    /// <summary>Takes the values the configuration has; a value that is not a number is ignored.</summary>
    public void Apply(IRemoteConfig config)
    {
        if (Read(config, FillRateKey) is { } fill) FillRate = Math.Clamp(fill, 0, 1);
        if (Read(config, LoadDelayMinKey) is { } min) LoadDelayMin = Math.Clamp(min, 0, MaxDelaySeconds);
        if (Read(config, LoadDelayMaxKey) is { } max) LoadDelayMax = Math.Clamp(max, 0, MaxDelaySeconds);
    }

    private static double? Read(IRemoteConfig config, string key) =>
        config.HasKey(key) && double.TryParse(config.GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) &&
        double.IsFinite(v) ? v : null;
}
