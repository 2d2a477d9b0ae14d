/*
 * Checks how the ad manager ranks its adapters, picks one for each kind of ad, and passes rewards
 * back to the game. Every test uses an AdRig with three scripted adapters that share one call
 * list, so the list shows which adapter was asked and in what order. The manager starts, and
 * queued rewards are delivered, only when the rig's host runs a frame. Showing follows the
 * waterfall order, while the readiness questions follow the plain Adapters order.
 */
namespace Tovarix.Game.Tests.Ads;

public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// The order of these names is the order of Manager.Adapters, which decides between adapters
    /// that the waterfall does not list.
    /// </summary>
    private readonly AdRig _rig = new("AdMob", "IronSource", "YandexAds");

    public void Dispose() => _rig.Dispose();

    private List<string?> Order(params string[] waterfall) =>
        _rig.Manager.OrderAdapters(waterfall).Select(a => a.ProviderName).ToList();

    /// <summary>
    /// Each row is a waterfall and the order expected from it. In the row with "Pravda", IronSource
    /// takes its first place and its repeat is ignored, "Pravda" matches no adapter, AdMob follows,
    /// and the unlisted YandexAds comes last.
    /// </summary>
    public static TheoryData<string[], string[]> Waterfalls => new()
    {
        { new[] { "YandexAds", "AdMob" }, new[] { "YandexAds", "AdMob", "IronSource" } },
        { Array.Empty<string>(), new[] { "AdMob", "IronSource", "YandexAds" } },
        { new[] { "" }, new[] { "AdMob", "IronSource", "YandexAds" } },
        // A remote value with a space: the second piece keeps it and matches nothing.
        { "YandexAds, AdMob".Split(','), new[] { "YandexAds", "AdMob", "IronSource" } },
        { new[] { "IronSource", "Pravda", "IronSource", "AdMob" }, new[] { "IronSource", "AdMob", "YandexAds" } },
        { new[] { "Nobody" }, new[] { "AdMob", "IronSource", "YandexAds" } },
    };

    [Theory]
    [MemberData(nameof(Waterfalls))]
    public void AdaptersAreRankedByFirstOccurrenceUnlistedLastInTheirOwnOrder(string[] waterfall, string[] expected)
    {
        Assert.Equal(expected, Order(waterfall));
        // Ranking must leave the manager's own list as it was, because the readiness questions
        // scan that list.
        Assert.Equal(new[] { "AdMob", "IronSource", "YandexAds" }, _rig.Manager.Adapters.Select(a => a.ProviderName));
    }

    [Fact]
    public void EqualNamesKeepTheirOrderAndAnAdapterThatOverridesNothingIsNeverChosen()
    {
        var second = _rig.Add("AdMob");
        // Added past the rig's Add, so the rig's indexer and call list know nothing of it.
        var bare = _rig.ManagerObject.AddChild("Bare").AddComponent<BareAdapter>();
        _rig.Manager.Adapters.Insert(0, bare);

        var order = _rig.Manager.OrderAdapters(new[] { "YandexAds", "AdMob" }).ToList();
        // The list is now bare, AdMob, IronSource, YandexAds, second. YandexAds ranks first, both
        // AdMobs next in list order, then the unlisted bare and IronSource, also in list order.
        Assert.Equal(new AdAdapter[] { _rig["YandexAds"], _rig["AdMob"], second, bare, _rig["IronSource"] }, order);

        // With no waterfall the bare adapter is asked first, and it must answer that it is not
        // ready.
        _rig.Manager.WaterfallInterstitial = new List<string>();
        Assert.Null(_rig.Manager.ShowInterstitial());
        Assert.False(_rig.Manager.IsReadyBanner());
    }

    [Fact]
    public void ShowInterstitialUsesTheFirstReadyInWaterfallOrderAndAsksNoFurther()
    {
        _rig.Manager.WaterfallInterstitial = new List<string> { "YandexAds", "AdMob" };
        _rig["IronSource"].Interstitial = true;
        _rig["AdMob"].Interstitial = true;

        Assert.Equal("AdMob", _rig.Manager.ShowInterstitial());
        // IronSource is ready too but unlisted, so it ranks third and is not even asked once AdMob
        // says yes.
        Assert.Equal(new[] { "YandexAds.IsReadyInterstitial", "AdMob.IsReadyInterstitial", "AdMob.ShowInterstitial" }, _rig.Calls);
        Assert.Equal("AdManager.ShowInterstitial: Provider=AdMob", _rig.Lines("AdManager.").Last());

        _rig["AdMob"].Interstitial = false;
        // Being unlisted only puts an adapter last: it is still used when those before it have
        // nothing.
        Assert.Equal("IronSource", _rig.Manager.ShowInterstitial());
    }

    [Fact]
    public void IsReadyScansAdaptersOrderUntilTheFirstYes()
    {
        _rig.Manager.WaterfallRewarded = new List<string> { "YandexAds" };
        _rig["IronSource"].Rewarded = true;

        Assert.True(_rig.Manager.IsReadyRewarded());
        // YandexAds heads the waterfall and yet is not asked: the scan runs in Adapters order and
        // stops at IronSource.
        Assert.Equal(new[] { "AdMob.IsReadyRewarded", "IronSource.IsReadyRewarded" }, _rig.Calls);
        Assert.False(_rig.Manager.IsReadyInterstitial());
    }

    [Fact]
    public void NothingReadyWarnsAndAnswersNullForEveryKind()
    {
        Assert.Null(_rig.Manager.ShowInterstitial());
        // The callback throws, so the test fails if a reward is paid without a video.
        Assert.Null(_rig.Manager.ShowRewarded((_, _, _) => throw new InvalidOperationException()));
        Assert.Null(_rig.Manager.ShowBanner());

        var warnings = _rig.Host.Messages.Where(m => m.Kind == LogKind.Warning).Select(m => m.Text);
        Assert.Equal(new[] { "Interstitial not ready.", "Rewarded not ready.", "Banner not ready." }, warnings);
        Assert.DoesNotContain(_rig.Calls, c => c.Contains(".Show"));
    }

    [Fact]
    public void TheBannerIsHandedOverOnlyWhenAnotherAdapterComesFirst()
    {
        _rig["IronSource"].Banner = true;
        Assert.Equal("IronSource", _rig.Manager.ShowBanner());
        Assert.Equal("IronSource", _rig.Manager.ShowBanner());
        // ScriptedAdapter does not record IsReadyBanner, so only shows and hides appear. Showing
        // the same adapter again needs no hide in between.
        Assert.Equal(new[] { "IronSource.ShowBanner", "IronSource.ShowBanner" }, _rig.Calls);

        _rig.Calls.Clear();
        _rig["AdMob"].Banner = true;
        Assert.Equal("AdMob", _rig.Manager.ShowBanner());
        // The old banner goes before the new one comes, so two are never up together.
        Assert.Equal(new[] { "IronSource.HideBanner", "AdMob.ShowBanner" }, _rig.Calls);

        _rig.Calls.Clear();
        _rig.Manager.HideBanner();
        Assert.Equal(new[] { "AdMob.HideBanner" }, _rig.Calls);

        // No banner ready: the one shown is hidden and forgotten.
        _rig.Calls.Clear();
        _rig["AdMob"].Banner = _rig["IronSource"].Banner = false;
        Assert.Null(_rig.Manager.ShowBanner());
        _rig.Manager.HideBanner();
        // One hide for two calls: ShowBanner hid the banner and forgot it, which leaves HideBanner
        // nothing to do.
        Assert.Equal(new[] { "AdMob.HideBanner" }, _rig.Calls);
    }

    [Fact]
    public void ARewardArrivesOnceOnTheMainThreadAtTheNextFrameWithTheProviderName()
    {
        _rig["YandexAds"].Rewarded = true;
        var paid = new List<(string, string, float, int)>();
        Assert.Equal("YandexAds", _rig.Manager.ShowRewarded((p, t, a) => paid.Add((p, t, a, Environment.CurrentManagedThreadId))));

        // Reports the reward twice from another thread; the callback notes the thread it runs on.
        var earner = new Thread(() =>
        {
            _rig["YandexAds"].Earn("coins", 3);
            _rig["YandexAds"].Earn("coins", 3);
        });
        earner.Start();
        earner.Join();
        // The reports are in, but the reward waits in the main-thread queue until a frame runs.
        Assert.Empty(paid);

        _rig.Host.Frame();
        Assert.Equal(new[] { ("YandexAds", "coins", 3f, Environment.CurrentManagedThreadId) }, paid);
    }

    [Fact]
    public void ARewardReportedFromTwoThreadsAtOncePaysOnce()
    {
        _rig["AdMob"].Rewarded = true;
        // A race does not show up every time, so it is tried 200 times, each round with a new
        // ShowRewarded to arm the reward again.
        for (var round = 0; round < 200; round++)
        {
            var paid = 0;
            _rig.Manager.ShowRewarded(() => paid++);
            // Holds both threads until each is ready, so that the two reports come as close
            // together as possible.
            using var go = new Barrier(2);
            var threads = Enumerable.Range(0, 2).Select(_ => new Thread(() =>
            {
                go.SignalAndWait();
                _rig["AdMob"].Earn("r", 1);
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            // Both threads have ended by now, so this frame delivers whatever they queued, and
            // paid changes on this thread alone.
            _rig.Host.Frame();
            Assert.Equal(1, paid);
        }
    }

    [Fact]
    public void AVideoClosedEarlyNeverCallsBackAndANullCallbackIsAllowed()
    {
        _rig["AdMob"].Rewarded = true;
        var paid = 0;
        _rig.Manager.ShowRewarded(() => paid++);
        _rig.Host.Frame(5);
        Assert.Equal(0, paid);

        // The cast picks the overload, as a plain null would fit both. The reward that follows
        // must not reach the earlier callback either.
        _rig.Manager.ShowRewarded((Action?)null);
        _rig["AdMob"].Earn("r", 1);
        _rig.Host.Frame();
        Assert.Equal(0, paid);
    }

    [Fact]
    public void ASecondManagerDestroysItsOwnObjectAndInstanceStaysTheFirst()
    {
        // Starts the first manager before the second exists, so its adapters are initialised here,
        // and the count of one below shows that the second did not do it again.
        _rig.Host.Frame();
        var later = _rig.Host.Scene.CreateObject("LaterAdManager");
        later.AddComponent<AdManager>();
        _rig.Host.Frame();

        Assert.True(later.IsDestroyed);
        Assert.Same(_rig.Manager, AdManager.Instance);
        Assert.Equal(1, _rig.Calls.Count(c => c == "AdMob.Initialize"));
    }

    [Fact]
    public void StartInitialisesEveryAdapterInOrder()
    {
        _rig.Host.Frame();
        Assert.Equal(new[] { "AdMob.Initialize", "IronSource.Initialize", "YandexAds.Initialize" }, _rig.Calls);
        Assert.Equal("AdManager.Initialize", _rig.Lines("AdManager.").Single());
    }

    [Fact]
    public void EventLinesHaveTheirThreeFormsAndAnAbsentValueWritesNothing()
    {
        var adapter = _rig["AdMob"];
        adapter.Event("Plain");
        adapter.Event("One", "Name", 2.5);
        adapter.Event("Two", "A", null, "B", true);

        // The prefix is the adapter's type name, not its provider name. A null value leaves
        // nothing after the equals sign, and 2.5 is written with a point.
        Assert.Equal(new[]
        {
            "ScriptedAdapter.Plain",
            "ScriptedAdapter.One: Name=2.5",
            "ScriptedAdapter.Two: A=, B=True",
        }, _rig.Lines("ScriptedAdapter."));
    }
}
