namespace Tovarix.Game;

/// <summary>How the host wants the game started.</summary>
public sealed class GameOptions
{
    /// <summary>"English", "Russian" or "French" to override the system language; null follows the system.</summary>
    public string? Language { get; init; }

    /// <summary>The page shown first (0 to 7); null shows the main page.</summary>
    public int? StartPage { get; init; }

    /// <summary>Where reminders go; null keeps them in memory.</summary>
    public INotificationScheduler? Notifications { get; init; }

    /// <summary>Seconds of play between automatic saves; 0 saves only on pause and quit.</summary>
    public float AutoSaveSeconds { get; init; }

    /// <summary>
    /// Where the ad waterfalls and the house network's settings come from; null reads the services' table over
    /// the configuration file in the data folder, or the file alone without services.
    /// </summary>
    public IRemoteConfig? RemoteConfig { get; init; }

    /// <summary>Where analytics events go, in order; empty (the default) records nothing.</summary>
    public IReadOnlyList<IAnalyticsSink> Analytics { get; init; } = Array.Empty<IAnalyticsSink>();

    /// <summary>The cloud, leaderboard and achievement services; null leaves those buttons saying the services are offline.</summary>
    public IGameServicesBackend? Services { get; init; }

    /// <summary>This computer's name, which names its automatic cloud save; null takes the system's.</summary>
    public string? ComputerName { get; init; }

    /// <summary>Where the promotion list and the store pages are; null uses the local pages in the data folder.</summary>
    public PromotionLinks? Promotion { get; init; }

    /// <summary>Reads the promotion icons; null reads none (the built-in row still shows).</summary>
    public IImageCodec? ImageCodec { get; init; }

    /// <summary>The house ad network's settings; null runs the game without an ad network.</summary>
    public HouseAdSettings? HouseAds { get; init; }

    /// <summary>Where exported saves are written; null writes them into the data folder.</summary>
    public string? ExportFolder { get; init; }

    /// <summary>The build's third-party notices and where they are; null (a build without the file) lists none.</summary>
    public ThirdPartyNoticesFile? Notices { get; init; }

    /// <summary>Synthesise the long sounds on a worker thread soon after start instead of on first use.</summary>
    public bool PrepareSounds { get; init; }
}

/// <summary>The text of the notices file that came with the build, and its path as the player would open it.</summary>
public sealed record ThirdPartyNoticesFile(string Path, string Text);
