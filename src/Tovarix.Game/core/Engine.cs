namespace Tovarix.Game;

/// <summary>
/// The centre of the game screen. It owns the order of everything: at creation it chooses the language,
/// loads the profile and settles the time away, builds the activity cards and runs the state tick; at start it
/// shows a hint, starts the once-a-second tax loop and fades the screen in. It saves and schedules reminders
/// when the application is paused or quits, and loads and settles again when it comes back.
/// The rules themselves live in the other parts of this partial class.
/// </summary>
public sealed partial class Engine : Script
{
    /// <summary>Seconds before the game panel fades in.</summary>
    public const float Delay = 0.5f;

    public static readonly long MaxPlan51 = (long)Math.Pow(10, 12);
    public static readonly long MaxPlan52 = (long)Math.Pow(10, 15);

    // Scene references the rules name, set by the scene. Widgets only one screen needs come in that
    // mechanic's view instead (CaptchaView, RewardCardsView, StatisticsView, OverlaysView).
    public TaskScheduler? TaskScheduler;
    public ActionButton? ActionButton;
    public AudioPlayer? AudioPlayer;
    public Ads? Ads;
    public GameObject[] Pages = Array.Empty<GameObject>();
    public GameObject? GamePanel;
    public GameObject? ErrorPanel;
    public GameObject? TestButton;
    public GameObject? LineBlue;
    public Sprite[] Bar = Array.Empty<Sprite>();
    public ParticleEffect[] TapEffect = Array.Empty<ParticleEffect>();
    public Label? Balance;
    public Label? Influence;
    public Label[] Theft = Array.Empty<Label>();
    public Label[] Tax = Array.Empty<Label>();
    public Label? ThiefBase;
    public Label? ThiefBonus;
    public Label? TaxBase;
    public Label? TaxBonus;
    public Label? Inflation;
    public Label? Corruption;
    public Label? Plan5Timer;
    public Label? Plan5Value;
    public Label? Total;
    public Label? Comment;
    public GameButton? Plan5Button;
    public Sprite? Plan5Progress;
    public GameButton? CorruptionButton;
    public GameButton? MoneyMachineButton;
    public Sprite? MoneyMachineLoader;
    public GameButton? LottoButton;
    public Sprite? LottoProgress;
    public Label? LottoTimer;
    public GameButton? ZombieTVButton;
    public Sprite? ZombieTVProgress;
    public Label? ZombieTVTimer;
    public Sprite? NotificationsButton;
    public Label? NotificationsLabel;

    /// <summary>Where reminders go; the scene sets the host's scheduler.</summary>
    public INotificationScheduler Notifications = new RecordingNotificationScheduler();

    /// <summary>The game-services screens; while one is open, Escape closes it and the arrow keys are its own.</summary>
    public ServicesScreen[] Screens = Array.Empty<ServicesScreen>();

    /// <summary>The licences screen, opened from the settings page.</summary>
    public LicencesScreen? Licences;

    /// <summary>The language chosen by the player's command line, overriding the system's; null follows the system.</summary>
    public string? LanguageOverride;

    /// <summary>Seconds of play between automatic saves; 0 saves only on pause and quit.</summary>
    public float AutoSaveSeconds;

    /// <summary>While set (a full-screen ad is up), the arrow keys do not page.</summary>
    public bool InputPaused;

    private long _tax;
    private readonly string _captchaKey = Md5.Encode("CaptchaKey");
    private double _nextAutoSave;
    private long _offlineCredit;
    private bool _saveFailed;

    protected override void Awake()
    {
        Profile.Store = Runtime.Prefs;
        // The leaderboards ask for network time on a worker thread; its lines join the log on the main thread.
        TimeHelper.NetworkLog = message =>
        {
            if (Runtime.IsMainThread) Runtime.Log.Info(message);
            else ThreadSaveExecutor.Execute(() => Runtime.Log.Info(message));
        };
        DetectLanguage();
        WatchLinks();
        OpenHistory();
        if (Runtime.Prefs.LoadFailed) TaskScheduler?.CreateTask(() => ShowComment("%ProfileError%"), 0.5f);
        Load();
        InitializeBuyButtons();
        // The desktop edition starts windowed; full screen is the player's choice (F11 or --fullscreen).
        var panel = GamePanel?.GetComponent<Panel>();
        if (panel is not null)
        {
            panel.Alpha = 0;
            if (panel.GameObject.GetComponent<FadesInSoon>() is null) panel.GameObject.AddComponent<FadesInSoon>();
        }
    }

    protected override void Start()
    {
        if (Profile.Get(Data.Balance) != 0) ShowRandomHint();
        else ShowHint(0);
        ShowOfflineCredit();
        ShowAwayReport();
        CollectTax();
        CloudStart();
        AutoCloudStart();
        Notifications.CancelAll();
        UpdateNotificationsButton();
        TaskScheduler?.CreateTask(() =>
        {
            if (GamePanel is null) return;
            var fade = TweenAlpha.Begin(GamePanel, 0.5f, 1);
            // Faded in, it waits no more: a panel made transparent later has no layer kept ready for it.
            if (GamePanel.GetComponent<FadesInSoon>() is { } soon) fade.Finished += () => soon.Enabled = false;
        }, Delay);
        _nextAutoSave = Runtime.Clock.Time + AutoSaveSeconds;
        _nextHistory = Runtime.Clock.Time + HistorySeconds;
    }

    // Keys, dropped files and presses are input and run frames of their own; the clock's work is the history, the saves and the money machine.
    protected override double NextUpdateDue
    {
        get
        {
            if (ActionButton is not null && ActionButton.State == ActionButtonState.Print) return double.NaN;
            var due = _nextHistory;
            if (AutoSaveSeconds > 0) due = Math.Min(due, _nextAutoSave);
            if (!_autoCloudSending) due = Math.Min(due, _nextAutoCloud);
            return due;
        }
    }

    protected override void Update()
    {
        var keyUsed = HandleKeys();
        ImportDroppedFiles();
        // The panels, the services' screens and the away report keep the paging keys while they are open.
        var keys = !keyUsed && !IsCovered;
        // The desktop's arrow keys page like swipes, so they answer the captcha too.
        if (keys && Runtime.Input.GetKeyDown(Key.Left)) SlidePrevious();
        if (keys && Runtime.Input.GetKeyDown(Key.Right)) SlideNext();
        // Keys 1 to 8 are the tabs: like them, they do not answer the captcha.
        for (var page = 0; page < Pages.Length && page < 8 && keys; page++)
            if (Runtime.Input.GetKeyDown(Key.Digit1 + page)) ShowPage(page);
        if (ActionButton is not null && ActionButton.State == ActionButtonState.Print) MoneyMachineUpdate();
        RecordHistoryWhenDue();
        if (AutoSaveSeconds > 0 && Runtime.Clock.Time >= _nextAutoSave)
        {
            _nextAutoSave = Runtime.Clock.Time + AutoSaveSeconds;
            Save();
        }
        AutoCloudUpdate();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
            SchuduleNotifications();
        }
        else
        {
            Load();
            ShowOfflineCredit();
            ShowAwayReport();
        }
    }

    protected override void OnApplicationQuit()
    {
        Save();
        AutoCloudQuit();
        SchuduleNotifications();
    }

    /// <summary>True once the game was stopped behind the error screen; nothing is saved after that.</summary>
    public bool IsStopped => !Enabled;

    private void Save()
    {
        if (!Enabled) return;
        try
        {
            Profile.Save();
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a folder gone read-only: the old save is intact and the next chance tries again.
            Runtime.Log.Warning($"Engine.Save: the game could not be saved: {e.Message}");
            if (!_saveFailed) ShowComment("%SaveFailed%");
            _saveFailed = true;
        }
    }

    private void Load()
    {
        Profile.Load();
        CheckNetworkTimestamp();
        UpdateCachedIncomes();
        var taxPerSecond = CalcTaxSum(1);
        var cmax = GetMaxCorruption();
        var corruption = CalcCorruptionOffline();
        var corruptionBefore = Profile.Get(Data.Corruption);
        var inflationBefore = Profile.Get(Data.Inflation);
        long t0 = 0, delta = 0, credited = 0;
        var settled = false;
        try
        {
            t0 = Profile.Get(Data.TimeSave);
            var now = TimeHelper.TimeSecondsUtc;
            delta = TimeHelper.Elapsed(t0, now);
            if (delta > 10)
            {
                var sum = CalcRollbackOffline(t0, now, Profile.Get(Data.Corruption), corruption, taxPerSecond, cmax);
                var h = Profile.Get(Data.ChristmasTree);
                if (t0 < h && h < now)
                {
                    var share = Extensions.RoundToLong((ChristmasTree.ChristmasTreeBonus - 1) * sum * (TimeHelper.Elapsed(t0, h) / (double)delta));
                    sum = SafeSum(sum, share);
                }
                Profile.Inc(Data.Balance, sum);
                Profile.Inc(Data.TaxGained, sum);
                _offlineCredit = sum;
                credited = sum;
                settled = true;
            }
        }
        catch (Exception e) when (e is not TimeCheckException)
        {
            // A clock-tamper stop must reach the log as it is; anything else only costs the time away.
            Runtime.Log.Warning($"Engine.Load: the time away was not settled: {e.GetType().Name}: {e.Message}");
        }
        Profile.Set(Data.Corruption, corruption);
        var inflation = CalcInflationOffline();
        Profile.Set(Data.Inflation, inflation);
        LastAway = settled
            ? new AwayReport(delta, credited, corruptionBefore, corruption, inflationBefore, inflation,
                Plan5Unlocked() && EndedWithin(Data.TimePlan5, CalcPlan5Timeout(), t0),
                EndedWithin(Data.LottoTime, LottoTimeout, t0),
                EndedWithin(Data.ZombieTVTime, ZombieTVTimeout, t0))
            : null;
        UpdateState(true);
        if (settled) RecordHistory();
    }

    /// <summary>What the last load settled for the time away; null when it settled none.</summary>
    public AwayReport? LastAway { get; private set; }

    /// <summary>True when the timer started at the stored time ran out after <paramref name="since"/> and by now.</summary>
    private static bool EndedWithin(Data start, long timeout, long since)
    {
        var end = SafeSum(Profile.Get(start), timeout);
        return end > since && end <= TimeHelper.TimeSecondsUtc;
    }

    /// <summary>Tells the player, once, what the tax office collected while the game was closed.</summary>
    private void ShowAwayReport()
    {
        if (LastAway is { } report) AwayPanel?.Show(report);
    }

    private void ShowOfflineCredit()
    {
        if (_offlineCredit <= 0) return;
        ShowComment("%OfflineIncome%", new Price(_offlineCredit).ShortString);
        _offlineCredit = 0;
    }
}
