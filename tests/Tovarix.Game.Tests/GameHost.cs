using System.Numerics;

namespace Tovarix.Game.Tests;

/// <summary>
/// A whole game in the headless host: a fresh profile, the game's clock tied to the host's wall clock,
/// and helpers to press what a player would press.
/// </summary>
public sealed class GameHost : IDisposable
{
    public static readonly DateTime DefaultStart = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public GameHost(DateTime? utcNow = null, string? dataDir = null, string? language = "English",
        SystemLanguage system = SystemLanguage.English, bool build = true, TimeZoneInfo? zone = null, int? startPage = null,
        IReadOnlyList<IAnalyticsSink>? analytics = null, PromotionLinks? promotion = null, IImageCodec? codec = null, int width = 540, int height = 960,
        HouseAdSettings? houseAds = null, IGameServicesBackend? services = null, ThirdPartyNoticesFile? notices = null)
    {
        ResetStatics();
        Host = new HeadlessHost(utcNow ?? DefaultStart, dataDir, system, width, height, zone);
        TimeHelper.Clock = Host.WallClock;
        Notifications = new RecordingNotificationScheduler();
        if (build)
            Engine = MainScene.Build(Host.Runtime, new GameOptions
            {
                Language = language, Notifications = Notifications, StartPage = startPage, Analytics = analytics ?? [],
                Promotion = promotion, ImageCodec = codec, HouseAds = houseAds, Services = services, Notices = notices,
            });
    }

    public HeadlessHost Host { get; }
    public Engine Engine { get; } = null!;
    public RecordingNotificationScheduler Notifications { get; }
    public Runtime Runtime => Host.Runtime;

    public void Frame(int count = 1) => Host.Frame(count);
    public void Seconds(double seconds) => Host.Seconds(seconds);

    public string Text(string objectName) => Host.Label(objectName).Text;
    public string Plain(string objectName) => Host.Label(objectName).PlainText;

    public GameObject Object(string name) => Host.Object(name);

    /// <summary>Clicks the object as a player would, and waits long enough for the next click to count.</summary>
    public void Click(string objectName) => Host.Click(Host.Object(objectName));

    public void Click(GameObject go) => Host.Click(go);

    public Vector2 ScreenPointOf(string objectName) => Host.ScreenPointOf(Host.Object(objectName));

    /// <summary>Leaves the game for a while: pause, the wall clock moves on, resume.</summary>
    public void Away(TimeSpan time)
    {
        Runtime.Pause(true);
        Host.Away(time);
        Runtime.Pause(false);
        Frame();
    }

    /// <summary>Every static of the game back to its start, and a network that never answers.</summary>
    public static void ResetStatics()
    {
        GameStatics.Reset();
        TimeHelper.NetworkTimeSource = () => throw new Exception("Connection unavilable");
    }

    /// <summary>Also fails the test that touched the scene or the progress off the frame's thread, even where a worker swallowed the error.</summary>
    public void Dispose()
    {
        var wrongThread = Runtime.FirstWrongThreadCall;
        Host.Dispose();
        ResetStatics();
        if (wrongThread is not null) throw new WrongThreadException(wrongThread);
    }
}
