/*
 * Each test plays a headless game from its first seconds: it answers the consent prompt, moves the
 * clock on, clicks controls by name and then reads the ad screen, the profile or the files on
 * disk. The constructor starts a game whose ads load after exactly two seconds. Tests about what
 * survives a restart start a second game on the first one's data folder. Times are game time, so
 * the waits are chosen to fall just before or just after a known moment.
 */
namespace Tovarix.Game.Tests.Ads;

/// <summary>
/// Play-throughs on the house network with the three real adapters: the network answers on its thread as
/// it would, here run in place so the game's clock alone decides when things happen.
/// </summary>
public sealed class HouseNetworkPlayTests : IDisposable
{
    private readonly RecordingSink _analytics = new();
    /// <summary>
    /// Not readonly because the remote configuration test swaps in another game; Dispose then acts
    /// on whichever game is current.
    /// </summary>
    private GameHost _game;

    public HouseNetworkPlayTests() => _game = Start(analytics: _analytics);

    public void Dispose() => _game.Dispose();

    private static GameHost Start(string? dataDir = null, IAnalyticsSink? analytics = null)
    {
        // Equal minimum and maximum delays remove the randomness, and a fill rate of 1 means
        // requests are answered with an ad. That is why waiting three seconds after consent is
        // enough for a video to be ready.
        var game = new GameHost(dataDir: dataDir, analytics: analytics is null ? null : [analytics],
            houseAds: new HouseAdSettings { FillRate = 1, LoadDelayMin = 2, LoadDelayMax = 2 });
        game.Object("HouseAdNetwork").GetComponent<HouseAdNetwork>()!.Notify = work => work();
        return game;
    }

    private HouseAdScreen Screen => _game.Object("HouseAds").GetComponent<HouseAdScreen>()!;

    private bool Shown(string name) => _game.Object(name).ActiveInHierarchy;

    private void AnswerConsent(bool yes)
    {
        // The prompt needs a moment to appear. Checking it before and after the click makes a
        // consent problem fail here, not in a later step. Callers must allow for this half second
        // when they count time.
        _game.Seconds(0.5);
        Assert.True(Screen.IsAskingConsent);
        _game.Click(yes ? "AdConsentYes" : "AdConsentNo");
        Assert.False(Screen.IsAskingConsent);
    }

    [Fact]
    public void TheVideoWatchedToTheEndPaysOneSecondAfterItCloses()
    {
        _game.Seed((DataKeys.Activities[0], 3));
        AnswerConsent(true);
        _game.Seconds(3);
        Assert.True(Game.Ads.IsReady());
        Assert.Equal("Watch!", _game.Plain("ZombieTVTimer"));

        _game.Click("ZombieTVButton");
        Assert.True(Screen.IsShowingFullScreen);
        Assert.Equal("Reward in 15 s", _game.Plain("AdCountdown"));
        // Taken after the ad opened, so the comparison at the end also takes in the tax tick; the
        // payment itself is recognised by ZombieTVTime leaving zero.
        var before = Profile.Get(Data.Balance);

        // The game under the ad takes no press, but the tax keeps coming.
        _game.Click("TheftButton");
        Assert.Equal(0, Profile.Get(Data.Clicked));
        _game.NextTaxTick();

        // The steps straddle two moments. The ad is still up after these 14.5 seconds and gone 0.6
        // later, with nothing paid yet; another 1.1 seconds passes the one-second wait, and the
        // payment is there.
        _game.Seconds(14.5);
        Assert.True(Screen.IsShowingFullScreen);
        Assert.Equal(0, Profile.Get(Data.ZombieTVTime));
        _game.Seconds(0.6);
        Assert.False(Screen.IsShowingFullScreen);
        Assert.Equal(0, Profile.Get(Data.ZombieTVTime));
        _game.Seconds(1.1);

        Assert.NotEqual(0, Profile.Get(Data.ZombieTVTime));
        Assert.StartsWith("Broadcast over.", _game.Comment());
        Assert.Contains("AdCompleted(Provider=AdMob, Placement=?)", _analytics.Events.Select(RecordingSink.Shape));
        Assert.True(Profile.Get(Data.Balance) > before);
        Assert.False(_game.Engine.ZombieTVButton!.Enabled);
    }

    [Fact]
    public void TheVideoClosedEarlyPaysNothingAndTheGameTakesPressesAgain()
    {
        AnswerConsent(true);
        _game.Seconds(3);
        _game.Click("ZombieTVButton");
        _game.Seconds(5);
        _game.Click("AdClose");
        Assert.False(Screen.IsShowingFullScreen);
        Assert.Equal(_game.Says("%ZombieTVCutShort%"), _game.Comment());
        // Five seconds were watched, so 15 more goes beyond both the full length and the
        // one-second wait. A payment left pending by the early close would show up by now.
        _game.Seconds(15);

        Assert.Equal(0, Profile.Get(Data.ZombieTVTime));
        _game.Click("TheftButton");
        Assert.Equal(1, Profile.Get(Data.Clicked));
    }

    [Fact]
    public void TheStartUpInterstitialCanBeClosedAfterFiveSeconds()
    {
        AnswerConsent(true);
        // Seconds takes a duration, so the time already spent is subtracted to land at 59.9. The
        // 0.2 after it reaches 60.1, just past the minute at which the interstitial is due.
        _game.Seconds(59.9 - _game.Runtime.Clock.Time);
        Assert.False(Screen.IsShowingFullScreen);
        _game.Seconds(0.2);
        Assert.True(Screen.IsShowingFullScreen);
        Assert.False(Shown("AdProgress"));
        Assert.Equal("Close in 5", _game.Plain("AdCountdown"));

        // Pressed while the countdown still runs, the close button does nothing; the same press
        // works once five seconds have passed.
        _game.Click("AdClose");
        Assert.True(Screen.IsShowingFullScreen);
        _game.Seconds(5);
        _game.Click("AdClose");
        Assert.False(Screen.IsShowingFullScreen);
    }

    [Fact]
    public void AnInterstitialDueDuringAVideoNeverCoversItAndAVideoThatPaidSkipsIt()
    {
        AnswerConsent(true);
        // Started at 50, the 15-second video runs until about 65 and so covers the minute mark. At
        // 60.2 the countdown must still be the video's.
        _game.Seconds(50 - _game.Runtime.Clock.Time);
        _game.Click("ZombieTVButton");
        _game.Seconds(60.2 - _game.Runtime.Clock.Time);
        Assert.StartsWith("Reward in", _game.Plain("AdCountdown"));

        // Reaches 66.2: the video closed at about 65 and paid about a second later.
        _game.Seconds(6);
        Assert.False(Screen.IsShowingFullScreen);
        Assert.NotEqual(0, Profile.Get(Data.ZombieTVTime));

        // Waits until about 86 to show that the interstitial was skipped, not merely put off until
        // the video ended.
        _game.Seconds(20);
        Assert.False(Screen.IsShowingFullScreen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBannerGetsAStripOfItsOwnThatNoControlReachesInto(bool top)
    {
        // The positions have to be changed on all three adapters, since any of them may end up
        // owning the banner, and before the consent and waiting that bring the banner up.
        if (top)
        {
            AdapterAdMob.Instance!.BannerPosition = AdMobPosition.Top;
            AdapterIronSource.Instance!.BannerPosition = IronSourceBannerPosition.Top;
            AdapterYandexAds.Instance!.BannerPosition = YandexAdPosition.TopCenter;
        }
        AnswerConsent(true);
        _game.Seconds(4);

        Assert.True(Shown("AdBanner"));
        Assert.NotNull(Screen.BannerOwner);
        var strip = _game.Object("AdBanner").Position.Y;
        var half = HouseAdScreen.BannerHeight / 2;
        var window = _game.Object("UI Root").GetComponent<UIRoot>()!.ManualHeight;
        // Y is measured from the middle of the window and Position is the strip's centre. With a
        // window 720 high and a strip of 50, a top banner would be centred at 335, and 335 + 25
        // gives the edge at 360.
        Assert.Equal(top ? window / 2f : -window / 2f, strip + (top ? half : -half), 1);
        foreach (var collider in _game.Object("GamePanel").GetComponentsInChildren<BoxCollider>())
        {
            // A disabled collider takes no presses, so it may overlap the strip.
            if (!collider.Enabled) continue;
            var b = collider.WorldBounds;
            Assert.True(top ? b.MaxY <= strip - half + 0.5f : b.MinY >= strip + half - 0.5f,
                $"{collider.GameObject.Name} reaches into the banner strip");
        }
    }

    [Fact]
    public void ConsentRefusedIsRememberedAndTheOtherNetworksStillServe()
    {
        AnswerConsent(false);
        _game.Seconds(3);
        Assert.False(AdapterAdMob.Instance!.Initialized);
        Assert.True(Game.Ads.IsReady());
        // The refusal is not written to the game's preferences, so the next start must find it
        // elsewhere in the data folder.
        Assert.False(_game.Runtime.Prefs.HasKey(HouseAdMobSdk.ConsentKey));

        var folder = _game.Host.DataDir;
        _game.Runtime.Quit();
        using var again = Start(folder);
        again.Seconds(1);
        Assert.False(again.Object("HouseAds").GetComponent<HouseAdScreen>()!.IsAskingConsent);
    }

    [Fact]
    public void TheAnswerBelongsToTheComputerSoASaveEmptiedByACloudLoadDoesNotAskAgain()
    {
        AnswerConsent(true);
        var folder = _game.Host.DataDir;
        // Empties the save in memory and on disk, so the second game can know the answer only from
        // the device settings.
        _game.Runtime.Prefs.DeleteAll();
        _game.Runtime.Prefs.Save();

        using var again = Start(folder);
        again.Seconds(1);

        Assert.False(again.Object("HouseAds").GetComponent<HouseAdScreen>()!.IsAskingConsent);
        Assert.True(DeviceSettings.Open(folder, null).AdsConsent);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void AnAnswerOlderVersionsKeptInTheSaveMovesToTheSettingsAndIsNotAskedAgain(int stored, bool allowed)
    {
        var folder = _game.Host.DataDir;
        // The game is quit before its files are altered by hand, so the next start reads what is
        // written here.
        _game.Runtime.Quit();
        var save = new PreferenceStore(Path.Combine(folder, "preferences.json"));
        save.SetInt(HouseAdMobSdk.ConsentKey, stored);
        save.Save();
        // Without the settings file the stored number is the only trace of an answer: 1 must
        // become true and 0 false.
        File.Delete(Path.Combine(folder, DeviceSettings.FileName));

        using var again = Start(folder);
        again.Seconds(1);
        again.Runtime.Quit();

        Assert.False(again.Object("HouseAds").GetComponent<HouseAdScreen>()!.IsAskingConsent);
        Assert.Equal(allowed, DeviceSettings.Open(folder, null).AdsConsent);
        // The answer is moved, not copied: the old key has to be gone from the save.
        Assert.False(new PreferenceStore(Path.Combine(folder, "preferences.json")).HasKey(HouseAdMobSdk.ConsentKey));
    }

    [Fact]
    public void AnAnswerThatCannotBeSavedSaysTheSaveFailedAndIsNoError()
    {
        var errors = new List<string>();
        // Subscribed before the answer is given, so an error logged while saving it is caught.
        _game.Runtime.Log.MessageLogged += m => { if (m.Kind == LogKind.Error) errors.Add(m.Text); };
        // A folder where the settings' temporary file goes: every write fails, as on a full disk.
        Directory.CreateDirectory(Path.Combine(_game.Host.DataDir, DeviceSettings.FileName + ".tmp"));

        AnswerConsent(true);

        Assert.Empty(errors);
        Assert.Equal(_game.Says("%SaveFailed%"), _game.Comment());
        Assert.False(_game.Object("HouseAds").GetComponent<HouseAdScreen>()!.IsAskingConsent);
    }

    [Fact]
    public void TheRemoteConfigurationSetsTheRewardedWaterfallAndTheFill()
    {
        using var folder = new TempFolder();
        var dataDir = folder.Path;
        try
        {
            File.WriteAllText(Path.Combine(dataDir, LocalRemoteConfig.FileName),
                "{\"AdManager.Waterfall.Rewarded\": \"YandexAds,AdMob\", \"HouseAds.FillRate\": \"0\"}");
            _game.Dispose();
            // Start passes a fill rate of 1, yet the network ends up with 0: the file written
            // above overrides the setting given in code.
            _game = Start(dataDir);
            _game.Frame();
            var network = _game.Object("HouseAdNetwork").GetComponent<HouseAdNetwork>()!;

            Assert.Equal(new[] { "YandexAds", "AdMob" }, AdManager.Instance!.WaterfallRewarded);
            Assert.Equal(0, network.Settings.FillRate);
            AnswerConsent(true);
            // Longer than the two-second load delay, so not being ready means no ad was given, not
            // that one is still loading.
            _game.Seconds(5);
            Assert.False(Game.Ads.IsReady());
        }
        finally
        {
            // Runs before the temporary folder is disposed, so the game lets go of it first. The
            // class's own Dispose follows, so GameHost must accept being disposed twice.
            _game.Dispose();
        }
    }
}
