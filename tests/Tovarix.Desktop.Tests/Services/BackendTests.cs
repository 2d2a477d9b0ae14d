/*
 * Holds one set of tests that runs against two backends: the services built into the game and the
 * HTTP client with a real server. The abstract class has the shared tests, and xUnit runs them
 * once for each derived class, which supplies the backend, the way in for analytics and a look
 * into the event store. Opening a second backend on the same folder plays a restart of the same
 * computer, since the token lies there. Each derived class adds tests for what only its own
 * backend does.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using System.Text;
using Tovarix.Desktop.Services;
using Tovarix.Desktop.Tests.Notifications;
using Tovarix.Game;
using Tovarix.Services;

namespace Tovarix.Desktop.Tests.Services;

/// <summary>What the game relies on from its services, run against the built-in ones and a real server.</summary>
public abstract class BackendTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty folder and
    /// no token.
    /// </summary>
    private protected readonly TempFolder DataDir = new();

    /// <summary>A backend for one computer, keeping its token in <paramref name="dataDir"/>.</summary>
    private protected abstract IGameServicesBackend Open(string dataDir);

    /// <summary>Where a game on that computer sends its analytics events.</summary>
    private protected abstract IAnalyticsIngest Ingest(IGameServicesBackend backend);

    /// <summary>What reached the event store.</summary>
    private protected abstract Task<(IReadOnlyList<Tovarix.Services.Storage.AnalyticsEventRecord> Events, long Dropped)> StoredEventsAsync();

    public virtual Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// An overriding class stops what it started first and calls this last.
    /// </summary>
    public virtual Task DisposeAsync()
    {
        DataDir.Dispose();
        return Task.CompletedTask;
    }

    [Fact]
    public async Task TheTokenIsKeptForTheOwnerOnlyAndSignsInTheSamePlayerAgain()
    {
        var first = await Open(DataDir.Path).SignInAsync();
        // This backend shares only the folder with the first, so it can know the player by the
        // token file alone.
        var again = await Open(DataDir.Path).SignInAsync();

        Assert.Equal(first, again);
        Assert.StartsWith("Comrade ", first.Name);
        var token = Assert.Single(Directory.GetFiles(DataDir.Path, "*.token"));
        // Windows has no Unix file modes and the call would throw there, so the check is left to
        // the other systems.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(token));
    }

    [Fact]
    public async Task AnOldTokenIsReplacedAtSignInAndTheOldOneNoLongerWorks()
    {
        var first = await Open(DataDir.Path).SignInAsync();
        var file = Assert.Single(Directory.GetFiles(DataDir.Path, "*.token"));
        var old = File.ReadAllText(file);
        // A token's age is taken from the file's last write time, so setting that one day past the
        // limit makes it due without waiting.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow - TokenRotation.After - TimeSpan.FromDays(1));

        Assert.Equal(first, await Open(DataDir.Path).SignInAsync());
        var fresh = File.ReadAllText(file);
        Assert.NotEqual(old, fresh);
        // The replacement was written a moment ago and is not due, so this sign-in must leave its
        // text as it is.
        Assert.Equal(first, await Open(DataDir.Path).SignInAsync());
        Assert.Equal(fresh, File.ReadAllText(file));

        // With the replaced token back in the file the services do not recognise the player, and
        // sign-in answers with a new one, hence the different id.
        File.WriteAllText(file, old);
        Assert.NotEqual(first.Id, (await Open(DataDir.Path).SignInAsync()).Id);
    }

    [Fact]
    public async Task SavesScoresAchievementsAndNamesRoundTrip()
    {
        var services = Open(DataDir.Path);
        var written = await services.WriteSavedGameAsync("Tovarix", Encoding.UTF8.GetBytes("Balance=5"), TimeSpan.FromSeconds(300), "Saved game at noon");
        // 200 seconds played is less than the 300 already stored, so this write is turned down and
        // its answer carries the stored save instead.
        var older = await services.WriteSavedGameAsync("Tovarix", [1], TimeSpan.FromSeconds(200), "older");
        await services.ReportScoreAsync("clicker", 77);
        await services.UnlockAchievementAsync("spy");
        var renamed = await services.RenameAsync("Ivan");

        Assert.True(written.Written);
        Assert.False(older.Written);
        Assert.Equal(TimeSpan.FromSeconds(300), older.Stored.TotalTimePlayed);
        var game = await services.ReadSavedGameAsync("Tovarix");
        Assert.Equal("Balance=5", Encoding.UTF8.GetString(game!.Value.Data));
        Assert.Equal("Saved game at noon", Assert.Single(await services.ListSavedGamesAsync()).Description);
        // The score was reported before the rename, yet the entry shows the new name: the board
        // goes by the player's present name.
        Assert.Equal(new LeaderboardEntry(1, "Ivan", 77, true), (await services.GetLeaderboardAsync("clicker", 10)).Player);
        Assert.Equal("Ivan", renamed.Name);
        Assert.Equal(["spy"], (await services.ListAchievementsAsync()).Select(a => a.Id));
        Assert.Empty(await services.GetConfigAsync());

        await services.DeleteSavedGameAsync("Tovarix");
        Assert.Null(await services.ReadSavedGameAsync("Tovarix"));
        // A missing save reads as null, but deleting it is an error, so a second delete throws.
        var missing = await Assert.ThrowsAsync<GameServicesException>(() => services.DeleteSavedGameAsync("Tovarix"));
        Assert.Equal("NotFound", missing.Status);
        // Scores are taken only for boards the services know, so a made-up id is refused.
        var unknown = await Assert.ThrowsAsync<GameServicesException>(() => services.ReportScoreAsync("made-up", 1));
        Assert.Equal("BadInputError", unknown.Status);
    }

    [Fact]
    public async Task TheGameSAnalyticsEventsReachTheEventStoreInOrder()
    {
        var log = new DebugLog();
        var warnings = new List<string>();
        // The handler may run on another thread than the test, so the list is locked; anything
        // above Info counts as a warning.
        log.MessageLogged += m => { if (m.Kind != LogKind.Info) lock (warnings) warnings.Add(m.Text); };
        // There is no frame loop here, so both callbacks that would go to the main thread run at
        // once where they are called.
        var sink = new ServiceAnalyticsSink(new AnalyticsQueue(DataDir.Path, log, toMainThread: line => line()), Ingest(Open(DataDir.Path)), log,
            line => line());
        var at = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

        sink.Send(new AnalyticsEvent(at, "AdCompleted", [new("Provider", "House"), new("Placement", "?")]));
        // Awaiting each flush sends the first event before the second is queued, which makes two
        // separate deliveries whose order can be checked.
        await sink.Flush();
        sink.Send(new AnalyticsEvent(at.AddSeconds(1), "OpenURL", [new("URL", "file:pages/bread-queue.html")]));
        await sink.Flush();

        var (events, dropped) = await StoredEventsAsync();
        Assert.Equal(["AdCompleted", "OpenURL"], events.Select(e => e.Name));
        // The parameters are stored as one JSON object, with the names in the order they were
        // given.
        Assert.Equal("""{"Provider":"House","Placement":"?"}""", events[0].Parameters);
        // Nothing dropped, nothing left in the queue and no warning together show that both events
        // arrived without a loss along the way.
        Assert.Equal(0, dropped);
        Assert.Equal(0, sink.Queue.Count);
        Assert.Empty(warnings);
    }
}

public sealed class EmbeddedBackendTests : BackendTests
{
    private protected override IGameServicesBackend Open(string dataDir) => new EmbeddedGameServices(dataDir);

    /// <summary>
    /// The built-in services take analytics themselves, so the cast gives the same object; a
    /// backend of another type would fail here.
    /// </summary>
    private protected override IAnalyticsIngest Ingest(IGameServicesBackend backend) => (IAnalyticsIngest)backend;

    private protected override async Task<(IReadOnlyList<Tovarix.Services.Storage.AnalyticsEventRecord> Events, long Dropped)> StoredEventsAsync()
    {
        // Opens the same database file through a repository of its own, beside the backend that
        // wrote it. The limit of 100 is well above the two events sent.
        using var repository = new Tovarix.Services.Storage.SqliteServicesRepository(Path.Combine(DataDir.Path, "services.db"));
        return await repository.ReadAnalyticsAsync(100);
    }

    // The database is opened on first use, and a listing before that answers from the file alone: it must not
    // hide a save of an earlier session, whether or not that session's writes reached the main file.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AListingAsTheFirstCallFindsTheSavesOfAnEarlierSession(bool earlierSessionClosed)
    {
        var fresh = new EmbeddedGameServices(DataDir.Path);
        // In an empty folder a listing must answer with no saves instead of failing.
        Assert.Empty(await fresh.ListSavedGamesAsync());
        await fresh.WriteSavedGameAsync("Tovarix", [1, 2], TimeSpan.FromSeconds(60), "first");
        Assert.Equal("first", Assert.Single(await fresh.ListSavedGamesAsync()).Description);
        // With true the first session is closed before the second one lists. With false it stays
        // open meanwhile, and its writes may not be in the main file yet.
        if (earlierSessionClosed) fresh.Dispose();

        using var next = new EmbeddedGameServices(DataDir.Path);
        Assert.Equal("first", Assert.Single(await next.ListSavedGamesAsync()).Description);
        // The session left open is closed only after the listing, so that either case ends with
        // both released before the folder goes.
        if (!earlierSessionClosed) fresh.Dispose();
    }
}

public sealed class HttpBackendTests : BackendTests
{
    /// <summary>
    /// Kept apart from the player's folder, as the server and the computer would be two machines.
    /// </summary>
    private readonly TempFolder _serverFolder = new();
    private WebApplication? _server;
    private Uri? _address;

    public override async Task InitializeAsync()
    {
        _server = await ServicesServer.CreateAsync(["--urls", "http://127.0.0.1:0"],
            options =>
            {
                options.Database = Path.Combine(_serverFolder.Path, "server.db");
                options.PromotionList = Path.Combine(_serverFolder.Path, "promotion-list.json");
            });
        await _server.StartAsync();
        _address = new Uri(_server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single() + "/");
    }

    public override async Task DisposeAsync()
    {
        // The server has its database open in the folder, so it goes first, then its folder, then
        // the player's.
        if (_server is not null) await _server.DisposeAsync();
        _serverFolder.Dispose();
        await base.DisposeAsync();
    }

    /// <summary>
    /// The address is read at each call, so a test that replaces the server gets clients for the
    /// new one.
    /// </summary>
    private protected override IGameServicesBackend Open(string dataDir) => new HttpGameServices(_address!, dataDir);

    /// <summary>
    /// Events travel through a client of their own to the same server, so the backend passed in is
    /// not used.
    /// </summary>
    private protected override IAnalyticsIngest Ingest(IGameServicesBackend backend) => new HttpAnalyticsIngest(_address!);

    private protected override Task<(IReadOnlyList<Tovarix.Services.Storage.AnalyticsEventRecord> Events, long Dropped)> StoredEventsAsync() =>
        _server!.Services.GetRequiredService<Tovarix.Services.Storage.IServicesRepository>().ReadAnalyticsAsync(100);

    [Fact]
    public async Task AServerThatForgotThePlayerGivesANewOne()
    {
        await Open(DataDir.Path).SignInAsync();
        // The first sign-in made the file; its text is now one the server never gave out.
        File.WriteAllText(Directory.GetFiles(DataDir.Path, "*.token").Single(), "forgotten");
        var services = Open(DataDir.Path);

        // No sign-in is called here: the report has to get a new player by itself and then count
        // the score for that player.
        await services.ReportScoreAsync("time", 3);

        Assert.Equal(3, (await services.GetLeaderboardAsync("time", 10)).Player?.Score);
    }

    [Fact]
    public async Task ARefusalOfTheServerReachesTheGameAsItsStatus()
    {
        // The field is set to the replacement below, so the first server must be stopped here, or
        // nothing would stop it.
        await _server!.DisposeAsync();
        _server = await ServicesServer.CreateAsync(["--urls", "http://127.0.0.1:0"], options =>
        {
            options.Database = Path.Combine(_serverFolder.Path, "limited.db");
            options.PromotionList = Path.Combine(_serverFolder.Path, "promotion-list.json");
            // With a limit of 2 the sign-in and two listings pass and the third listing is
            // refused, so the sign-in does not use up the listings' allowance.
            options.RateLimit = 2;
        });
        await _server.StartAsync();
        _address = new Uri(_server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single() + "/");
        var services = Open(DataDir.Path);

        await services.SignInAsync();
        await services.ListAchievementsAsync();
        await services.ListAchievementsAsync();
        var error = await Assert.ThrowsAsync<GameServicesException>(() => services.ListAchievementsAsync());

        Assert.Equal("TooManyRequests", error.Status);
    }

    [Fact]
    public async Task AServerThatIsNotThereIsANetworkError()
    {
        using var closed = new ClosedPort();
        var services = new HttpGameServices(closed.Url, DataDir.Path);

        var error = await Assert.ThrowsAsync<GameServicesException>(() => services.ListSavedGamesAsync());

        // No server answered, so this status is made by the client itself.
        Assert.Equal("NetworkError", error.Status);
    }
}
