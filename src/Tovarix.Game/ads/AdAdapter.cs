namespace Tovarix.Game;

/// <summary>
/// One ad network as the mediation manager sees it. The manager relies on this contract:
/// <list type="bullet">
/// <item><see cref="Initialize"/> returns before the network is ready and does nothing once initialised;</item>
/// <item>the IsReady answers are cheap, change nothing and may be asked at any time (false before start-up);</item>
/// <item>a Show is only called right after the same adapter answered true to the matching IsReady;</item>
/// <item>an earned reward is reported only through <see cref="GiveReward"/>.</item>
/// </list>
/// The base answers "not ready" to everything, so an adapter that overrides nothing is never chosen.
/// </summary>
public abstract class AdAdapter : Logger
{
    public string AndroidKey = "";
    public Placements AndroidPlacements = new();
    // Kept for a second platform's settings; nothing on this one reads them.
    public string IOSKey = "";
    public Placements IOSPlacements = new();

    private volatile bool _initialized;
    private Action<string, string, float>? _rewardAction;

    /// <summary>Set by the adapter once its network is usable; read on the main thread, written from any.</summary>
    public bool Initialized
    {
        get => _initialized;
        protected set => _initialized = value;
    }

    /// <summary>The reward callback of the rewarded video being shown, or null when none is pending.</summary>
    public Action<string, string, float>? RewardAction
    {
        get => Volatile.Read(ref _rewardAction);
        set => Volatile.Write(ref _rewardAction, value);
    }

    /// <summary>The application key in force.</summary>
    protected string Key => AndroidKey;

    /// <summary>The placements in force.</summary>
    protected Placements Placements => AndroidPlacements;

    public virtual string? ProviderName => null;

    public virtual void Initialize()
    {
    }

    public virtual bool IsReadyInterstitial() => false;

    public virtual bool IsReadyRewarded() => false;

    public virtual bool IsReadyBanner() => false;

    public virtual void ShowInterstitial()
    {
    }

    public virtual void ShowRewarded(Action<string, string, float>? rewardAction) => RewardAction = rewardAction;

    public virtual void ShowBanner()
    {
    }

    public virtual void HideBanner()
    {
    }

    /// <summary>
    /// Reports an earned reward from any thread. The callback is taken and cleared in one exchange, so a
    /// reward reported twice (or from two threads at once) pays once, and it always runs later on the main thread.
    /// </summary>
    protected void GiveReward(string reward, float amount)
    {
        var action = Interlocked.Exchange(ref _rewardAction, null);
        if (action is null) return;
        var provider = ProviderName!;
        ThreadSaveExecutor.Execute(() => action(provider, reward, amount));
    }
}
