/*
 * Stands in for the Yandex ads SDK, where loaders, not the SDK itself, produce the full-screen
 * ads. The code under test creates a loader, subscribes and calls LoadAd, which only records; the
 * test then calls Deliver or Fail on that loader. The SDK, its loaders, ads and banners share one
 * call list, so the order across them can be checked. Events are raised by hand on the ad or
 * banner, one at a time or all together with RaiseAll.
 */
namespace Tovarix.Game.Tests.Ads;

/// <summary>The Yandex network as a test drives it: loaders and banners that the test answers, every call recorded.</summary>
internal sealed class ScriptedYandex : IYandexAdsSdk
{
    public readonly List<string> Calls = new();
    public readonly List<ScriptedYandexBanner> Banners = new();
    /// <summary>
    /// Each holds only the newest loader of its kind, and is null until one is created.
    /// </summary>
    public ScriptedYandexLoader? InterstitialLoader, RewardedLoader;
    /// <summary>
    /// Counts both kinds together, which shows whether loaders are reused or made afresh.
    /// </summary>
    public int LoadersMade;

    public IYandexInterstitialAdLoader CreateInterstitialAdLoader()
    {
        LoadersMade++;
        return InterstitialLoader = new ScriptedYandexLoader("Interstitial", Calls);
    }

    public IYandexRewardedAdLoader CreateRewardedAdLoader()
    {
        LoadersMade++;
        return RewardedLoader = new ScriptedYandexLoader("Rewarded", Calls);
    }

    public IYandexBanner CreateBanner(string blockId, YandexBannerAdSize size, YandexAdPosition position)
    {
        Calls.Add($"CreateBanner {blockId} {size.Width}x{size.MaxHeight} {position}");
        var banner = new ScriptedYandexBanner(Calls);
        Banners.Add(banner);
        return banner;
    }

    // Two pixels to one density-independent pixel.
    public int ConvertPixelsToDp(int pixels) => pixels / 2;

    /// <summary>
    /// Evaluated anew each time it is enumerated, so a banner destroyed in the meantime drops out.
    /// </summary>
    public IEnumerable<ScriptedYandexBanner> LiveBanners => Banners.Where(b => !b.Destroyed);
}

/// <summary>
/// Serves as both kinds of loader. The two interfaces declare OnAdLoaded with different ad types,
/// so each has its own explicit event and delegate, while LoadAd and the failure event are shared.
/// </summary>
internal sealed class ScriptedYandexLoader : IYandexInterstitialAdLoader, IYandexRewardedAdLoader
{
    private readonly string _kind;
    private readonly List<string> _calls;
    private Action<IYandexInterstitial> _interstitialLoaded = _ => { };
    private Action<IYandexRewardedAd> _rewardedLoaded = _ => { };

    public ScriptedYandexLoader(string kind, List<string> calls)
    {
        _kind = kind;
        _calls = calls;
    }

    event Action<IYandexInterstitial> IYandexInterstitialAdLoader.OnAdLoaded
    {
        add => _interstitialLoaded += value;
        // Removing a subscriber cannot leave null, since the empty handler set at the start stays
        // in the list.
        remove => _interstitialLoaded = (_interstitialLoaded - value)!;
    }

    event Action<IYandexRewardedAd> IYandexRewardedAdLoader.OnAdLoaded
    {
        add => _rewardedLoaded += value;
        remove => _rewardedLoaded = (_rewardedLoaded - value)!;
    }

    public event Action<YandexAdFailure> OnAdFailedToLoad = _ => { };

    public void LoadAd(YandexAdRequestConfiguration configuration) => _calls.Add($"Load{_kind} {configuration.AdUnitId}");

    /// <summary>
    /// Plays a successful load: makes a new ad, gives it to the subscribers of the matching event
    /// and then returns it for further events. It does not check that LoadAd was called.
    /// </summary>
    public ScriptedYandexAd Deliver()
    {
        var ad = new ScriptedYandexAd(_kind, _calls);
        // The comparison relies on the exact text given by CreateRewardedAdLoader; any other kind
        // goes to the interstitial subscribers.
        if (_kind == "Rewarded") _rewardedLoaded(ad); else _interstitialLoaded(ad);
        return ad;
    }

    public void Fail(string message) => OnAdFailedToLoad(new YandexAdFailure(message));
}

internal sealed class ScriptedYandexAd : IYandexRewardedAd
{
    private readonly string _kind;
    private readonly List<string> _calls;

    public ScriptedYandexAd(string kind, List<string> calls)
    {
        _kind = kind;
        _calls = calls;
    }

    public event Action OnAdClicked = () => { };
    public event Action OnAdShown = () => { };
    public event Action<YandexAdFailure> OnAdFailedToShow = _ => { };
    public event Action OnAdImpression = () => { };
    public event Action OnAdDismissed = () => { };
    public event Action<YandexReward> OnRewarded = _ => { };

    public void Show() => _calls.Add("Show" + _kind);

    /// <summary>
    /// Raises events that would not all belong to one showing, such as shown and then failed to
    /// show, so that a single call exercises each of these handlers. The reward is left out and has
    /// its own method.
    /// </summary>
    public void RaiseAll()
    {
        OnAdClicked();
        OnAdShown();
        OnAdFailedToShow(new YandexAdFailure("late"));
        OnAdImpression();
        OnAdDismissed();
    }

    public void Shown() => OnAdShown();
    public void Reward(string type, int amount) => OnRewarded(new YandexReward(type, amount));
}

internal sealed class ScriptedYandexBanner : IYandexBanner
{
    private readonly List<string> _calls;

    public ScriptedYandexBanner(List<string> calls) => _calls = calls;

    /// <summary>
    /// Read by LiveBanners to leave this banner out once it is gone.
    /// </summary>
    public bool Destroyed { get; private set; }

    public event Action OnAdLoaded = () => { };
    public event Action<YandexAdFailure> OnAdFailedToLoad = _ => { };
    public event Action OnReturnedToApplication = () => { };
    public event Action OnLeftApplication = () => { };
    public event Action OnAdClicked = () => { };
    public event Action OnImpression = () => { };

    public void LoadAd(YandexAdRequest request) => _calls.Add("LoadBanner");
    public void Show() => _calls.Add("ShowBanner");
    public void Hide() => _calls.Add("HideBanner");

    public void Destroy()
    {
        // Subscribers stay attached, so a test can still raise events on a destroyed banner.
        Destroyed = true;
        _calls.Add("DestroyBanner");
    }

    public void Loaded() => OnAdLoaded();

    /// <summary>
    /// Reports loaded and then failed with "offline", followed by the application and click events,
    /// so subscribers get both outcomes from one call.
    /// </summary>
    public void RaiseAll()
    {
        OnAdLoaded();
        OnAdFailedToLoad(new YandexAdFailure("offline"));
        OnReturnedToApplication();
        OnLeftApplication();
        OnAdClicked();
        OnImpression();
    }
}
