using System.Globalization;

namespace Tovarix.Services.Admin;

/// <summary>
/// The remote configuration the game reads, key by key, and what each accepts. The console refuses any other
/// key and any value the game would misread, saying why.
/// </summary>
public static class RemoteConfigRules
{
    /// <summary>The ad networks the game has adapters for, as the waterfalls name them.</summary>
    public static readonly IReadOnlyList<string> Providers = ["AdMob", "IronSource", "YandexAds"];

    // The game's names for them; a test of the game's checks that both agree.
    public const string FillRateKey = "HouseAds.FillRate";
    public const string LoadDelayMinKey = "HouseAds.LoadDelayMin";
    public const string LoadDelayMaxKey = "HouseAds.LoadDelayMax";

    public static readonly IReadOnlyList<string> Keys =
    [
        "AdManager.Waterfall.Interstitial", "AdManager.Waterfall.Rewarded", "AdManager.Waterfall.Banner",
        FillRateKey, LoadDelayMinKey, LoadDelayMaxKey,
    ];

    /// <summary>The longest load delay the game accepts, in seconds.</summary>
    public const double MaxDelaySeconds = 120;

    /// <summary>
    /// Checks a whole edit: every key known and every value sound, and the delays in order. An empty value
    /// removes the key (the game then uses its default). Answers the reasons, empty when all is well.
    /// </summary>
    public static IReadOnlyList<string> Problems(IReadOnlyDictionary<string, string> values)
    {
        var problems = new List<string>();
        foreach (var (key, value) in values)
        {
            if (!Keys.Contains(key)) problems.Add($"{key}: not a key the game reads.");
            else if (value.Length > 0 && Problem(key, value) is { } problem) problems.Add($"{key}: {problem}");
        }
        if (Number(values, LoadDelayMinKey) is { } min && Number(values, LoadDelayMaxKey) is { } max && min > max)
            problems.Add($"{LoadDelayMinKey}: longer than {LoadDelayMaxKey}.");
        return problems;
    }

    private static string? Problem(string key, string value)
    {
        if (key.StartsWith("AdManager.Waterfall.", StringComparison.Ordinal))
        {
            // The game splits at every comma as written, so spaces and empty places would become names.
            var names = value.Split(',');
            if (names.FirstOrDefault(n => !Providers.Contains(n)) is { } unknown)
                return $"\"{unknown}\" is not one of {string.Join(", ", Providers)} (commas only, no spaces).";
            if (names.Distinct().Count() != names.Length) return "a network is named twice.";
            return null;
        }
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number))
            return $"\"{value}\" is not a number (write 0.5, not 0,5).";
        return key == FillRateKey
            ? number is < 0 or > 1 ? "the fill rate is between 0 and 1." : null
            : number is < 0 or > MaxDelaySeconds ? $"a delay is between 0 and {MaxDelaySeconds} seconds." : null;
    }

    private static double? Number(IReadOnlyDictionary<string, string> values, string key) =>
        values.TryGetValue(key, out var text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : null;
}
