/*
 * Takes the game's calls for AdMob ads and turns them into SDK requests and shows. Control runs as
 * a chain of callbacks: Initialize, OnConsentInfoUpdated, OnConsentFormDone, then OnInitialized,
 * which starts the configured requests. Each request method fills a field when its load succeeds,
 * the IsReady methods answer from those fields and flags, and the Show methods use what is held.
 * Closing a full-screen ad leads back to its request method, so the cycle continues without the
 * manager. Instance and the banner-loaded flag are static and outlive a single adapter until
 * Reset.
 */
namespace Tovarix.Game;

/// <summary>
/// The Google network's adapter. Before any ad is requested it runs the consent steps; "no" leaves the
/// adapter uninitialised for the run, so the manager falls through to the other networks. Full-screen ads
/// are replaced when they are closed; the banner view is made once, loaded hidden, then shown and hidden.
/// It can also keep an app-open ad ready for the scene. The network's callbacks arrive on any thread: the
/// held ads and flags are single atomic references, and the log lines are posted to the main thread.
/// </summary>
public sealed class AdapterAdMob : AdAdapter
{
    /// <summary>Added to interstitial, rewarded and banner requests.</summary>
    public const string Keyword = "state-lottery";

    /// <summary>
    /// Set by the banner's loaded event and cleared by Reset. A later failed load leaves it set.
    /// </summary>
    private static volatile bool _bannerLoaded;

    public AdMobPosition BannerPosition = AdMobPosition.Bottom;
    public CustomPlacement AndroidAppOpen = new();
    public CustomPlacement IOSAppOpen = new();

    /// <summary>The network; set in the scene.</summary>
    public IAdMobSdk? Sdk;

    /// <summary>
    /// Null before the first load, while a request is under way and after a failed load. Callbacks
    /// write these fields and the game reads them, possibly on different threads.
    /// </summary>
    private volatile IAdMobFullScreenAd? _interstitial;
    private volatile IAdMobRewardedAd? _rewardedAd;
    private volatile IAdMobBannerView? _bannerView;
    private volatile IAdMobFullScreenAd? _appOpenAd;
    /// <summary>
    /// Follows the app-open ad's own events: raised when it has opened, lowered when it is closed.
    /// </summary>
    private volatile bool _present;

    public static AdapterAdMob? Instance { get; private set; }

    /// <summary>A banner has loaded at least once in this process.</summary>
    public static bool BannerLoaded => _bannerLoaded;

    public IAdMobFullScreenAd? Interstitial => _interstitial;
    public IAdMobRewardedAd? RewardedAd => _rewardedAd;
    public IAdMobBannerView? BannerView => _bannerView;
    public IAdMobFullScreenAd? AppOpenAd => _appOpenAd;

    public override string ProviderName => "AdMob";

    /// <summary>
    /// The adapter that woke last is the registered one.
    /// </summary>
    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        _bannerView?.Destroy();
        // If a newer adapter has already registered itself, destroying the older one must not
        // remove it.
        if (Instance == this) Instance = null;
    }

    internal static void Reset()
    {
        Instance = null;
        _bannerLoaded = false;
    }

    /// <summary>
    /// Does nothing without a network or once OnInitialized has run. Otherwise it starts the
    /// callback chain, and Initialized turns true only at its end.
    /// </summary>
    public override void Initialize()
    {
        if (Initialized || Sdk is null) return;
        Event("Initialize");
        Sdk.UpdateConsentInformation(new AdMobConsentRequestParameters(), OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(AdMobError? error)
    {
        if (error is not null)
        {
            // Without consent information nothing may be asked of the network in this run.
            Post("OnConsentInfoUpdated", "ConsentError", error.Message);
            return;
        }
        Post("OnConsentInfoUpdated", "ConsentError", null);
        // Sdk cannot have been null when the chain began, because Initialize returns early without
        // it.
        Sdk!.LoadAndShowConsentFormIfRequired(OnConsentFormDone);
    }

    /// <summary>
    /// A form error is logged but does not decide anything: CanRequestAds does. When it is false
    /// the chain stops here, so nothing is loaded and the interstitial and rewarded checks keep
    /// answering false.
    /// </summary>
    private void OnConsentFormDone(AdMobError? formError)
    {
        Post("OnLoadAndShowConsentFormIfRequired", "FormError", formError?.Message);
        if (Sdk!.CanRequestAds) Sdk.Initialize(OnInitialized);
    }

    private void OnInitialized(AdMobInitializationStatus status)
    {
        Post("OnInitialized");
        Initialized = true;
        // Each kind needs both its load switch and a non-empty placement id. With the switch on
        // and an id of "", no request is made.
        if (Placements.LoadInterstitial && Placements.Interstitial.Length > 0) RequestInterstitial();
        if (Placements.LoadRewarded && Placements.Rewarded.Length > 0) RequestRewardedAd();
        if (Placements.LoadBanner && Placements.Banner.Length > 0) RequestBanner();
        if (AndroidAppOpen.Load && AndroidAppOpen.PlacementId.Length > 0) RequestAppOpen();
        foreach (var (adapter, state) in status.AdapterStatusMap)
        {
            if (state == AdMobAdapterState.Ready) Post("AdapterReady", "Adapter", adapter);
            else if (state == AdMobAdapterState.NotReady) Post("AdapterNotReady", "Adapter", adapter);
        }
    }

    /// <summary>
    /// The pattern reads the field once into a local, so a callback that empties the field between
    /// the null check and CanShowAd cannot cause a null call.
    /// </summary>
    public override bool IsReadyInterstitial() => _interstitial is { } ad && ad.CanShowAd();

    public override bool IsReadyRewarded() => _rewardedAd is { } ad && ad.CanShowAd();

    public override bool IsReadyBanner() => _bannerLoaded;

    /// <summary>An app-open ad is held and none is on screen.</summary>
    public bool IsReadyAppOpen() => _appOpenAd is not null && !_present;

    /// <summary>
    /// Does nothing when no ad is held. The field keeps the ad after showing, so CanShowAd decides
    /// readiness until the close event requests a replacement.
    /// </summary>
    public override void ShowInterstitial()
    {
        Event("ShowInterstitial");
        _interstitial?.Show();
    }

    public override void ShowRewarded(Action<string, string, float>? rewardAction)
    {
        Event("ShowRewarded");
        // The base class receives the action before the video starts, so it is in place when
        // OnUserEarnedReward calls GiveReward. The network itself is never handed the game's
        // action.
        base.ShowRewarded(rewardAction);
        _rewardedAd?.Show(OnUserEarnedReward);
    }

    /// <summary>
    /// Only the log line is posted; GiveReward is called on the thread that delivered the reward.
    /// The amount is narrowed from double to float.
    /// </summary>
    private void OnUserEarnedReward(AdMobReward reward)
    {
        Post("OnRewardedAdUserEarnedReward", "Reward", reward.Type, "Amount", reward.Amount);
        GiveReward(reward.Type, (float)reward.Amount);
    }

    public override void ShowBanner()
    {
        Event("ShowBanner");
        _bannerView?.Show();
    }

    public override void HideBanner()
    {
        Event("HideBanner");
        _bannerView?.Hide();
    }

    public void RequestInterstitial()
    {
        // The old ad is destroyed and the field emptied before loading, so IsReadyInterstitial
        // answers false until the new ad arrives. A failed load leaves the field null and starts
        // no new request.
        _interstitial?.Destroy();
        _interstitial = null;
        Sdk?.LoadInterstitialAd(Placements.Interstitial, KeywordRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Post("OnInterstitialFailedToLoad", "Error", error?.ToString());
                return;
            }
            _interstitial = ad;
            // Subscribed once per loaded ad, so one close makes one new request, which also
            // destroys the closed ad.
            ad.OnAdFullScreenContentClosed += RequestInterstitial;
            Post("OnInterstitialLoaded", "MediationAdapter", ad.MediationAdapterClassName);
        });
    }

    /// <summary>
    /// Works like RequestInterstitial: the held video is dropped first, and the next is requested
    /// when the loaded one closes.
    /// </summary>
    public void RequestRewardedAd()
    {
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        Sdk?.LoadRewardedAd(Placements.Rewarded, KeywordRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Post("OnRewardedAdFailedToLoad", "Error", error?.ToString());
                return;
            }
            _rewardedAd = ad;
            ad.OnAdFullScreenContentClosed += RequestRewardedAd;
            Post("OnRewardedAdLoaded", "MediationAdapter", ad.MediationAdapterClassName);
        });
    }

    public void RequestBanner()
    {
        if (Sdk is null) return;
        _bannerView?.Destroy();
        // FullWidth is -1 and the helper sets the height to 0, so the size passed on is (-1, 0).
        var size = AdMobAdSize.GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(AdMobAdSize.FullWidth);
        var view = Sdk.CreateBannerView(Placements.Banner, size, BannerPosition);
        _bannerView = view;
        view.LoadAd(KeywordRequest());
        // Keeps the banner off the screen until ShowBanner is called.
        view.Hide();
        view.OnBannerAdLoaded += () =>
        {
            // Uses the local view, not the field, so the line names the view that loaded even if
            // RequestBanner has since replaced it.
            Post("OnBannerAdLoaded", "MediationAdapter", view.MediationAdapterClassName);
            _bannerLoaded = true;
        };
        view.OnBannerAdLoadFailed += error => Post("OnBannerFailedToLoad", "Error", error.ToString());
    }

    /// <summary>
    /// Sends a request without the keyword. The close handler is attached in ShowAppOpen, not here
    /// as for the other full-screen ads.
    /// </summary>
    public void RequestAppOpen()
    {
        _appOpenAd?.Destroy();
        _appOpenAd = null;
        Sdk?.LoadAppOpenAd(AndroidAppOpen.PlacementId, new AdMobRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Post("OnAppOpenAdFailedToLoad", "Error", error?.ToString());
                return;
            }
            _appOpenAd = ad;
            Post("OnAppOpenAdLoaded", "MediationAdapter", ad.MediationAdapterClassName);
        });
    }

    /// <summary>Shows the held app-open ad; call only while <see cref="IsReadyAppOpen"/> is true.</summary>
    public void ShowAppOpen()
    {
        Event("ShowAppOpen");
        // The handlers below empty the field, so the method works on a local copy. They are added
        // on each call, so a second call for the same ad would make one close request two
        // replacements.
        var ad = _appOpenAd;
        if (ad is null) return;
        ad.OnAdFullScreenContentClosed += () =>
        {
            Post("OnAdFullScreenContentClosed");
            _present = false;
            // Emptied before the request, so RequestAppOpen finds no ad to destroy and
            // IsReadyAppOpen stays false until the next one loads.
            _appOpenAd = null;
            RequestAppOpen();
        };
        // An ad that could not be shown is dropped and replaced at once, without waiting for a
        // close.
        ad.OnAdFullScreenContentFailed += error =>
        {
            Post("OnAdFullScreenContentFailed", "Error", error.ToString());
            _appOpenAd = null;
            RequestAppOpen();
        };
        ad.OnAdFullScreenContentOpened += () =>
        {
            Post("OnAdFullScreenContentOpened");
            _present = true;
        };
        ad.OnAdImpressionRecorded += () => Post("OnAdImpressionRecorded");
        ad.OnAdPaid += _ => Post("OnAdPaid");
        ad.Show();
    }

    /// <summary>
    /// Builds a new request each time, so no two loads share a keyword set.
    /// </summary>
    private static AdMobRequest KeywordRequest()
    {
        var request = new AdMobRequest();
        request.Keywords.Add(Keyword);
        return request;
    }

    // The network's threads hand their log lines to the main thread.
    private void Post(string eventName) => ThreadSaveExecutor.Execute(() => Event(eventName));

    /// <summary>
    /// The arguments are captured now and logged later. The value may be null, as when consent was
    /// updated without an error.
    /// </summary>
    private void Post(string eventName, string paramName, object? paramValue) =>
        ThreadSaveExecutor.Execute(() => Event(eventName, paramName, paramValue));

    private void Post(string eventName, string paramName1, object? paramValue1, string paramName2, object? paramValue2) =>
        ThreadSaveExecutor.Execute(() => Event(eventName, paramName1, paramValue1, paramName2, paramValue2));
}
