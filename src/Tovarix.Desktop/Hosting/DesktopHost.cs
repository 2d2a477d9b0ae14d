using Tovarix.Desktop.Audio;
using Tovarix.Desktop.Logging;
using Tovarix.Desktop.Platform;
using Tovarix.Desktop.Rendering;
using Tovarix.Desktop.Text;
using Tovarix.Desktop.Notifications;
using Tovarix.Desktop.Services;
using Tovarix.Game;

namespace Tovarix.Desktop.Hosting;

/// <summary>
/// Puts the desktop game together and takes it apart: log, preferences, window, audio, runtime, scene, fonts
/// and renderer, then the frame loop. Every way out (close button, the game's own quit, a signal, a frame or
/// time limit) ends the loop and comes back here, where the game is told it quits (and saves) before
/// everything is unloaded and the window closes.
/// </summary>
internal sealed class DesktopHost
{
    private readonly DesktopOptions _options;
    private readonly Action<Runtime, GameOptions> _buildScene;

    /// <param name="buildScene">Builds the scene; the game's own by default.</param>
    public DesktopHost(DesktopOptions options, Action<Runtime, GameOptions>? buildScene = null)
    {
        _options = options;
        _buildScene = buildScene ?? ((runtime, options) => MainScene.Build(runtime, options));
    }

    /// <summary>The exit code of a copy that found another copy running on its data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    /// <returns>The process exit code.</returns>
    public int Run()
    {
        var dataDir = Path.GetFullPath(_options.DataDir ?? DataFolders.UserData("Tovarix"));
        // Before the log: opening the log starts a new one, which would end the other copy's.
        using var folderLock = DataFolderLock.Take(dataDir, out var lockProblem);
        if (folderLock.HeldElsewhere) return RunSecondCopy(dataDir);
        var log = new DebugLog();
        using var logFile = new LogFile(dataDir);
        logFile.Attach(log);
        if (lockProblem is not null) log.Warning($"DesktopHost: {lockProblem}.");
        var stats = new RunStats();
        try
        {
            RunGame(dataDir, log, stats);
            return 0;
        }
        catch (Exception e)
        {
            log.Exception(e);
            return 1;
        }
        finally
        {
            if (_options.StatsPath is { } path) WriteStats(stats, path, log);
        }
    }

    /// <summary>
    /// Another copy runs on this folder: say so in a window of its own until the player closes it, touching
    /// nothing in the folder (no save, no log, no window placement).
    /// </summary>
    private int RunSecondCopy(string dataDir)
    {
        Console.Error.WriteLine($"tovarix: the game is already running with the data folder {dataDir}.");
        var log = new DebugLog();
        log.MessageLogged += m => { if (m.Kind != LogKind.Info) Console.Error.WriteLine($"tovarix: {m.Text}"); };
        var stats = new RunStats();
        try
        {
            using var signals = new QuitSignals();
            var platform = new DesktopPlatform(dataDir, log);
            RaylibLog.Attach(log);
            using var window = new GameWindow(_options.FullScreen, _options.Size);
            GameWindow.SetIcon(Art.AppIcon.Render(GameWindow.IconSize));
            using var audio = new RaylibAudioOutput(log);
            var runtime = new Runtime(platform, new PreferenceStore(), audio, log, window.Width, window.Height);
            foreach (var name in ArtCatalog.RegisteredNames()) runtime.Resources.RegisterSprite(name);
            AlreadyRunningScene.Build(runtime, _options.Language, dataDir);
            RunFrames(runtime, platform, window, audio, stats, signals, log);
            runtime.Quit();
        }
        catch (Exception e)
        {
            log.Exception(e);
        }
        finally
        {
            if (_options.StatsPath is { } path) WriteStats(stats, path, log);
        }
        return AlreadyRunningExitCode;
    }

    /// <summary>Bakes the fonts for the loaded table and runs the frame loop until something ends it.</summary>
    private void RunFrames(Runtime runtime, DesktopPlatform platform, GameWindow window, RaylibAudioOutput audio,
        RunStats stats, QuitSignals signals, DebugLog log, ArtTextures.BackgroundPainting? background = null)
    {
        // The table is loaded now: measure every character it holds, bake those of the language shown. The
        // faces are looked for while the first frame (the backdrop alone, the interface still transparent) is drawn.
        var measured = CodepointSet.FromLocalization(runtime.Localization);
        var faces = Task.Run(() => SystemFonts.Find(measured));
        using var fonts = new FontCache(faces, CodepointSet.ForLanguage(runtime.Localization), log,
            forms => SystemFonts.FindFallback(forms, measured), () => SystemFonts.FallbackForms(runtime.Localization.Language));
        using var renderer = new SceneRenderer(runtime, fonts, background);
        using var canvas = new FrameCanvas();
        try
        {
            new FrameLoop(_options, runtime, platform, window, audio, renderer, canvas, stats, signals).Run();
        }
        finally
        {
            stats.WindowWidth = window.Width;
            stats.WindowHeight = window.Height;
        }
    }

    private void RunGame(string dataDir, DebugLog log, RunStats stats)
    {
        using var signals = new QuitSignals();
        var platform = new DesktopPlatform(dataDir, log);
        RaylibLog.Attach(log);
        var placements = new WindowPlacementStore(dataDir, log);
        // Made before the window so it is disposed after it: the reminders of the quit are handed to systemd
        // once the window has closed, not while it hangs on the screen.
        using var reminders = new DesktopNotificationScheduler(dataDir, log, new ProcessCommandRunner(), () => DateTime.UtcNow);
        // Painting the maker's pages (a first start only) needs no window: it runs while the window opens.
        var promotion = Task.Run(() => WritePromotionPages(PromotionLinksFor(dataDir)));
        var placement = placements.Load();
        // Opening the window is most of the start's wait, and takes one core: the first frame's backdrop (the
        // interface is transparent until it fades in) and the icon are painted meanwhile, at the size the
        // window is expected to open at, so the painter's library loads and runs beside it.
        var (expectedWidth, expectedHeight) = GameWindow.ExpectedSize(_options.Size, placement);
        var background = ArtTextures.BackgroundPainting.Start(expectedWidth, expectedHeight);
        var icon = Task.Run(() => Art.AppIcon.Render(GameWindow.IconSize));
        using var window = new GameWindow(_options.FullScreen, _options.Size, placement);
        // A short screen, full screen or another scale made it another size: painted again, to fit.
        if (background.Width != window.Width || background.Height != window.Height)
            background = ArtTextures.BackgroundPainting.Start(window.Width, window.Height);
        ShowFirstFrame(background, stats);
        // After the first frame: the title bar can wait for its icon.
        SetIcon(icon);
        // The save is read once the first frame is on screen, which does not show it.
        var prefs = new PreferenceStore(Path.Combine(dataDir, "preferences.json"), log, FolderSync.Flush);
        using var audio = new RaylibAudioOutput(log);
        var runtime = new Runtime(platform, prefs, audio, log, window.Width, window.Height, new RaylibClipboard());
        foreach (var name in ArtCatalog.RegisteredNames()) runtime.Resources.RegisterSprite(name);
        var services = OpenServices(dataDir, log);
        using var closeServices = services as IDisposable;
        if (_options.TimeServers is { } timeServers) TimeHelper.NtpServers = timeServers;
        _buildScene(runtime, new GameOptions
        {
            Language = _options.Language,
            StartPage = _options.StartPage,
            Notifications = reminders,
            Services = services,
            // A desktop can lose power without warning; a minute of play is the most a crash may cost.
            AutoSaveSeconds = 60,
            // The anthem (a minute of music) is made on a worker a few seconds after start, so its first
            // press does not freeze the window.
            PrepareSounds = true,
            Analytics = AnalyticsSinks(_options, dataDir, log, AnalyticsIngest(services)),
            Promotion = FinishPromotion(promotion, dataDir, log),
            ImageCodec = new SkiaImageCodec(),
            HouseAds = _options.NoAds ? null : new HouseAdSettings(),
            ExportFolder = ExportFolder(),
            Notices = NoticesFile.Read(AppContext.BaseDirectory, log),
        });

        try
        {
            RunFrames(runtime, platform, window, audio, stats, signals, log, background);
        }
        finally
        {
            placements.Save(window.Placement);
            // The one way out: the game saves here, whatever ended the run.
            runtime.Quit();
        }
    }

    // Apart, so no local of the long-running caller keeps the window-sized backdrop's pixels after the scene
    // has uploaded them: locals may stay reachable for the whole of a method.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ShowFirstFrame(ArtTextures.BackgroundPainting background, RunStats stats)
    {
        if (background.Finished() is { } backdrop && FrameCanvas.ShowFirst(backdrop)) stats.Presented(opaque: false);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void SetIcon(Task<Art.ArtPicture> icon)
    {
        if (Finished(icon) is { } picture) GameWindow.SetIcon(picture);
    }

    /// <summary>A picture painted on a worker, or null when painting it failed.</summary>
    private static Art.ArtPicture? Finished(Task<Art.ArtPicture> painting)
    {
        try { return painting.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    /// <summary>Where exported saves go: the desktop folder when there is one, else the home folder.</summary>
    private static string? ExportFolder()
    {
        var desktop = Environment.GetFolderPath(Environment.SpecialFolder.DesktopDirectory);
        if (desktop.Length > 0 && Directory.Exists(desktop)) return desktop;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 0 && Directory.Exists(home) ? home : null;
    }

    /// <summary>The services' queue first, then the player's own file; none with --no-analytics.</summary>
    internal static IReadOnlyList<IAnalyticsSink> AnalyticsSinks(DesktopOptions options, string dataDir, DebugLog log,
        IAnalyticsIngest? ingest)
    {
        if (options.NoAnalytics) return [];
        var queue = new AnalyticsQueue(dataDir, log);
        return [new ServiceAnalyticsSink(queue, ingest, log), new JsonLinesAnalyticsSink(dataDir, log)];
    }

    /// <summary>The server's event store with --services, the built-in services' otherwise.</summary>
    private IAnalyticsIngest? AnalyticsIngest(IGameServicesBackend services) =>
        _options.ServicesUrl is { } url ? new HttpAnalyticsIngest(url) : services as IAnalyticsIngest;

    /// <summary>The server given with --services, or the services built in over a file in the data folder.</summary>
    private IGameServicesBackend OpenServices(string dataDir, DebugLog log)
    {
        if (_options.ServicesUrl is { } url)
        {
            log.Info($"DesktopHost: game services at {url.GetLeftPart(UriPartial.Authority)}");
            return new HttpGameServices(url, dataDir, log: log);
        }
        return new EmbeddedGameServices(dataDir, log: log);
    }

    /// <summary>
    /// Where the maker's pages go in the data folder, where the built-in row finds its icons and, without a
    /// server, the links their pages; with --services the list and the links are the server's.
    /// </summary>
    private PromotionLinks PromotionLinksFor(string dataDir) =>
        _options.ServicesUrl is { } url ? PromotionLinks.Server(url, dataDir) : PromotionLinks.Local(dataDir);

    /// <summary>Writes the maker's pages into their folder.</summary>
    /// <returns>Why they could not be written, or null.</returns>
    private static string? WritePromotionPages(PromotionLinks links)
    {
        try { PromotionPages.Write(links.PagesFolder!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        return null;
    }

    /// <summary>Waits for the pages (the log is told of a failure here, on the main thread) and answers their links.</summary>
    private PromotionLinks FinishPromotion(Task<string?> written, string dataDir, DebugLog log)
    {
        if (written.GetAwaiter().GetResult() is { } problem) log.Warning($"DesktopHost: the local pages could not be written: {problem}");
        return PromotionLinksFor(dataDir);
    }

    private static void WriteStats(RunStats stats, string path, DebugLog log)
    {
        try { stats.Write(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"DesktopHost: the stats file {path} could not be written: {e.Message}");
        }
    }
}
