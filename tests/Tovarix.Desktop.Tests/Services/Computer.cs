using Tovarix.Desktop.Services;
using Tovarix.Game;

namespace Tovarix.Desktop.Tests.Services;

/// <summary>One computer: its own data folder, the headless host and the game built with the HTTP services (the built-in ones without a server).</summary>
internal sealed class Computer : IDisposable
{
    private readonly IGameServicesBackend _services;

    /// <param name="name">The computer's name; given, its automatic cloud saves are on, else off so other flows see only their own saves.</param>
    /// <param name="utcNow">Where the wall clock starts; the computers of one play-through are used one after the other.</param>
    public Computer(string dataDir, Uri? server, string language = "English", string? name = null, DateTime? utcNow = null)
    {
        GameStatics.Reset();
        Host = new HeadlessHost(utcNow: utcNow, dataDir: dataDir);
        TimeHelper.Clock = Host.WallClock;
        _services = server is null ? new EmbeddedGameServices(dataDir) : new HttpGameServices(server, dataDir);
        Engine = MainScene.Build(Host.Runtime, new GameOptions { Language = language, StartPage = 7, Services = _services, ComputerName = name });
        // Read at the first frame, when the game starts.
        Engine.DeviceSettings.AutoCloudSaves = name is not null;
        // The game fades in before its buttons take presses.
        Host.Seconds(2);
    }

    public HeadlessHost Host { get; }
    public GameServicesPlatform Platform => (GameServicesPlatform)GamesServicesClient.Platform!;
    public Engine Engine { get; }
    public string Comment => Engine.Comment!.PlainText;

    public string Says(string key) => Host.Runtime.Localization.Get(key);

    public void Press(string button) => Host.Click(Host.Object(button));

    /// <summary>
    /// Frames until every services call has been answered and its answer has run on the main thread; waits
    /// on this thread, since the frame runs only on the thread that made the game.
    /// </summary>
    public void Settle()
    {
        var platform = (GameServicesPlatform)GamesServicesClient.Platform!;
        for (var round = 0; round < 50; round++)
        {
            OnThisThread.Wait(platform.Idle, TimeSpan.FromMinutes(1));
            Host.Frame(2);
            if (platform.Idle.IsCompleted && ThreadSaveExecutor.Tasks.Count == 0) return;
        }
        throw new TimeoutException("The services calls did not settle.");
    }

    public void Dispose()
    {
        Host.Runtime.Quit();
        ((IDisposable)_services).Dispose();
        Host.Dispose();
    }
}
