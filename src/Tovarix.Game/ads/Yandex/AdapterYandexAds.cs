/*
 * Keeps one interstitial, one rewarded ad and one banner from the Yandex network on hand for the
 * game's show calls. Initialize makes the first requests; each loader's callback stores the
 * arriving ad in a field and hooks its events, and the ad's shown event requests the next one,
 * which closes the cycle. The banner follows another path: RequestBanner builds and hides it,
 * ShowBanner reveals it, and HideBanner destroys it and builds another. The network's callbacks
 * write the shared fields on their own threads, hence the volatile ones.
 */
namespace Tovarix.Game;

/// <summary>
/// The Yandex network's adapter. It needs no start-up of its own: it counts as initialised once its first
/// requests are made. Full-screen ads come from two long-lived loaders and are reloaded as soon as one is
/// shown (the shown one stays held until its replacement arrives). The banner is destroyed and requested
/// anew, at the current width, every time it is hidden.
/// </summary>
public sealed class AdapterYandexAds : AdAdapter
{
    // The banner may take at most this many density-independent pixels of height.
    private const int BannerMaxHeight = 50;

    /// <summary>
    /// True once a banner has loaded since the last Reset. Hiding or replacing the banner does not
    /// clear it, so it does not speak for the banner currently held.
    /// </summary>
    private static volatile bool _bannerLoaded;

    public YandexAdPosition BannerPosition = YandexAdPosition.BottomCenter;

    /// <summary>The network; set in the scene.</summary>
    public IYandexAdsSdk? Sdk;

    /// <summary>The width of the screen's safe area in pixels; the whole window unless the scene says otherwise.</summary>
    public Func<float>? SafeAreaWidth;

    /// <summary>
    /// These hold the latest ad of each kind. A loader callback replaces the two full-screen ones,
    /// and RequestBanner replaces the banner before it has loaded.
    /// </summary>
    private volatile IYandexInterstitial? _interstitial;
    private volatile IYandexRewardedAd? _rewardedAd;
    private volatile IYandexBanner? _banner;
    /// <summary>
    /// Created by the first request of their kind and reused afterwards.
    /// </summary>
    private IYandexInterstitialAdLoader? _interstitialAdLoader;
    private IYandexRewardedAdLoader? _rewardedAdLoader;

    public static AdapterYandexAds? Instance { get; private set; }

    public static bool BannerLoaded => _bannerLoaded;

    public IYandexInterstitial? Interstitial => _interstitial;
    public IYandexRewardedAd? RewardedAd => _rewardedAd;
    public IYandexBanner? Banner => _banner;

    public override string ProviderName => "YandexAds";

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Only the current banner needs destroying here, because HideBanner destroys each one
        // before replacing it.
        _banner?.Destroy();
        if (Instance == this) Instance = null;
    }

    internal static void Reset()
    {
        Instance = null;
        _bannerLoaded = false;
    }

    public override void Initialize()
    {
        // While Sdk is null, Initialized stays false, so a later call can still start the adapter.
        if (Initialized || Sdk is null) return;
        Event("Initialize");
        // Each kind needs both its switch and a non-empty id. With LoadInterstitial true and
        // Interstitial "", nothing is requested.
        if (Placements.LoadInterstitial && Placements.Interstitial.Length > 0) RequestInterstitial();
        if (Placements.LoadRewarded && Placements.Rewarded.Length > 0) RequestRewardedAd();
        if (Placements.LoadBanner && Placements.Banner.Length > 0) RequestBanner();
        // Set without waiting for any request to succeed; use the IsReady methods to learn whether
        // an ad has arrived.
        Initialized = true;
    }

    /// <summary>
    /// Stays true from the first load on, since a shown ad is replaced but the field is never set
    /// back to null.
    /// </summary>
    public override bool IsReadyInterstitial() => _interstitial is not null;

    public override bool IsReadyRewarded() => _rewardedAd is not null;

    public override bool IsReadyBanner() => _bannerLoaded;

    public override void ShowInterstitial()
    {
        Event("ShowInterstitial");
        _interstitial?.Show();
    }

    public override void ShowRewarded(Action<string, string, float>? rewardAction)
    {
        Event("ShowRewarded");
        // The callback goes to the base class before the ad opens, so that it is in place when the
        // reward event is raised.
        base.ShowRewarded(rewardAction);
        _rewardedAd?.Show();
    }

    public override void ShowBanner()
    {
        Event("ShowBanner");
        _banner?.Show();
    }

    public override void HideBanner()
    {
        Event("HideBanner");
        // Read once into a local so that Hide and Destroy act on the same banner. When there is
        // none yet, the method still requests one.
        var banner = _banner;
        if (banner is not null)
        {
            banner.Hide();
            banner.Destroy();
        }
        RequestBanner();
    }

    public void RequestInterstitial()
    {
        if (Sdk is null) return;
        // The handlers are attached only when the loader is created. Attaching them on each
        // request would make every loaded ad run OnInterstitialLoaded several times.
        if (_interstitialAdLoader is null)
        {
            _interstitialAdLoader = Sdk.CreateInterstitialAdLoader();
            _interstitialAdLoader.OnAdLoaded += OnInterstitialLoaded;
            // A failed load is logged and not retried; the ad already held, if any, stays in its
            // field.
            _interstitialAdLoader.OnAdFailedToLoad += failure =>
                Event("InterstitialAdLoader.OnAdFailedToLoad", "Error", failure.Message);
        }
        _interstitialAdLoader.LoadAd(new YandexAdRequestConfiguration(Placements.Interstitial));
    }

    public void RequestRewardedAd()
    {
        if (Sdk is null) return;
        // Same pattern as the interstitial loader: one loader, one set of handlers, many LoadAd
        // calls.
        if (_rewardedAdLoader is null)
        {
            _rewardedAdLoader = Sdk.CreateRewardedAdLoader();
            _rewardedAdLoader.OnAdLoaded += OnRewardedLoaded;
            _rewardedAdLoader.OnAdFailedToLoad += failure =>
                Event("RewardedAdLoader.OnAdFailedToLoad", "Error", failure.Message);
        }
        _rewardedAdLoader.LoadAd(new YandexAdRequestConfiguration(Placements.Rewarded));
    }

    public void RequestBanner()
    {
        if (Sdk is null) return;
        // The cast drops the fraction, so 1079.6 pixels become 1079.
        var widthPx = (int)(SafeAreaWidth?.Invoke() ?? Runtime.ScreenWidth);
        // Only the width is converted, as BannerMaxHeight is already in density-independent
        // pixels. A converted width of 360 gives a banner 360 wide and at most 50 high.
        var size = YandexBannerAdSize.InlineSize(Sdk.ConvertPixelsToDp(widthPx), BannerMaxHeight);
        var banner = Sdk.CreateBanner(Placements.Banner, size, BannerPosition);
        _banner = banner;
        // Handlers belong to this one banner and are attached before LoadAd, so that an early
        // result is not missed.
        banner.OnAdLoaded += () =>
        {
            Event("Banner.OnAdLoaded");
            _bannerLoaded = true;
        };
        banner.OnAdFailedToLoad += failure => Event("Banner.OnAdFailedToLoad", "Error", failure.Message);
        banner.OnReturnedToApplication += () => Event("Banner.OnReturnedToApplication");
        banner.OnLeftApplication += () => Event("Banner.OnLeftApplication");
        banner.OnAdClicked += () => Event("Banner.OnAdClicked");
        banner.OnImpression += () => Event("Banner.OnImpression");
        banner.LoadAd(new YandexAdRequest());
        // A new banner starts hidden. HideBanner depends on this, as it ends by requesting a
        // replacement that must not appear until ShowBanner.
        banner.Hide();
    }

    private void OnInterstitialLoaded(IYandexInterstitial ad)
    {
        Event("InterstitialAdLoader.OnAdLoaded");
        _interstitial = ad;
        // Each load delivers its own ad object, so the handlers are attached per ad rather than
        // once.
        ad.OnAdClicked += () => Event("Interstitial.OnAdClicked");
        ad.OnAdShown += () =>
        {
            Event("Interstitial.OnAdShown");
            // Requesting on shown rather than on dismissed gives the replacement the time the ad
            // is on screen to load. An ad that fails to show requests nothing.
            RequestInterstitial();
        };
        ad.OnAdFailedToShow += failure => Event("Interstitial.OnAdFailedToShow", "Error", failure.Message);
        ad.OnAdImpression += () => Event("Interstitial.OnAdImpression");
        ad.OnAdDismissed += () => Event("Interstitial.OnAdDismissed");
    }

    private void OnRewardedLoaded(IYandexRewardedAd ad)
    {
        Event("RewardedAdLoader.OnAdLoaded");
        _rewardedAd = ad;
        ad.OnAdClicked += () => Event("RewardedAd.OnAdClicked");
        ad.OnAdShown += () =>
        {
            Event("RewardedAd.OnAdShown");
            RequestRewardedAd();
        };
        ad.OnAdFailedToShow += failure => Event("RewardedAd.OnAdFailedToShow", "Error", failure.Message);
        ad.OnAdImpression += () => Event("RewardedAd.OnAdImpression");
        ad.OnAdDismissed += () => Event("RewardedAd.OnAdDismissed");
        // Payment hangs on this event alone; being shown or dismissed earns nothing. A reward of
        // Type "coins" and Amount 5 calls GiveReward("coins", 5).
        ad.OnRewarded += reward =>
        {
            // The trailing space is part of the event's name.
            Event("RewardedAd.OnRewarded ", "Reward", reward.Type, "Amount", reward.Amount);
            GiveReward(reward.Type, reward.Amount);
        };
    }
}
