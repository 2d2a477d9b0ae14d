/*
 * Runs a whole game through simulated time and checks when its banner, interstitial and
 * rewarded-video hooks reach the ad network. The constructor adds a scripted adapter to the ad
 * manager of the running game. Tests set its readiness flags, step to absolute game times with
 * Until, then read its recorded calls through Count and the message line through Comment. Flags
 * have to be set before the step that crosses the moment under test: the start-up interstitial is
 * looked for at 55 s and shown at 60 s.
 */
namespace Tovarix.Game.Tests.Ads;

/// <summary>The game's ad hooks on the engine clock, over a scripted network in the game's own manager.</summary>
public sealed class AdHookTests : IDisposable
{
    /// <summary>
    /// Compared with the whole message line, so any other message on show counts as no notice. It
    /// is the English form of the two localised texts that the Russian test joins with a space.
    /// </summary>
    private const string Notice = "Ads make this game free. Ad starts in 5 seconds...";

    private readonly GameHost _game = new();
    private readonly ScriptedAdapter _network;
    /// <summary>
    /// Game seconds run so far through Until. Time run by calling _game directly is not counted
    /// here and makes later targets late by that much.
    /// </summary>
    private double _time;

    public AdHookTests()
    {
        // The field initialiser has already built the game, so its scene and AdManager.Instance
        // exist by now.
        _network = _game.Runtime.Scene.CreateObject("ScriptedNetwork").AddComponent<ScriptedAdapter>();
        _network.Name = "AdMob";
        AdManager.Instance!.Adapters.Add(_network);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Runs the game until <paramref name="seconds"/> of game time have passed since it started.</summary>
    private void Until(double seconds)
    {
        // Runs only the difference: Until(3.9) after Until(3.5) runs 0.4 s. Targets within a test
        // must therefore not go backwards.
        _game.Seconds(seconds - _time);
        _time = seconds;
    }

    private int Count(string call) => _network.Calls.Count(c => c == "AdMob." + call);

    /// <summary>
    /// Each expected moment is bracketed 0.1 s either side: shows at about 4 s and 14 s, then a
    /// refresh at about 74 s and 134 s. A refresh is one hide and one show, which gives the counts
    /// (1, 3) and then (2, 4).
    /// </summary>
    [Fact]
    public void ABannerReadyAfterThreeAndAHalfSecondsIsShownAtTheNextPollAgainTenSecondsLaterThenRefreshedEveryMinute()
    {
        Until(3.5);
        _network.Banner = true;
        Until(3.9);
        Assert.Equal(0, Count("ShowBanner"));
        Until(4.1);
        Assert.Equal(1, Count("ShowBanner"));
        Until(13.9);
        Assert.Equal(1, Count("ShowBanner"));
        Until(14.1);
        Assert.Equal(2, Count("ShowBanner"));
        Until(73.9);
        Assert.Equal(0, Count("HideBanner"));
        Until(74.1);
        Assert.Equal((1, 3), (Count("HideBanner"), Count("ShowBanner")));
        Until(134.1);
        Assert.Equal((2, 4), (Count("HideBanner"), Count("ShowBanner")));
        // The counts cannot tell the order; this proves that a refresh hides the old banner before
        // showing the new one.
        Assert.Equal(new[] { "AdMob.HideBanner", "AdMob.ShowBanner" }, _network.Calls.Where(c => c.Contains("Banner")).TakeLast(2));
    }

    [Fact]
    public void AnInterstitialReadyAtFiftyFiveIsAnnouncedThenShownAtSixtyAndNeverAgain()
    {
        _network.Interstitial = true;
        Until(54.9);
        Assert.NotEqual(Notice, _game.Comment());
        Until(55.1);
        Assert.Equal(Notice, _game.Comment());
        Until(59.9);
        Assert.Equal(Notice, _game.Comment());
        Assert.Equal(0, Count("ShowInterstitial"));
        Until(60.1);
        Assert.Equal(1, Count("ShowInterstitial"));
        // The adapter stays ready all along, so a count still at 1 after 400 s shows that the hook
        // fires once per run.
        Until(400);
        Assert.Equal(1, Count("ShowInterstitial"));
    }

    [Fact]
    public void TheNoticeIsInThePlayersLanguageAndGoesOnceTheAdHasBeenShown()
    {
        using var game = new GameHost(language: "Russian");
        var network = game.Runtime.Scene.CreateObject("ScriptedNetwork").AddComponent<ScriptedAdapter>();
        network.Name = "AdMob";
        network.Interstitial = true;
        AdManager.Instance!.Adapters.Add(network);
        var notice = game.Says("%AdsMakeFree%") + " " + game.Says("%AdStartsSoon%");

        // Seconds takes a duration, not a target as Until does: 55.2 and then 5.2 more end at 60.4
        // s, just past the showing.
        game.Seconds(55.2);
        Assert.Equal(notice, game.Comment());
        Assert.DoesNotContain("Ad starts", game.Comment());
        game.Seconds(5.2);

        Assert.Contains("AdMob.ShowInterstitial", network.Calls);
        Assert.NotEqual(notice, game.Comment());
    }

    /// <summary>What keeps the start-up interstitial waiting: each is open at 50 s and closed at 70 s.</summary>
    public static TheoryData<string> Interruptions => new() { "link panel", "leave question", "name being typed", "away report", "options screen", "clicking" };

    /// <summary>
    /// Each interruption lasts from 50 s to 70 s and so covers both the 55 s look and the 60 s
    /// showing. Once it ends the notice must be up by 72 s and the ad shown by 76.5 s, so the look
    /// is put off, not dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Interruptions))]
    public void TheStartUpInterstitialWaitsUntilThePlayerIsBackOnAPage(string interruption)
    {
        _network.Interstitial = true;
        var engine = _game.Engine;
        Until(50);
        // The chosen arm opens its panel at once and yields the action that closes it later.
        // "clicking" falls to the last arm, as there is nothing to close.
        Action close = interruption switch
        {
            "link panel" => Open(() => engine.Overlays!.LinkPanel.Show("https://example.org/"), () => engine.Overlays!.LinkPanel.Close()),
            "leave question" => Open(() => engine.Overlays!.LeavePanel.Ask(), () => engine.Overlays!.LeavePanel.Stay()),
            "name being typed" => Open(() => engine.NameEditor!.Begin("Comrade", _ => { }), () => engine.NameEditor!.Stop()),
            "options screen" => Open(() => engine.OptionsScreen!.Open(), () => engine.OptionsScreen!.Close()),
            "away report" => Open(() => engine.Overlays!.AwayPanel.Show(new AwayReport(3600, 10, 0, 0, 0, 0, false, false, false)), () => engine.Overlays!.AwayPanel.Close()),
            _ => () => { },
        };
        // A player who clicks every half second is never interrupted mid-click.
        for (var t = 50.5; t <= 70 && interruption == "clicking"; t += 0.5)
        {
            // Steps of 0.5 are exact in a double, so t does reach 70 and the player clicks 40
            // times. The Until(70) after the loop then runs no time in this case.
            Until(t);
            _game.Host.Click(new System.Numerics.Vector2(5, 5));
        }
        Until(70);
        Assert.NotEqual(Notice, _game.Comment());
        Assert.Equal(0, Count("ShowInterstitial"));

        close();
        Until(72);
        Assert.Equal(Notice, _game.Comment());
        Until(76.5);
        Assert.Equal(1, Count("ShowInterstitial"));
    }

    /// <summary>
    /// Runs the first action now and returns the second without running it, so that a switch arm
    /// can do both in one expression.
    /// </summary>
    private static Action Open(Action open, Action close)
    {
        open();
        return close;
    }

    /// <summary>
    /// Readiness at 55 s decides: an ad that becomes ready at 55.1 s is too late, unlike one held
    /// back by an interruption.
    /// </summary>
    [Fact]
    public void NoInterstitialAtFiftyFiveMeansNoNoticeAndNoAdEvenIfOneIsReadyLater()
    {
        Until(55.1);
        _network.Interstitial = true;
        Until(70);
        Assert.NotEqual(Notice, _game.Comment());
        Assert.Equal(0, Count("ShowInterstitial"));
    }

    [Fact]
    public void AVideoPaidOutAtThirtyPaysOneSecondAfterTheRewardAndSkipsTheStartUpInterstitial()
    {
        _network.Rewarded = _network.Interstitial = true;
        Until(29);
        _game.Click("ZombieTVButton");
        Assert.Equal(1, Count("ShowRewarded"));
        var before = Profile.Get(Data.Balance);
        _network.Earn("Roubles", 1);
        // The reward is handed over on the main thread at a frame, so one must run before the
        // one-second delay is measured. Until does not count this frame.
        _game.Frame();
        Until(29.9);
        Assert.Equal(before, Profile.Get(Data.Balance));
        Until(30.2);

        Assert.True(Profile.Get(Data.Balance) > before);
        Assert.InRange(TimeHelper.TimeSecondsUtc - Profile.Get(Data.ZombieTVTime), 0, 1);
        // Only the first word is compared, because the amount in the message is not known here.
        Assert.StartsWith(_game.Says("%ZombieTVFinished%", "").Split(' ')[0], _game.Comment());
        Until(70);
        Assert.NotEqual(Notice, _game.Comment());
        // The interstitial was ready throughout, so its absence at 70 s comes from the paid video.
        Assert.Equal(0, Count("ShowInterstitial"));
    }

    /// <summary>
    /// Earn is never called, which is how a video closed early looks to the game.
    /// </summary>
    [Fact]
    public void AVideoClosedBeforeTheRewardPaysNothingAndTheInterstitialStillComes()
    {
        _network.Rewarded = _network.Interstitial = true;
        Until(10);
        _game.Click("ZombieTVButton");
        var before = Profile.Get(Data.Balance);
        Until(61);

        Assert.Equal(0, Profile.Get(Data.ZombieTVTime));
        Assert.Equal(1, Count("ShowInterstitial"));
        // This only rules out a loss; the proof that no reward was paid is ZombieTVTime still
        // being 0.
        Assert.True(Profile.Get(Data.Balance) >= before);
    }

    [Fact]
    public void TheTelevisionWithNoVideoReadySaysSoAndPaysNothing()
    {
        Until(2);
        Assert.False(Game.Ads.IsReady());
        _game.Engine.Ads!.ShowAdVideo();

        Assert.Equal(_game.Says("%ZombieTVNotReady%"), _game.Comment());
        Assert.Equal(0, Count("ShowRewarded"));
        // Two more seconds outlast the one-second reward delay, so a late payment would show.
        Until(4);
        Assert.Equal(0, Profile.Get(Data.ZombieTVTime));
    }

    [Fact]
    public void TheCaptchaShowsAnInterstitialInsteadOfItsPromptWhenOneIsReady()
    {
        _network.Interstitial = true;
        Until(1);
        // Stored under the hashed key that the game reads, so that the next theft click brings up
        // the captcha. Showing the ad must set the value back to 0.
        _game.Runtime.Prefs.SetInt(Md5.Encode("CaptchaKey"), 5000);
        _game.Click("TheftButton");

        Assert.Equal(1, Count("ShowInterstitial"));
        Assert.Equal(0, _game.Runtime.Prefs.GetInt(Md5.Encode("CaptchaKey")));
    }
}
