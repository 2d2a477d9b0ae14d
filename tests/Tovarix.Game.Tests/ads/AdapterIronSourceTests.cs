/*
 * Drives the ironSource adapter with a scripted agent in place of the SDK and checks two records:
 * the calls the agent received and the lines the adapter logged. The constructor hands over the
 * agent and key, a test calls Initialize where it needs the event handlers, and then raises the
 * agent's events by hand. Both records accumulate through a test, so order matters in the expected
 * lists, and some tests first discard what start-up left behind.
 */
namespace Tovarix.Game.Tests.Ads;

public sealed class AdapterIronSourceTests : IDisposable
{
    /// <summary>
    /// These values come back inside the expected log text: Info as "adUnit: unit, adNetwork:
    /// house", Error as "509: no fill" and Placement as "TV: 5 roubles". Changing one means
    /// changing those strings too.
    /// </summary>
    private static readonly IronSourceAdInfo Info = new("unit", "house");
    private static readonly IronSourceError Error = new(509, "no fill");
    private static readonly IronSourcePlacement Placement = new("TV", "roubles", 5);

    private readonly AdapterRig<AdapterIronSource> _rig = new();
    private readonly ScriptedIronSource _agent = new();

    public AdapterIronSourceTests()
    {
        // Both must be set before Initialize, which passes the key on: the first call expected of
        // the agent is "Init app-key".
        _rig.Adapter.Agent = _agent;
        _rig.Adapter.AndroidKey = "app-key";
    }

    public void Dispose() => _rig.Dispose();

    private AdapterIronSource Adapter => _rig.Adapter;

    [Fact]
    public void ASuccessfulStartSubscribesFirstThenLoadsTheInterstitialAndAHiddenAdaptiveBanner()
    {
        Adapter.Initialize();
        Assert.True(_agent.SubscribedBeforeInit);
        Assert.Equal(new[] { "Init app-key", "ValidateIntegration" }, _agent.Calls);
        // Initialize alone does not finish the start; the flag waits for the agent's completion
        // event.
        Assert.False(Adapter.Initialized);

        // The helper joins its thread, so the handler has finished by the next line. No frame is
        // run in between, which means the flag and the loads cannot depend on the main-thread
        // queue.
        AdapterRig<AdapterIronSource>.OnOtherThread(() => _agent.Events.OnSdkInitializationCompletedEvent!());

        Assert.True(Adapter.Initialized);
        Assert.Equal(new[] { "Init app-key", "ValidateIntegration", "LoadInterstitial", "LoadBanner SMART Bottom", "HideBanner" }, _agent.Calls);
        Assert.True(_agent.LoadedSize!.IsAdaptive);
        // Written on the network's thread, not posted.
        Assert.Equal(new[] { "Initialize", "SdkInitializationCompleted" }, _rig.Lines());
    }

    [Fact]
    public void WithTheSwitchesOffNothingIsLoadedYetReadinessStillAsksTheAgent()
    {
        Adapter.AndroidPlacements.LoadInterstitial = false;
        Adapter.AndroidPlacements.LoadBanner = false;
        Adapter.Initialize();
        _agent.Events.OnSdkInitializationCompletedEvent!();
        _agent.InterstitialReady = true;

        // Interstitial readiness is asked of the agent at the moment of the question, hence the
        // extra "IsInterstitialReady" call below even though nothing was loaded.
        Assert.True(Adapter.IsReadyInterstitial());
        Assert.Equal(new[] { "Init app-key", "ValidateIntegration", "IsInterstitialReady" }, _agent.Calls);
        Assert.False(Adapter.IsReadyBanner());
    }

    [Fact]
    public void EveryNotificationWritesItsLineInTheOrderRaised()
    {
        Adapter.Initialize();
        var e = _agent.Events;
        var i = e.Interstitial;
        var r = e.RewardedVideo;
        var b = e.Banner;
        // Moves the rig's cursor past the "Initialize" line, so the next NewLines returns just
        // what the events below write.
        _rig.NewLines();

        i.OnAdReadyEvent!(Info);
        i.OnAdLoadFailedEvent!(Error);
        i.OnAdOpenedEvent!(Info);
        i.OnAdShowSucceededEvent!(Info);
        i.OnAdShowFailedEvent!(Error, Info);
        i.OnAdClickedEvent!(Info);
        r.OnAdShowFailedEvent!(Error, Info);
        r.OnAdOpenedEvent!(Info);
        r.OnAdClosedEvent!(Info);
        r.OnAdClickedEvent!(Placement, Info);
        r.OnAdAvailableEvent!(Info);
        r.OnAdUnavailableEvent!();
        r.OnAdLoadFailedEvent!(Error);
        r.OnAdReadyEvent!(Info);
        b.OnAdLoadedEvent!(Info);
        b.OnAdLeftApplicationEvent!(Info);
        b.OnAdScreenDismissedEvent!(Info);
        b.OnAdScreenPresentedEvent!(Info);
        b.OnAdClickedEvent!(Info);
        b.OnAdLoadFailedEvent!(Error);

        const string info = "Info=adUnit: unit, adNetwork: house";
        Assert.Equal(new[]
        {
            "AdReady: " + info, "AdLoadFailed: Error=509: no fill", "AdOpened: " + info, "AdShowSucceeded: " + info,
            "AdShowFailed: Error=509: no fill, " + info, "AdClicked: " + info,
            "AdShowFailed: Error=509: no fill, " + info, "AdOpened: " + info, "AdClosed: " + info,
            "AdClicked: Placement=TV: 5 roubles, " + info, "AdAvailable: " + info, "AdUnavailable", "AdLoadFailed: Error=509: no fill",
            "AdReady: " + info,
            "AdLoaded: " + info, "AdLeftApplication: " + info, "AdScreenDismissed: " + info, "AdScreenPresented: " + info,
            "AdClicked: " + info, "AdLoadFailed: Error=509: no fill",
        }, _rig.NewLines());
        // The banner's load failure came after its success and does not withdraw readiness.
        Assert.True(Adapter.IsReadyBanner());
        // Neither the completion event nor the interstitial's close was raised here, and those are
        // the two that request a load; the failed load is not retried.
        Assert.DoesNotContain("LoadInterstitial", _agent.Calls);
    }

    [Fact]
    public void AClosedInterstitialIsReplacedAtOnceOneThatFailsToShowIsNot()
    {
        Adapter.Initialize();
        // Drops the start-up calls, so whatever appears from here on is a consequence of the event
        // just raised.
        _agent.Calls.Clear();
        _agent.Events.Interstitial.OnAdShowFailedEvent!(Error, Info);
        Assert.Empty(_agent.Calls);

        _agent.Events.Interstitial.OnAdClosedEvent!(Info);
        Assert.Equal(new[] { "LoadInterstitial" }, _agent.Calls);
        Assert.Equal("AdClosed: Info=adUnit: unit, adNetwork: house", _rig.Lines().Last());
    }

    [Fact]
    public void APlacementRewardReachesTheGameAsAFloatWithItsName()
    {
        Adapter.Initialize();
        _agent.RewardedAvailable = true;
        Assert.True(Adapter.IsReadyRewarded());
        var paid = _rig.ShowRewarded();
        Assert.Equal("ShowRewardedVideo", _agent.Calls.Last());

        // The payout arrives on a foreign thread and is only queued. The list stays empty until
        // the frame runs the callback, and the thread id stored in the tuple proves that it ran on
        // the test's thread.
        AdapterRig<AdapterIronSource>.OnOtherThread(() => _agent.Events.RewardedVideo.OnAdRewardedEvent!(Placement, Info));
        Assert.Empty(paid);
        _rig.Host.Frame();

        Assert.Equal(new[] { ("IronSource", "roubles", 5f, Environment.CurrentManagedThreadId) }, paid);
        Assert.Contains("AdRewarded: Placement=TV: 5 roubles, Info=adUnit: unit, adNetwork: house", _rig.Lines());
    }

    [Fact]
    public void PauseAndResumeArePassedToTheAgentAndTheShowsWriteTheirNames()
    {
        // Pausing goes through the runtime, not the adapter, and needs no Initialize. It reaches
        // the agent but writes no log line, so the agent sees five calls and the log holds three.
        _rig.Host.Runtime.Pause(true);
        _rig.Host.Runtime.Pause(false);
        Adapter.ShowInterstitial();
        Adapter.ShowBanner();
        Adapter.HideBanner();

        Assert.Equal(new[] { "OnApplicationPause True", "OnApplicationPause False", "ShowInterstitial", "DisplayBanner", "HideBanner" },
            _agent.Calls);
        Assert.Equal(new[] { "ShowInterstitial", "ShowBanner", "HideBanner" }, _rig.Lines());
    }
}
