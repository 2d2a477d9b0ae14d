using System.Numerics;
using System.Reflection;
using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>
/// Builds the game's screen in a runtime: every object, label, button and binding. The virtual screen is
/// 1100 units high with the origin at its centre; the layout is drawn for a 9:16 window (about 620 units wide).
/// The engine object is activated last, once everything it refers to exists, so its start-up load sees a
/// complete screen and the error handler is already listening.
/// </summary>
public static class MainScene
{
    /// <summary>The local y shared by all pages: the first row of activity cards.</summary>
    public const float PagesY = 225;

    /// <summary>
    /// Width of the playing field, the portrait column in the middle of the window: pages show and take
    /// presses only inside it, so a wide window shows the backdrop at its sides, never a neighbouring page.
    /// </summary>
    public const float ColumnWidth = 620;

    public static Engine Build(Runtime runtime, GameOptions options)
    {
        RegisterResources(runtime);
        var scene = runtime.Scene;
        Finder.Scene = scene;

        var root = scene.CreateObject("UI Root");
        var uiRoot = root.AddComponent<UIRoot>();
        Node(root, "Camera").AddComponent<Camera>();

        var background = Picture(root, "Background", SpriteNames.Background, 0, 0, 620, 1100);
        background.GameObject.AddComponent<FitScreen>();

        var systems = Node(root, "Systems");
        var scheduler = Node(systems, "TaskScheduler").AddComponent<TaskScheduler>();
        Node(systems, nameof(ThreadSaveExecutor)).AddComponent<ThreadSaveExecutor>();
        var adManager = Node(systems, "AdManager").AddComponent<AdManager>();
        var configFile = new LocalRemoteConfig(runtime.Platform.PersistentDataPath);
        adManager.RemoteConfig = options.RemoteConfig ??
            (options.Services is { } backend ? new ServicesRemoteConfig(backend, configFile) : configFile);
        AnalyticsManager.Sinks = options.Analytics;
        Node(systems, nameof(AnalyticsManager)).AddComponent<AnalyticsManager>();
        var audioObject = Node(systems, "Audio");
        var hymn = audioObject.AddComponent<AudioSource>();
        var audio = audioObject.AddComponent<AudioPlayer>();
        audio.Hymn = hymn;
        audio.PrepareHymn = options.PrepareSounds;

        // The engine waits inactive until the screen is complete.
        var engineObject = Node(root, "Engine");
        engineObject.SetActive(false);
        var engine = engineObject.AddComponent<Engine>();
        engine.TaskScheduler = scheduler;
        engine.AudioPlayer = audio;
        // This computer's settings come before anything is written in a language or a size.
        engine.DeviceSettings = DeviceSettings.Open(runtime.Platform.PersistentDataPath, runtime.Log);
        engine.DeviceSettings.MigrateConsent(runtime.Prefs);
        engine.LanguageOverride = options.Language ?? (engine.DeviceSettings.Language is { } chosen ? Languages.Find(chosen) : null);
        engine.AutoSaveSeconds = options.AutoSaveSeconds;
        engine.ComputerName = AutoCloud.CleanName(options.ComputerName ?? Environment.MachineName);
        // The built-in services are this computer's own archive: their texts say so, not "the cloud".
        engine.LocalArchive = options.Services is not null and not IComputerLinks;
        engine.Links = options.Promotion ?? PromotionLinks.Local(runtime.Platform.PersistentDataPath);
        if (options.Notifications is not null) engine.Notifications = options.Notifications;
        var ads = Node(systems, "Ads").AddComponent<Ads>();
        ads.Engine = engine;
        ads.AdManager = adManager;
        engine.Ads = ads;

        var errorHandler = Node(systems, "ErrorHandler").AddComponent<ErrorHandler>();
        errorHandler.Engine = engine;

        // The fixed captions are resolved as they are built, so the table and the language the engine will pick
        // at wake are put in place now; the engine's own pick then finds them already there.
        Languages.Apply(runtime, engine.LanguageOverride);
        engine.ApplyDisplaySettings();

        // In a window wider than the column, a thin gold rule on either side frames the playing field; in a
        // portrait window it falls just outside the screen.
        foreach (var side in new[] { -1, 1 })
            Rect(root, side < 0 ? "ColumnRuleLeft" : "ColumnRuleRight", side * (ColumnWidth / 2 + 8), 0, 3, 4000, Theme.Gold.WithAlpha(0.55f));

        var gamePanel = Node(root, "GamePanel");
        gamePanel.AddComponent<Panel>();
        engine.GamePanel = gamePanel;

        var navigationHolder = Node(gamePanel, "NavigationHolder");
        Header.Build(gamePanel, engine);

        var pagesRoot = Node(gamePanel, "Pages");
        pagesRoot.AddComponent<ClipArea>().Size = new Vector2(ColumnWidth, 100000);
        var pages = new GameObject[8];
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i] = Node(pagesRoot, "Page" + i, i == 0 ? 0 : 800, PagesY);
            // Nothing on a page moves against the rest of it while it slides: drawn as one picture then.
            pages[i].AddComponent<MovesAsOne>();
        }
        var curve = pages[0].AddComponent<TweenPosition>();
        curve.Curve = AnimationCurve.EaseInOut;
        curve.Enabled = false;
        engine.Pages = pages;

        var swipe = Node(pagesRoot, "SwipeArea", 0, -25);
        swipe.AddComponent<BoxCollider>().Size = new Vector2(ColumnWidth, 790);
        swipe.GetComponent<BoxCollider>()!.Enabled = false; // seen by the slider, never hit-tested
        var slider = swipe.AddComponent<TouchSlider>();
        slider.Listener = engine;
        slider.ListenerMethodLeft = nameof(Engine.SlideNext);
        slider.ListenerMethodRight = nameof(Engine.SlidePrevious);

        var statistics = StatisticsPage.Build(pages[6], engine);
        MainPage.Build(pages[0], engine, audio, ads, statistics);
        for (var p = 1; p <= 5; p++) ActivityPage.Build(pages[p], p);
        var settings = SettingsPage.Build(pages[7], engine, audio, options);

        var navigation = Navigation.Build(navigationHolder, engine);
        var screen = root.AddComponent<ScreenManager>();
        screen.UIRoot = uiRoot;
        screen.Navigation = navigation;
        screen.GamePanel = gamePanel;
        // Its creation-time fit ran before these references were set.
        screen.Apply();

        // The settings page keeps one layout from start to start: the layout helpers no longer trade the
        // help button's place with another's; only the community link still depends on the system.
        var optimizer = systems.AddComponent<ViewOptimizer>();
        optimizer.VKButton = settings.Community;

        var services = ServicesScreens.Build(root);
        var (computers, import) = TransferScreens.Build(root, engine);
        engine.ComputersScreen = computers;
        services.SavedGames.EmptyKey = engine.Archive("%NoSavedGames%");
        engine.ImportScreen = import;
        engine.ExportFolder = options.ExportFolder;
        engine.OptionsScreen = ServicesScreens.BuildOptions(root, engine, audio);
        // The comparison comes last: an import offered from the computers screen opens over it.
        engine.Screens = [services.SavedGames, services.Leaderboards, services.Achievements, engine.OptionsScreen, services.Licences, computers, import];
        engine.Licences = services.Licences;
        services.Licences.Entries = ThirdPartyNotices.Parse(options.Notices?.Text ?? "");
        services.Licences.NoticesPath = options.Notices?.Path;
        if (options.Services is not null)
        {
            GamesServicesClient.Platform = new GameServicesPlatform(options.Services)
            {
                SavedGamesScreen = services.SavedGames,
                LeaderboardsScreen = services.Leaderboards,
                AchievementsScreen = services.Achievements,
            };
        }

        // Above the game, under the error screen.
        var houseAdScreen = options.HouseAds is { } houseAds
            ? HouseAds.Build(root, systems, adManager, engine, slider, screen, houseAds, adManager.RemoteConfig).Screen
            : null;
        AwayReportScreen.BuildToast(root);
        var away = AwayReportScreen.Build(root);
        var link = Dialogs.BuildLinkPanel(root);
        var leave = Dialogs.BuildLeavePanel(root);
        engine.NameEditor = services.Leaderboards.NameEditor;
        ErrorScreen.Build(root, engine);
        BuildHoverGuide(root);
        engine.Overlays = new OverlaysView(away, link, leave, Dialogs.BuildFocusRing(root), houseAdScreen);
        runtime.Resources.RegisterTemplate("BuyButton", parent => ActivityCard.Build(parent));

        var tree = Node(engineObject, "ChristmasTree");
        var treeButtonHolder = Node(tree, "ButtonHolder");
        var treeButton = Button(treeButtonHolder, "ChristmasTreeButton", 0, 0, 10, 10, Theme.Green, null, "");
        var christmas = tree.AddComponent<ChristmasTree>();
        christmas.Engine = engine;
        christmas.ChristmasTreeButton = treeButton;
        christmas.ChristmasTreeProgress = Rect(treeButtonHolder, "ChristmasTreeProgress", 0, 0, 10, 10, Theme.Green);
        christmas.ChristmasTreeTimer = Text(treeButtonHolder, "ChristmasTreeTimer", 0, 0, 10, 10, 10, Theme.Ink);
        treeButton.Listener = christmas;
        treeButton.ListenerMethodUp = nameof(ChristmasTree.CreateChristmasTree);

        engineObject.SetActive(true);
        if (options.StartPage is int start and > 0 and < 8) engine.ShowPage(start);
        return engine;
    }

    /// <summary>The hover frame and the tooltip, drawn over everything else.</summary>
    private static void BuildHoverGuide(GameObject root)
    {
        var holder = Node(root, "HoverGuide");
        var guide = holder.AddComponent<HoverGuide>();
        var frame = Rect(holder, "HoverFrame", 0, 0, 10, 10, Color.White.WithAlpha(0.14f), 0, 3, Theme.BrightGold);
        frame.GameObject.SetActive(false);
        guide.Frame = frame;
        var tip = Node(holder, "Tooltip");
        guide.TipPlate = Rect(tip, "Plate", 0, 0, 340, 40, Theme.PaleCream, 10, 2, Theme.Gold);
        guide.TipText = Text(tip, "TooltipText", 0, 0, 316, 24, 17, Theme.Ink, align: TextAlignment.Left);
        tip.SetActive(false);
        guide.Tip = tip;
    }

    private static void RegisterResources(Runtime runtime)
    {
        runtime.Resources.RegisterText("Localization", () => ReadEmbedded("Localization.csv"));
        SoundLibrary.Register(runtime.Resources);
    }

    internal static string? ReadEmbedded(string name)
    {
        using var stream = typeof(MainScene).Assembly.GetManifestResourceStream("Tovarix.Resources." + name);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
