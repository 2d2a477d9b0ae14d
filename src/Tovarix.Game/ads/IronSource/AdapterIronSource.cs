/*
 * Connects the game's ad calls to one IronSource agent. Initialize hooks a handler to the agent's
 * notification fields and starts it; when the agent reports completion, the adapter counts as
 * initialised and makes its first interstitial and banner requests. From then on, show calls and
 * full-screen readiness checks go straight to the agent, while banner readiness comes from a
 * static flag set by the banner's loaded notification.
 */
namespace Tovarix.Game;

/// <summary>
/// The IronSource network's adapter: one agent, every notification subscribed before it starts and written
/// directly on the thread that raises it. It requests interstitials and the banner; rewarded videos it
/// only asks the agent about. A closed interstitial is replaced at once.
/// </summary>
public sealed class AdapterIronSource : AdAdapter
{
    /// <summary>
    /// Volatile because the agent's thread writes it while other threads may read it. It is static,
    /// so it outlives an adapter instance, and Reset is what turns it back to false.
    /// </summary>
    private static volatile bool _bannerLoaded;

    public IronSourceBannerSize BannerSize = IronSourceBannerSize.Smart;
    public IronSourceBannerPosition BannerPosition = IronSourceBannerPosition.Bottom;

    /// <summary>The network's agent; set in the scene.</summary>
    public IIronSourceAgent? Agent;

    public static AdapterIronSource? Instance { get; private set; }

    public static bool BannerLoaded => _bannerLoaded;

    public override string ProviderName => "IronSource";

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this adapter: when a second one has already
        // awoken, destroying the first leaves Instance pointing at the second.
        if (Instance == this) Instance = null;
    }

    internal static void Reset()
    {
        Instance = null;
        _bannerLoaded = false;
    }

    protected override void OnApplicationPause(bool paused) => Agent?.OnApplicationPause(paused);

    public override void Initialize()
    {
        if (Initialized || Agent is null) return;
        Event("Initialize");
        // Init may lead to the completion notification at once, so the handlers have to be in
        // place first or the initial requests would never be made. Initialized is set in
        // SdkInitializationCompleted, not here.
        Subscribe(Agent.Events);
        Agent.Init(Key);
        Agent.ValidateIntegration();
    }

    private void Subscribe(IronSourceEvents events)
    {
        events.OnSdkInitializationCompletedEvent += SdkInitializationCompleted;

        var interstitial = events.Interstitial;
        interstitial.OnAdReadyEvent += info => Event("AdReady", "Info", info);
        interstitial.OnAdLoadFailedEvent += error => Event("AdLoadFailed", "Error", error);
        interstitial.OnAdOpenedEvent += info => Event("AdOpened", "Info", info);
        interstitial.OnAdClosedEvent += info =>
        {
            Event("AdClosed", "Info", info);
            // Loading follows closing, so the next interstitial is requested once the current one
            // is gone. A failed load or show is only logged and requests nothing.
            Agent!.LoadInterstitial();
        };
        interstitial.OnAdShowSucceededEvent += info => Event("AdShowSucceeded", "Info", info);
        interstitial.OnAdShowFailedEvent += (error, info) => Event("AdShowFailed", "Error", error, "Info", info);
        interstitial.OnAdClickedEvent += info => Event("AdClicked", "Info", info);

        var rewarded = events.RewardedVideo;
        rewarded.OnAdShowFailedEvent += (error, info) => Event("AdShowFailed", "Error", error, "Info", info);
        rewarded.OnAdOpenedEvent += info => Event("AdOpened", "Info", info);
        rewarded.OnAdClosedEvent += info => Event("AdClosed", "Info", info);
        rewarded.OnAdRewardedEvent += (placement, info) =>
        {
            Event("AdRewarded", "Placement", placement, "Info", info);
            // The reward is paid on this notification, not on closing, so a video closed without
            // it pays nothing. The placement supplies both values: RewardName "coins" with
            // RewardAmount 10 gives GiveReward("coins", 10).
            GiveReward(placement.RewardName, placement.RewardAmount);
        };
        rewarded.OnAdClickedEvent += (placement, info) => Event("AdClicked", "Placement", placement, "Info", info);
        rewarded.OnAdAvailableEvent += info => Event("AdAvailable", "Info", info);
        rewarded.OnAdUnavailableEvent += () => Event("AdUnavailable");
        rewarded.OnAdLoadFailedEvent += error => Event("AdLoadFailed", "Error", error);
        rewarded.OnAdReadyEvent += info => Event("AdReady", "Info", info);

        var banner = events.Banner;
        banner.OnAdLoadedEvent += info =>
        {
            Event("AdLoaded", "Info", info);
            _bannerLoaded = true;
        };
        banner.OnAdLeftApplicationEvent += info => Event("AdLeftApplication", "Info", info);
        banner.OnAdScreenDismissedEvent += info => Event("AdScreenDismissed", "Info", info);
        banner.OnAdScreenPresentedEvent += info => Event("AdScreenPresented", "Info", info);
        banner.OnAdClickedEvent += info => Event("AdClicked", "Info", info);
        banner.OnAdLoadFailedEvent += error => Event("AdLoadFailed", "Error", error);
    }

    private void SdkInitializationCompleted()
    {
        Event("SdkInitializationCompleted");
        Initialized = true;
        // The placement switches decide the first requests; the ids are not consulted, since the
        // agent works from the application key given to Init.
        if (Placements.LoadInterstitial) Agent!.LoadInterstitial();
        if (Placements.LoadBanner)
        {
            // Smart builds a new object on each read, so with the default size this change touches
            // only this adapter's copy.
            BannerSize.IsAdaptive = true;
            Agent!.LoadBanner(BannerSize, BannerPosition);
            // Hidden right after the request, so that the banner waits for ShowBanner instead of
            // appearing when it loads.
            Agent.HideBanner();
        }
    }

    /// <summary>
    /// Without an agent the answer is false, so callers need no null check of their own.
    /// </summary>
    public override bool IsReadyInterstitial() => Agent?.IsInterstitialReady() ?? false;

    public override bool IsReadyRewarded() => Agent?.IsRewardedVideoAvailable() ?? false;

    public override bool IsReadyBanner() => _bannerLoaded;

    public override void ShowInterstitial()
    {
        Event("ShowInterstitial");
        Agent?.ShowInterstitial();
    }

    public override void ShowRewarded(Action<string, string, float>? rewardAction)
    {
        Event("ShowRewarded");
        // The callback is handed to the base class before the video starts, so a reward
        // notification cannot arrive ahead of it.
        base.ShowRewarded(rewardAction);
        Agent?.ShowRewardedVideo();
    }

    public override void ShowBanner()
    {
        Event("ShowBanner");
        // Showing and hiding act on the banner requested at start-up; neither makes a new request.
        Agent?.DisplayBanner();
    }

    public override void HideBanner()
    {
        Event("HideBanner");
        Agent?.HideBanner();
    }
}
