/*
 * Offers the house network through Yandex's loader and ad objects. A loader passes each request to
 * the network, and a filled answer becomes a new ad object holding its creative, handed over
 * through the loaded event. Showing that object sends the creative to the network's screen, whose
 * course comes back as the object's own events. Banners skip this path and delegate to the shared
 * house banner. Events arrive as network notifications, normally off the main thread.
 */
namespace Tovarix.Game;

/// <summary>The house network behind the Yandex adapter. A full-screen ad can be shown once.</summary>
public sealed class HouseYandexSdk : IYandexAdsSdk
{
    private readonly HouseAdNetwork _network;

    public HouseYandexSdk(HouseAdNetwork network) => _network = network;

    public IYandexInterstitialAdLoader CreateInterstitialAdLoader() => new InterstitialLoader(_network);

    public IYandexRewardedAdLoader CreateRewardedAdLoader() => new RewardedLoader(_network);

    /// <summary>
    /// The screen has only a top and a bottom strip, so the three top positions map to the top and
    /// every other one to the bottom.
    /// </summary>
    public IYandexBanner CreateBanner(string blockId, YandexBannerAdSize size, YandexAdPosition position) =>
        new Banner(new HouseBanner(_network, position is YandexAdPosition.TopLeft or YandexAdPosition.TopCenter or YandexAdPosition.TopRight));

    // A desktop pixel is a density-independent pixel.
    public int ConvertPixelsToDp(int pixels) => pixels;

    private sealed class InterstitialLoader : IYandexInterstitialAdLoader
    {
        private readonly HouseAdNetwork _network;

        public InterstitialLoader(HouseAdNetwork network) => _network = network;

        /// <summary>
        /// The empty starting handler keeps the event from being null, so it can be raised without
        /// a check; the other events here do the same.
        /// </summary>
        public event Action<IYandexInterstitial> OnAdLoaded = _ => { };
        public event Action<YandexAdFailure> OnAdFailedToLoad = _ => { };

        /// <summary>
        /// The events are read when the answer comes, not now, so a handler added while the load is
        /// pending still hears it. Each filled answer makes a separate ad.
        /// </summary>
        public void LoadAd(YandexAdRequestConfiguration configuration) =>
            _network.Load(HouseAdKind.Interstitial, creative =>
            {
                if (creative is null) OnAdFailedToLoad(new YandexAdFailure("No fill."));
                else OnAdLoaded(new Ad(_network, HouseAdKind.Interstitial, creative));
            });
    }

    private sealed class RewardedLoader : IYandexRewardedAdLoader
    {
        private readonly HouseAdNetwork _network;

        public RewardedLoader(HouseAdNetwork network) => _network = network;

        public event Action<IYandexRewardedAd> OnAdLoaded = _ => { };
        public event Action<YandexAdFailure> OnAdFailedToLoad = _ => { };

        public void LoadAd(YandexAdRequestConfiguration configuration) =>
            _network.Load(HouseAdKind.Rewarded, creative =>
            {
                if (creative is null) OnAdFailedToLoad(new YandexAdFailure("No fill."));
                else OnAdLoaded(new Ad(_network, HouseAdKind.Rewarded, creative));
            });
    }

    /// <summary>
    /// Serves both kinds: the interstitial loader hands it out as a plain interstitial, which
    /// relies on the rewarded interface converting to that one. The kind given at construction
    /// decides whether a reward can be raised.
    /// </summary>
    private sealed class Ad : IYandexRewardedAd
    {
        private readonly HouseAdNetwork _network;
        private readonly HouseAdKind _kind;
        private readonly HouseCreative _creative;
        private volatile bool _used;

        public Ad(HouseAdNetwork network, HouseAdKind kind, HouseCreative creative)
        {
            _network = network;
            _kind = kind;
            _creative = creative;
        }

        public event Action OnAdClicked = () => { };
        public event Action OnAdShown = () => { };
        public event Action<YandexAdFailure> OnAdFailedToShow = _ => { };
        public event Action OnAdImpression = () => { };
        public event Action OnAdDismissed = () => { };
        public event Action<YandexReward> OnRewarded = _ => { };

        public void Show()
        {
            if (_used)
            {
                _network.Raise(() => OnAdFailedToShow(new YandexAdFailure("The ad was shown already.")));
                return;
            }
            // Set before the request goes out, so an ad is used up even if the network then finds
            // no screen for it; showing again takes a newly loaded ad.
            _used = true;
            // An interstitial passes no reward callback. For a rewarded ad, OnRewarded comes
            // before OnAdDismissed when the video runs out, and closing early raises only
            // OnAdDismissed.
            _network.ShowFullScreen(_kind, _creative,
                opened: () =>
                {
                    OnAdShown();
                    OnAdImpression();
                },
                rewarded: _kind == HouseAdKind.Rewarded ? () => OnRewarded(new YandexReward("Roubles", 1)) : null,
                closed: () => OnAdDismissed(),
                failed: message => OnAdFailedToShow(new YandexAdFailure(message)));
        }
    }

    private sealed class Banner : IYandexBanner
    {
        private readonly HouseBanner _banner;

        public Banner(HouseBanner banner) => _banner = banner;

        public event Action OnAdLoaded = () => { };
        public event Action<YandexAdFailure> OnAdFailedToLoad = _ => { };
        public event Action OnReturnedToApplication = () => { };
        public event Action OnLeftApplication = () => { };
        public event Action OnAdClicked = () => { };
        public event Action OnImpression = () => { };

        /// <summary>
        /// The impression follows the loaded event within the same notification, so it marks a
        /// filled load and not the strip's appearance.
        /// </summary>
        public void LoadAd(YandexAdRequest request) =>
            _banner.Load(() =>
            {
                OnAdLoaded();
                OnImpression();
            }, message => OnAdFailedToLoad(new YandexAdFailure(message)));

        /// <summary>
        /// Before the load is answered this only records the wish, and the banner appears once it
        /// is filled.
        /// </summary>
        public void Show() => _banner.Show();
        /// <summary>
        /// Keeps the loaded state, so a later Show brings the banner back without a new load,
        /// though with a freshly picked creative.
        /// </summary>
        public void Hide() => _banner.Hide();
        /// <summary>
        /// Final: later Show calls do nothing, and a load still pending raises neither the loaded
        /// nor the failed event.
        /// </summary>
        public void Destroy() => _banner.Destroy();
    }
}
