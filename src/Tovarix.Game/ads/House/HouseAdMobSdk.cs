/*
 * Implements the AdMob interface on top of HouseAdNetwork. The consent answer lives in two flags,
 * read from the settings at construction and changed when the player answers the panel. The three
 * full-screen loads share one path that wraps the network's creative in a single-use Ad, while
 * Banner forwards to a HouseBanner. The load methods do not check consent themselves: the caller
 * must look at CanRequestAds first, as AdapterAdMob does before Initialize.
 */
namespace Tovarix.Game;

/// <summary>
/// The house network behind the Google adapter. Consent is asked once on an in-game panel and remembered in
/// this computer's settings (not in the save, which a cloud load replaces); "no" means no ads may be requested.
/// </summary>
public sealed class HouseAdMobSdk : IAdMobSdk
{
    /// <summary>The save's entry where older versions kept the answer (1 for yes, 0 for no); moved to the settings.</summary>
    public const string ConsentKey = "HouseAds.Consent";

    /// <summary>
    /// Reported both in the start-up status and as the mediation name of each ad and banner, so the
    /// adapter's log lines agree.
    /// </summary>
    private const string Mediation = "HouseAdNetwork";

    private readonly HouseAdNetwork _network;
    private readonly DeviceSettings _settings;
    private readonly Action? _saveFailed;
    private volatile bool _answered, _allowed;

    /// <summary>Made on the main thread, where the stored answer is read.</summary>
    /// <param name="saveFailed">Tells the player the answer could not be saved (the game's save-failed line).</param>
    public HouseAdMobSdk(HouseAdNetwork network, DeviceSettings settings, Action? saveFailed = null)
    {
        _saveFailed = saveFailed;
        _network = network;
        _settings = settings;
        // A stored null gives answered false and allowed false, so the panel will be shown. A
        // stored true sets both; a stored false gives answered true and allowed false, so the
        // player is not asked again.
        _answered = settings.AdsConsent is not null;
        _allowed = settings.AdsConsent == true;
    }

    public bool CanRequestAds => _allowed;

    /// <summary>
    /// There is nothing to refresh, so it reports success.
    /// </summary>
    public void UpdateConsentInformation(AdMobConsentRequestParameters parameters, Action<AdMobError?> done) =>
        _network.Raise(() => done(null));

    public void LoadAndShowConsentFormIfRequired(Action<AdMobError?> done)
    {
        // An earlier "no" also ends here with a null error; the caller learns of the refusal from
        // CanRequestAds.
        if (_answered)
        {
            _network.Raise(() => done(null));
            return;
        }
        _network.RunOnMainThread(() =>
        {
            // Without a screen the answer stays open, so a later call asks again. CanRequestAds is
            // still false, which stops the adapter.
            if (_network.Screen is not { } screen)
            {
                _network.Raise(() => done(new AdMobError("No screen to ask on.")));
                return;
            }
            screen.AskConsent(yes =>
            {
                _settings.AdsConsent = yes;
                // The settings log the failure; the player hears of it on the save-failed line.
                if (!_settings.Save()) _saveFailed?.Invoke();
                // The answer counts for this run even if saving failed. The allowed flag is
                // written before the answered one, so a thread that sees an answer also sees which
                // it was. The callback is raised last because the adapter reads CanRequestAds in
                // it.
                _allowed = yes;
                _answered = true;
                _network.Raise(() => done(null));
            });
        });
    }

    public void Initialize(Action<AdMobInitializationStatus> done) =>
        _network.Raise(() => done(new AdMobInitializationStatus(new[] { KeyValuePair.Create(Mediation, AdMobAdapterState.Ready) })));

    /// <summary>
    /// The unit id and the request, with its keywords, are not used: the kind alone goes to the
    /// network.
    /// </summary>
    public void LoadInterstitialAd(string adUnitId, AdMobRequest request, Action<IAdMobFullScreenAd?, AdMobError?> done) =>
        Load(HouseAdKind.Interstitial, (ad, error) => done(ad, error));

    public void LoadRewardedAd(string adUnitId, AdMobRequest request, Action<IAdMobRewardedAd?, AdMobError?> done) =>
        Load(HouseAdKind.Rewarded, (ad, error) => done(ad, error));

    /// <summary>
    /// App-open ads are loaded, and later shown, as interstitials.
    /// </summary>
    public void LoadAppOpenAd(string adUnitId, AdMobRequest request, Action<IAdMobFullScreenAd?, AdMobError?> done) =>
        Load(HouseAdKind.Interstitial, (ad, error) => done(ad, error));

    /// <summary>
    /// The seven positions reduce to one flag: the three top ones give true, the bottom ones and
    /// Center give false. The size is not used.
    /// </summary>
    public IAdMobBannerView CreateBannerView(string adUnitId, AdMobAdSize size, AdMobPosition position) =>
        new Banner(new HouseBanner(_network, position is AdMobPosition.Top or AdMobPosition.TopLeft or AdMobPosition.TopRight));

    /// <summary>
    /// The callback gets either an ad or an error, never both: a null creative becomes "No fill."
    /// </summary>
    private void Load(HouseAdKind kind, Action<Ad?, AdMobError?> done) =>
        _network.Load(kind, creative =>
        {
            if (creative is null) done(null, new AdMobError("No fill."));
            else done(new Ad(_network, kind, creative), null);
        });

    /// <summary>
    /// Serves the interstitial and app-open kinds too; their callers see it through the plain
    /// full-screen interface.
    /// </summary>
    private sealed class Ad : IAdMobRewardedAd
    {
        private readonly HouseAdNetwork _network;
        private readonly HouseAdKind _kind;
        private readonly HouseCreative _creative;
        /// <summary>
        /// Set by Show and by Destroy and never cleared, so an ad can be shown at most once.
        /// </summary>
        private volatile bool _used;

        public Ad(HouseAdNetwork network, HouseAdKind kind, HouseCreative creative)
        {
            _network = network;
            _kind = kind;
            _creative = creative;
        }

        public string? MediationAdapterClassName => Mediation;

        /// <summary>
        /// The empty handlers keep the events from being null, so they can be raised without a
        /// check.
        /// </summary>
        public event Action OnAdFullScreenContentClosed = () => { };
        public event Action<AdMobError> OnAdFullScreenContentFailed = _ => { };
        public event Action OnAdFullScreenContentOpened = () => { };
        public event Action OnAdImpressionRecorded = () => { };
        public event Action<AdMobAdValue> OnAdPaid = _ => { };

        public bool CanShowAd() => !_used;

        /// <summary>
        /// Passes no reward handler, so the network is given none to call.
        /// </summary>
        public void Show() => Show(null);

        public void Show(Action<AdMobReward>? onReward)
        {
            if (_used)
            {
                _network.Raise(() => OnAdFullScreenContentFailed(new AdMobError("The ad was shown already.")));
                return;
            }
            // Set before the network is called, so CanShowAd is false at once and stays false even
            // if the showing fails.
            _used = true;
            // Opening raises three events in order: opened, impression, then paid with 0 micros.
            // An earned reward is reported as type "Roubles", amount 1.
            _network.ShowFullScreen(_kind, _creative,
                opened: () =>
                {
                    OnAdFullScreenContentOpened();
                    OnAdImpressionRecorded();
                    OnAdPaid(new AdMobAdValue(0, "RUB"));
                },
                rewarded: onReward is null ? null : () => onReward(new AdMobReward("Roubles", 1)),
                closed: () => OnAdFullScreenContentClosed(),
                failed: message => OnAdFullScreenContentFailed(new AdMobError(message)));
        }

        /// <summary>
        /// Marks the ad as used and does not call the network.
        /// </summary>
        public void Destroy() => _used = true;
    }

    private sealed class Banner : IAdMobBannerView
    {
        private readonly HouseBanner _banner;

        public Banner(HouseBanner banner) => _banner = banner;

        public string? MediationAdapterClassName => Mediation;

        public event Action OnBannerAdLoaded = () => { };
        public event Action<AdMobError> OnBannerAdLoadFailed = _ => { };

        /// <summary>
        /// The lambdas look up the events when the result arrives, so a handler added after LoadAd
        /// but before the result is still called. RequestBanner subscribes in that order.
        /// </summary>
        public void LoadAd(AdMobRequest request) =>
            _banner.Load(() => OnBannerAdLoaded(), message => OnBannerAdLoadFailed(new AdMobError(message)));

        public void Show() => _banner.Show();
        public void Hide() => _banner.Hide();
        public void Destroy() => _banner.Destroy();
    }
}
