namespace Tovarix.Game;

/// <summary>
/// The game's own ad network, the one the desktop runs its adapters on. A load is answered after a delay of
/// game time, filled or not as <see cref="Settings"/> say, and every notification reaches the network's
/// users on one of its own threads (<see cref="Notify"/>), as a real network's would. What it shows, it
/// shows through <see cref="Screen"/> on the main thread.
/// </summary>
public sealed class HouseAdNetwork : Script
{
    public HouseAdSettings Settings = new();
    public HouseAdScreen? Screen;

    /// <summary>Runs a notification on the network's thread, in order; tests may run it in place.</summary>
    public Action<Action> Notify;

    private readonly object _gate = new();
    private readonly List<PendingLoad> _loads = new();
    private volatile bool _pending;
    private IRemoteConfig? _subscribed;
    private readonly NotificationThread _thread = new();

    public HouseAdNetwork() => Notify = _thread.Post;

    protected override void Awake() => _thread.Log = Runtime.Log;

    private sealed class PendingLoad
    {
        public required HouseAdKind Kind;
        public required Action<HouseCreative?> Answer;
        public double Due = double.NaN;
    }

    /// <summary>Takes the fill settings from every completed fetch of <paramref name="config"/> from now on.</summary>
    public void ListenTo(IRemoteConfig config)
    {
        if (_subscribed is not null) _subscribed.FetchCompleted -= OnFetchCompleted;
        _subscribed = config;
        config.FetchCompleted += OnFetchCompleted;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.FetchCompleted -= OnFetchCompleted;
        _thread.Dispose();
    }

    private void OnFetchCompleted(ConfigResponse response)
    {
        if (response.Status != ConfigRequestStatus.Success || _subscribed is not { } config) return;
        RunOnMainThread(() => Settings.Apply(config));
    }

    /// <summary>Requests an ad from any thread; the answer (a creative, or null for no fill) comes later on a network thread.</summary>
    public void Load(HouseAdKind kind, Action<HouseCreative?> answer)
    {
        lock (_gate)
        {
            _loads.Add(new PendingLoad { Kind = kind, Answer = answer });
            _pending = true;
        }
        // The frame loop may be asleep until the next second.
        GameObject?.Scene.Runtime.RequestFrame();
    }

    /// <summary>Blocks until the network's thread has run everything raised so far, at most <paramref name="limit"/>; for tests.</summary>
    internal bool WaitForNotifications(TimeSpan limit) => _thread.WaitUntilIdle(limit);

    /// <summary>Raises a notification on a network thread.</summary>
    public void Raise(Action notification) => Notify(notification);

    /// <summary>Runs screen work on the main thread: now when called there, else at the next frame, through the main-thread queue.</summary>
    public void RunOnMainThread(Action work)
    {
        if (Runtime.IsMainThread) work();
        else ThreadSaveExecutor.Execute(work);
    }

    /// <summary>
    /// Puts a full-screen ad up from any thread (a second one waits for the first to close) and reports its
    /// course on the network's thread.
    /// </summary>
    public void ShowFullScreen(HouseAdKind kind, HouseCreative creative, Action opened, Action? rewarded, Action closed,
        Action<string> failed) =>
        RunOnMainThread(() =>
        {
            var showing = new HouseShowing
            {
                Opened = () => Raise(opened),
                Rewarded = rewarded is null ? null : () => Raise(rewarded),
                Closed = () => Raise(closed),
            };
            if (Screen is null || !Screen.ShowFullScreen(kind, creative, showing)) Raise(() => failed("There is no screen to show the ad on."));
        });

    /// <summary>A fresh creative for something about to be shown; main thread only.</summary>
    public HouseCreative PickCreative() => HouseInventory.Pick(CRandom.GetRandom(int.MaxValue));

    protected override double NextUpdateDue => _pending ? double.NaN : NotDue;

    protected override void Update()
    {
        if (!_pending) return;
        var now = Runtime.Clock.Time;
        List<PendingLoad>? due = null;
        lock (_gate)
        {
            foreach (var load in _loads)
            {
                if (double.IsNaN(load.Due)) load.Due = now + DrawDelay();
                if (now >= load.Due) (due ??= new()).Add(load);
            }
            if (due is not null) _loads.RemoveAll(due.Contains);
            _pending = _loads.Count > 0;
        }
        if (due is null) return;
        foreach (var load in due)
        {
            var creative = Filled() ? PickCreative() : null;
            var answer = load.Answer;
            Notify(() => answer(creative));
        }
    }

    private double DrawDelay()
    {
        var min = Math.Min(Settings.LoadDelayMin, Settings.LoadDelayMax);
        var max = Math.Max(Settings.LoadDelayMin, Settings.LoadDelayMax);
        return min + (max - min) * CRandom.GetRandom(1001) / 1000.0;
    }

    private bool Filled() => Settings.FillRate >= 1 || CRandom.GetRandom(1000) < Settings.FillRate * 1000;
}
