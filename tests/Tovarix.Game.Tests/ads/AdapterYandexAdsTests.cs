/*
 * Tests the Yandex adapter against a scripted SDK that records its calls and hands out loaders and
 * banners the tests can fail, deliver or raise events on. Initialize requests an interstitial, a
 * rewarded video and a hidden banner at once, and the tests then decide what becomes of each. The
 * rig supplies the placement ids seen in the expected calls and collects the log lines. Banner
 * width comes from a field that a test may change midway.
 */
namespace Tovarix.Game.Tests.Ads;

public sealed class AdapterYandexAdsTests : IDisposable
{
    private readonly AdapterRig<AdapterYandexAds> _rig = new();
    private readonly ScriptedYandex _sdk = new();
    /// <summary>
    /// The banner is asked for at half this width with the fraction dropped: 540 gives 270, and
    /// 961.7 gives 480.85, so 480.
    /// </summary>
    private float _safeWidth = 540;

    public AdapterYandexAdsTests()
    {
        _rig.Adapter.Sdk = _sdk;
        // A delegate reading the field, not a fixed number, so a later change to the field is seen
        // by the next banner created.
        _rig.Adapter.SafeAreaWidth = () => _safeWidth;
    }

    public void Dispose() => _rig.Dispose();

    private AdapterYandexAds Adapter => _rig.Adapter;

    [Fact]
    public void InitializeRequestsEachKindAndCountsAsInitialisedAtOnce()
    {
        Adapter.Initialize();

        Assert.True(Adapter.Initialized);
        Assert.Equal(new[] { "LoadInterstitial inter-1", "LoadRewarded video-1", "CreateBanner strip-1 270x50 BottomCenter", "LoadBanner", "HideBanner" },
            _sdk.Calls);
        Assert.Equal(new[] { "Initialize" }, _rig.Lines());
        // Being initialised says nothing about readiness: no loader has delivered yet and the
        // banner has not reported itself loaded.
        Assert.False(Adapter.IsReadyInterstitial() || Adapter.IsReadyRewarded() || Adapter.IsReadyBanner());

        // A repeated Initialize must not write a second line.
        Adapter.Initialize();
        Assert.Single(_rig.Lines());
    }

    [Fact]
    public void AnEmptyRewardedIdNeverRequestsOne()
    {
        // Has to be emptied before Initialize, which is where the rewarded request would be made.
        Adapter.AndroidPlacements.Rewarded = "";
        Adapter.Initialize();

        Assert.Null(_sdk.RewardedLoader);
        Assert.False(Adapter.IsReadyRewarded());
    }

    [Fact]
    public void EveryEventWritesItsLineAndFailedLoadsAreNotRetried()
    {
        Adapter.Initialize();
        // Each loader fails first and then delivers, which shows that a failure leaves it usable
        // and its handlers attached.
        _sdk.InterstitialLoader!.Fail("no fill");
        _sdk.RewardedLoader!.Fail("no fill");
        var interstitial = _sdk.InterstitialLoader.Deliver();
        var video = _sdk.RewardedLoader.Deliver();
        interstitial.RaiseAll();
        video.RaiseAll();
        _sdk.Banners.Single().RaiseAll();

        Assert.Equal(new[]
        {
            "Initialize",
            "InterstitialAdLoader.OnAdFailedToLoad: Error=no fill", "RewardedAdLoader.OnAdFailedToLoad: Error=no fill",
            "InterstitialAdLoader.OnAdLoaded", "RewardedAdLoader.OnAdLoaded",
            "Interstitial.OnAdClicked", "Interstitial.OnAdShown", "Interstitial.OnAdFailedToShow: Error=late",
            "Interstitial.OnAdImpression", "Interstitial.OnAdDismissed",
            "RewardedAd.OnAdClicked", "RewardedAd.OnAdShown", "RewardedAd.OnAdFailedToShow: Error=late",
            "RewardedAd.OnAdImpression", "RewardedAd.OnAdDismissed",
            "Banner.OnAdLoaded", "Banner.OnAdFailedToLoad: Error=offline", "Banner.OnReturnedToApplication",
            "Banner.OnLeftApplication", "Banner.OnAdClicked", "Banner.OnImpression",
        }, _rig.Lines());
        // One load each at start, one more each when shown; the failures asked for nothing.
        Assert.Equal(2, _sdk.Calls.Count(c => c.StartsWith("LoadInterstitial", StringComparison.Ordinal)));
        // One loader for interstitials and one for rewarded videos; the second request of each
        // kind reuses the loader made at the start.
        Assert.Equal(2, _sdk.LoadersMade);
    }

    [Fact]
    public void AShownAdIsReloadedAtOnceAndStaysHeldUntilItsReplacementArrives()
    {
        Adapter.Initialize();
        var first = _sdk.InterstitialLoader!.Deliver();
        Adapter.ShowInterstitial();
        first.Shown();

        // One request from Initialize and one from the shown event. The replacement is not here
        // yet, so the adapter keeps the shown ad and still reports ready.
        Assert.Equal(2, _sdk.Calls.Count(c => c == "LoadInterstitial inter-1"));
        Assert.Same(first, Adapter.Interstitial);
        Assert.True(Adapter.IsReadyInterstitial());

        var second = _sdk.InterstitialLoader.Deliver();
        Assert.Same(second, Adapter.Interstitial);
        Assert.Equal(2, _sdk.LoadersMade);
    }

    [Fact]
    public void EachHideReplacesTheBannerAtTheWidthOfThatMomentStillReadyWhileTheNewOneLoads()
    {
        Adapter.Initialize();
        // Only this first banner ever reports itself loaded, so the readiness checked further down
        // must survive its replacement.
        _sdk.Banners.Single().Loaded();
        Adapter.ShowBanner();

        _safeWidth = 961.7f;
        Adapter.HideBanner();
        Adapter.ShowBanner();

        Assert.True(Adapter.IsReadyBanner());
        Assert.Single(_sdk.LiveBanners);
        Assert.Same(_sdk.Banners.Last(), Adapter.Banner);
        Assert.Contains("CreateBanner strip-1 480x50 BottomCenter", _sdk.Calls);
        // SkipWhile cuts off the start-up calls. One HideBanner on the adapter hides and destroys
        // the old banner, then creates, loads and hides a new one; the last entry is the second
        // show.
        Assert.Equal(new[] { "ShowBanner", "HideBanner", "DestroyBanner", "CreateBanner strip-1 480x50 BottomCenter", "LoadBanner", "HideBanner", "ShowBanner" },
            _sdk.Calls.SkipWhile(c => c != "ShowBanner"));
    }

    [Fact]
    public void ARewardOfThreeReachesTheGameOnTheMainThread()
    {
        Adapter.Initialize();
        var video = _sdk.RewardedLoader!.Deliver();
        var paid = _rig.ShowRewarded();

        // The reward is queued from the other thread, so nothing is paid before the frame, and the
        // integer 3 reaches the callback as 3f.
        AdapterRig<AdapterYandexAds>.OnOtherThread(() => video.Reward("medals", 3));
        Assert.Empty(paid);
        _rig.Host.Frame();

        Assert.Equal(new[] { ("YandexAds", "medals", 3f, Environment.CurrentManagedThreadId) }, paid);
        Assert.Contains("RewardedAd.OnRewarded : Reward=medals, Amount=3", _rig.Lines());
    }

    [Fact]
    public void DestroyingTheAdapterDestroysItsBanner()
    {
        Adapter.Initialize();
        Adapter.Destroy();
        // The frame lets the destruction take effect before the banner is inspected.
        _rig.Host.Frame();
        Assert.True(_sdk.Banners.Single().Destroyed);
    }
}
