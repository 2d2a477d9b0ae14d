/*
 * Checks the AdMob adapter against a scripted SDK: consent, start-up, loading, showing,
 * replacement and rewards. Initialize asks for consent, shows the form if required, starts the SDK
 * and then requests each kind of ad. A request stays in the SDK's Loads until the test calls
 * Answer with success or an error, and the ad that Answer returns lets the test raise its later
 * events. Log lines for SDK events and earned rewards reach the game only when the rig's host runs
 * a frame, so tests run one before reading them.
 */
namespace Tovarix.Game.Tests.Ads;

public sealed class AdapterAdMobTests : IDisposable
{
    private readonly AdapterRig<AdapterAdMob> _rig = new();
    private readonly ScriptedAdMob _sdk = new();

    public AdapterAdMobTests()
    {
        // The scripted SDK has to be in place before Initialize, which makes the first calls to
        // it.
        _rig.Adapter.Sdk = _sdk;
        _rig.Adapter.AndroidAppOpen = new CustomPlacement { Load = true, PlacementId = "open-1" };
        // One adapter for each known state and one with a value outside the enum, for which the
        // start-up log must have no line.
        _sdk.AdapterStates = new()
        {
            new("HouseMediation", AdMobAdapterState.Ready),
            new("SleepyMediation", AdMobAdapterState.NotReady),
            new("OddMediation", (AdMobAdapterState)7),
        };
    }

    public void Dispose() => _rig.Dispose();

    private AdapterAdMob Adapter => _rig.Adapter;

    [Fact]
    public void ASuccessfulStartRunsConsentThenStartUpAndRequestsEachKindWithTheKeyword()
    {
        Adapter.Initialize();
        // The interstitial has been requested but not answered, so it cannot be ready.
        Assert.False(Adapter.IsReadyInterstitial());
        _rig.Host.Frame();

        Assert.True(Adapter.Initialized);
        Assert.Equal(new[]
        {
            "Initialize",
            "OnConsentInfoUpdated: ConsentError=",
            "OnLoadAndShowConsentFormIfRequired: FormError=",
            "OnInitialized",
            "AdapterReady: Adapter=HouseMediation",
            "AdapterNotReady: Adapter=SleepyMediation",
        }, _rig.NewLines());
        // The banner view is created, loaded and hidden at once, so a loaded banner does not
        // appear before ShowBanner asks for it. The app-open request is the one that carries no
        // keyword.
        Assert.Equal(new[]
        {
            "UpdateConsentInformation", "LoadAndShowConsentFormIfRequired", "Initialize",
            "LoadInterstitial inter-1 [state-lottery]", "LoadRewarded video-1 [state-lottery]",
            "CreateBannerView strip-1 Bottom", "LoadBanner [state-lottery]", "HideBannerView",
            "LoadAppOpen open-1 []",
        }, _sdk.Calls);

        _sdk.Answer("Interstitial");
        _sdk.Answer("Rewarded");
        // The banner's result is raised on its view, not through Answer as for the other three
        // kinds.
        _sdk.Banners.Single().Loaded();
        _sdk.Answer("AppOpen");
        _rig.Host.Frame();
        Assert.Equal(new[]
        {
            "OnInterstitialLoaded: MediationAdapter=HouseMediation",
            "OnRewardedAdLoaded: MediationAdapter=HouseMediation",
            "OnBannerAdLoaded: MediationAdapter=HouseMediation",
            "OnAppOpenAdLoaded: MediationAdapter=HouseMediation",
        }, _rig.NewLines());
        Assert.True(Adapter.IsReadyInterstitial() && Adapter.IsReadyRewarded() && Adapter.IsReadyBanner() && Adapter.IsReadyAppOpen());

        Adapter.Initialize();
        // A second Initialize must not start the SDK again.
        Assert.Single(_sdk.Calls, "Initialize");
    }

    [Fact]
    public void AConsentErrorStopsTheAdapterForTheRun()
    {
        _sdk.ConsentError = new AdMobError("no connection");
        Adapter.Initialize();
        _rig.Host.Frame();

        Assert.Equal(new[] { "Initialize", "OnConsentInfoUpdated: ConsentError=no connection" }, _rig.Lines());
        // Nothing follows the failed consent update: no form, no start and no load.
        Assert.Equal(new[] { "UpdateConsentInformation" }, _sdk.Calls);
        Assert.False(Adapter.Initialized || Adapter.IsReadyInterstitial() || Adapter.IsReadyRewarded() || Adapter.IsReadyBanner());
    }

    /// <summary>
    /// The two cases differ in what stops the start: an error from the form is written and passed
    /// over, while a form without error followed by an SDK that allows no ads ends the start-up.
    /// </summary>
    [Fact]
    public void AFormErrorStillStartsButAnswerNoRequestsNothing()
    {
        _sdk.FormError = new AdMobError("form broke");
        Adapter.Initialize();
        _rig.Host.Frame();
        Assert.Contains("OnLoadAndShowConsentFormIfRequired: FormError=form broke", _rig.Lines());
        Assert.True(Adapter.Initialized);

        // A fresh rig, because the first adapter has already started.
        using var other = new AdapterRig<AdapterAdMob>();
        var refused = new ScriptedAdMob { AdsAllowed = false };
        other.Adapter.Sdk = refused;
        other.Adapter.Initialize();
        other.Host.Frame();
        Assert.Equal(new[] { "UpdateConsentInformation", "LoadAndShowConsentFormIfRequired" }, refused.Calls);
        Assert.False(other.Adapter.Initialized);
    }

    [Theory]
    [InlineData("Interstitial", "OnInterstitialFailedToLoad: Error=no fill")]
    [InlineData("Rewarded", "OnRewardedAdFailedToLoad: Error=no fill")]
    [InlineData("AppOpen", "OnAppOpenAdFailedToLoad: Error=no fill")]
    public void AFailedLoadIsWrittenAndNotRetried(string kind, string line)
    {
        Adapter.Initialize();
        _sdk.Answer(kind, new AdMobError("no fill"));
        // Three frames give a retry the chance to show itself.
        _rig.Host.Frame(3);

        Assert.Contains(line, _rig.Lines());
        // Answer took the failed request out of Loads, so one found here would be a new request.
        // The next check confirms it from the call list, by prefix because each call also carries
        // its id and keyword.
        Assert.DoesNotContain(_sdk.Loads, l => l.Kind == kind);
        Assert.Single(_sdk.Calls, c => c.StartsWith("Load" + kind, StringComparison.Ordinal));
    }

    [Fact]
    public void AClosedInterstitialIsDestroyedAndReplacedNotReadyUntilTheNewOneLoads()
    {
        Adapter.Initialize();
        var first = _sdk.Answer("Interstitial")!;
        Adapter.ShowInterstitial();
        // No frame is run in this test: closing destroys the ad and requests the next one straight
        // away.
        first.Close();

        Assert.True(first.Destroyed);
        Assert.False(Adapter.IsReadyInterstitial());
        Assert.Single(_sdk.Loads, l => l.Kind == "Interstitial");

        var second = _sdk.Answer("Interstitial");
        // The adapter must hold the newly loaded ad, not the one it destroyed.
        Assert.Same(second, Adapter.Interstitial);
        Assert.True(Adapter.IsReadyInterstitial());
    }

    /// <summary>
    /// Covers two separate ways to turn a kind off: an empty id for the interstitial and a cleared
    /// load flag for the video. Both are set before Initialize, which makes the requests.
    /// </summary>
    [Fact]
    public void AnEmptyIdRequestsNothingOfThatKind()
    {
        Adapter.AndroidPlacements.Interstitial = "";
        Adapter.AndroidPlacements.LoadRewarded = false;
        Adapter.Initialize();

        Assert.DoesNotContain(_sdk.Calls, c => c.StartsWith("LoadInterstitial", StringComparison.Ordinal) ||
                                                c.StartsWith("LoadRewarded", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBannerStaysReadyAfterALaterFailureAndIsShownAndHidden()
    {
        Adapter.Initialize();
        var banner = _sdk.Banners.Single();
        banner.Loaded();
        // A failure after a successful load, as when a refresh fails: the view still has its
        // earlier ad, so the banner must stay ready.
        banner.Failed("timeout");
        _rig.Host.Frame();

        Assert.True(Adapter.IsReadyBanner());
        Assert.Contains("OnBannerFailedToLoad: Error=timeout", _rig.Lines());
        // Drops the start-up calls, which already include one HideBannerView.
        _sdk.Calls.Clear();
        Adapter.ShowBanner();
        Adapter.HideBanner();
        Assert.Equal(new[] { "ShowBannerView", "HideBannerView" }, _sdk.Calls);
        // These two lines are there without a frame, unlike the failure line above, which comes
        // from an SDK event.
        Assert.Equal(new[] { "ShowBanner", "HideBanner" }, _rig.Lines().TakeLast(2));
    }

    [Fact]
    public void AnEarnedRewardReachesTheGameAsAFloatOnTheMainThreadAtTheNextFrame()
    {
        Adapter.Initialize();
        var video = _sdk.Answer("Rewarded")!;
        var paid = _rig.ShowRewarded();

        // The SDK reports the amount as a double on another thread; the game gets 10f on the main
        // thread.
        AdapterRig<AdapterAdMob>.OnOtherThread(() => video.Earn("comrades", 10.0));
        // Before the frame neither the reward nor its log line has arrived.
        Assert.Empty(paid);
        Assert.DoesNotContain(_rig.Lines(), l => l.StartsWith("OnRewardedAdUserEarnedReward", StringComparison.Ordinal));

        _rig.Host.Frame();
        Assert.Equal(new[] { ("AdMob", "comrades", 10f, Environment.CurrentManagedThreadId) }, paid);
        Assert.Contains("OnRewardedAdUserEarnedReward: Reward=comrades, Amount=10", _rig.Lines());
    }

    [Fact]
    public void TheAppOpenAdIsNotReadyOnScreenAndIsReplacedWhenClosedOrFailed()
    {
        Adapter.Initialize();
        var ad = _sdk.Answer("AppOpen")!;
        Adapter.ShowAppOpen();
        ad.Open();
        // Once open, the ad is used up for readiness although the adapter has not let go of it
        // yet.
        Assert.False(Adapter.IsReadyAppOpen());
        ad.Impression();
        ad.Paid();
        ad.Close();
        Assert.Null(Adapter.AppOpenAd);
        // The answered request is gone from Loads, so this single one is the replacement asked for
        // on closing.
        Assert.Single(_sdk.Loads, l => l.Kind == "AppOpen");
        _rig.Host.Frame();

        var next = _sdk.Answer("AppOpen")!;
        Assert.True(Adapter.IsReadyAppOpen());
        Adapter.ShowAppOpen();
        // Fails without having opened, which must lead to a replacement just as closing does.
        next.FailToShow("busy");
        _rig.Host.Frame();

        // The prefix "OnAd" leaves out the "OnAppOpenAdLoaded" lines, so only the events of
        // showing are compared.
        Assert.Equal(new[]
        {
            "ShowAppOpen", "OnAdFullScreenContentOpened", "OnAdImpressionRecorded", "OnAdPaid", "OnAdFullScreenContentClosed",
            "ShowAppOpen", "OnAdFullScreenContentFailed: Error=busy",
        }, _rig.Lines().Where(l => l.StartsWith("ShowAppOpen", StringComparison.Ordinal) || l.StartsWith("OnAd", StringComparison.Ordinal)));
        Assert.Single(_sdk.Loads, l => l.Kind == "AppOpen");
    }

    [Fact]
    public void DestroyingTheAdapterDestroysItsBannerView()
    {
        Adapter.Initialize();
        Adapter.Destroy();
        // The destruction is given a frame to take effect. Initialize made the banner view, so
        // there is one to destroy.
        _rig.Host.Frame();
        Assert.Equal("DestroyBannerView", _sdk.Calls.Last());
    }
}
