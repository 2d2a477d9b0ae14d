namespace Tovarix.Services;

/// <summary>
/// The server's settings, read from the command line (--database FILE, --rate-limit 120 …), the environment
/// (TOVARIX_DATABASE, TOVARIX_RATE_LIMIT …) or appsettings.json in the working folder.
/// </summary>
public sealed class ServicesOptions
{
    /// <summary>The settings in <paramref name="configuration"/>, the defaults for those it lacks.</summary>
    public static ServicesOptions Read(IConfiguration configuration)
    {
        var options = new ServicesOptions();
        options.Database = Value("database") ?? options.Database;
        options.RateLimit = Number("rate-limit", options.RateLimit);
        options.AddressRateLimit = Number("address-rate-limit", options.AddressRateLimit);
        options.SignInLimit = Number("sign-in-limit", options.SignInLimit);
        options.PromotionList = Value("promotion-list") ?? options.PromotionList;
        options.DatabasePool = Number("database-pool", options.DatabasePool);
        if (Value("metrics-allow") is { } allowed) options.MetricsAllow = Metrics.AddressRanges.Parse(allowed);
        options.LogFormat = Value("log-format") switch
        {
            null => options.LogFormat,
            "text" => LogFormat.Text,
            "json" => LogFormat.Json,
            var other => throw new ArgumentException($"--log-format is text or json, not \"{other}\"."),
        };
        options.Ipv6PrefixLength = Number("ipv6-prefix-length", options.Ipv6PrefixLength, 128);
        // Days become time spans taken from today: a century keeps them far inside what a date can hold.
        options.TokenExpiryDays = Number("token-expiry-days", options.TokenExpiryDays, MaxDays);
        options.AnalyticsEventsPerDay = Number("analytics-events-per-day", options.AnalyticsEventsPerDay);
        options.AnalyticsBytesPerDay = Number("analytics-bytes-per-day", options.AnalyticsBytesPerDay);
        options.AnalyticsRetentionDays = Number("analytics-retention-days", options.AnalyticsRetentionDays, MaxDays);
        options.AnalyticsMaxMegabytes = Number("analytics-max-megabytes", options.AnalyticsMaxMegabytes);
        return options;

        // The command line spells a name with dashes, the environment with underscores.
        string? Value(string name) => configuration[name] ?? configuration[name.Replace('-', '_')];

        int Number(string name, int fallback, int max = int.MaxValue)
        {
            var text = Value(name);
            if (text is null) return fallback;
            if (int.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0 && n <= max) return n;
            var range = max == int.MaxValue ? "above 0" : $"from 1 to {max}";
            throw new ArgumentException($"--{name} wants a whole number {range}, not \"{text}\".");
        }
    }

    /// <summary>The most days a period setting may give.</summary>
    public const int MaxDays = 36500;

    /// <summary>A SQLite file, or a PostgreSQL connection string ("Host=…;Database=…;Username=…").</summary>
    public string Database { get; set; } = "tovarix-services.db";

    /// <summary>Requests a minute that one player may make.</summary>
    public int RateLimit { get; set; } = 120;

    /// <summary>Requests a minute from one network address, whoever signs them.</summary>
    public int AddressRateLimit { get; set; } = 600;

    /// <summary>
    /// The promotion list the games download, a JSON file the operator edits (it is created with the maker's
    /// four other games when missing). Addresses in it may be relative to /promotion/list.json.
    /// </summary>
    public string PromotionList { get; set; } = "promotion-list.json";

    /// <summary>
    /// The most PostgreSQL connections this instance opens. Instances × pool must stay below the server's
    /// max_connections (100 by default), less what other clients need.
    /// </summary>
    public int DatabasePool { get; set; } = Storage.ServicesDatabase.DefaultPoolSize;

    /// <summary>Who may read /metrics: addresses and ranges (default this computer only).</summary>
    public Metrics.AddressRanges MetricsAllow { get; set; } = Metrics.AddressRanges.Parse("127.0.0.0/8,::1");

    /// <summary>The console log: lines for a person, or one JSON object a line for journald and log shippers.</summary>
    public LogFormat LogFormat { get; set; } = LogFormat.Text;

    /// <summary>New players an hour from one network address.</summary>
    public int SignInLimit { get; set; } = 20;

    /// <summary>
    /// How many leading bits of an IPv6 address count as one network address for the rate limits and the
    /// analytics quota: a household or a server is usually given a whole /64, so its addresses share a limit.
    /// </summary>
    public int Ipv6PrefixLength { get; set; } = 64;

    /// <summary>Days a token may go unused before it stops working.</summary>
    public int TokenExpiryDays { get; set; } = 365;

    /// <summary>Analytics events one network address may store in a day (UTC).</summary>
    public int AnalyticsEventsPerDay { get; set; } = 2000;

    /// <summary>Bytes of analytics events (names and parameters) one network address may store in a day (UTC).</summary>
    public int AnalyticsBytesPerDay { get; set; } = 2 * 1024 * 1024;

    /// <summary>Days an analytics event is kept after it arrived.</summary>
    public int AnalyticsRetentionDays { get; set; } = 90;

    /// <summary>The most the stored analytics events may take, in MiB; past it the oldest go first.</summary>
    public int AnalyticsMaxMegabytes { get; set; } = 1024;
}

public enum LogFormat
{
    Text,
    Json,
}
