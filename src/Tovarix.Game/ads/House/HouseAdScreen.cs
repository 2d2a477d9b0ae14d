using System.Collections;
using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>
/// Where the house network's ads appear, inside the portrait column: a full-screen panel for interstitials
/// and rewarded videos, a strip at the top or bottom for the banner (the layout makes room for it), and the
/// consent question. While a full-screen panel or the question is up, the game under it takes no input;
/// the tax goes on. Only the countdown changes while an ad plays. Main thread only.
/// </summary>
public sealed class HouseAdScreen : Script
{
    /// <summary>Height of the banner strip in units.</summary>
    public const float BannerHeight = 64;

    public Engine? Engine;
    public TouchSlider? Slider;
    public ScreenManager? ScreenManager;
    public HouseAdSettings Settings = new();

    public GameObject? FullScreen;
    public Sprite? Poster;
    public Label? Headline;
    public Label? Countdown;
    public Sprite? Progress;
    public GameButton? Close;
    public GameObject? Banner;
    public Sprite? BannerPoster;
    public Label? BannerText;
    public GameObject? Consent;

    private HouseShowing? _showing;
    private HouseAdKind _kind;
    private readonly Queue<(HouseAdKind Kind, HouseCreative Creative, HouseShowing Showing)> _waiting = new();
    private Routine? _countdown;
    private object? _bannerOwner;
    private bool _bannerTop;
    private Action<bool>? _consentAnswer;

    /// <summary>Whether a full-screen ad is on screen.</summary>
    public bool IsShowingFullScreen => _showing is not null;

    /// <summary>Whether the consent question is on screen.</summary>
    public bool IsAskingConsent => _consentAnswer is not null;

    /// <summary>Who shows the banner now, or null when the strip is empty.</summary>
    public object? BannerOwner => _bannerOwner;

    /// <summary>
    /// Puts a full-screen ad up, or after the one on screen when there is one; false when there is no panel
    /// to show it on.
    /// </summary>
    public bool ShowFullScreen(HouseAdKind kind, HouseCreative creative, HouseShowing showing)
    {
        if (FullScreen is null) return false;
        if (_showing is not null)
        {
            _waiting.Enqueue((kind, creative, showing));
            return true;
        }
        _showing = showing;
        _kind = kind;
        if (Poster is not null) Poster.SpriteName = creative.Poster;
        Headline?.SetLocalizedText(creative.TextKey);
        if (Progress is not null)
        {
            // The track is the bar's parent.
            (Progress.GameObject.Parent ?? Progress.GameObject).SetActive(kind == HouseAdKind.Rewarded);
            Progress.FillAmount = 0;
        }
        FullScreen.SetActive(true);
        PauseGame(true);
        showing.Opened?.Invoke();
        _countdown = StartRoutine(kind == HouseAdKind.Rewarded ? PlayVideo() : HoldPoster());
        return true;
    }

    private IEnumerator HoldPoster()
    {
        if (Close is not null) Close.EnabledFast = false;
        for (var left = Settings.InterstitialCloseSeconds; left > 0; left--)
        {
            Countdown?.SetLocalizedText("%HouseAdCloseIn%", left);
            yield return new WaitForSeconds(1);
        }
        Countdown?.SetText("");
        if (Close is not null) Close.Enabled = true;
    }

    private IEnumerator PlayVideo()
    {
        if (Close is not null) Close.EnabledFast = true;
        var length = Math.Max(1, Settings.RewardedSeconds);
        for (var left = length; left > 0; left--)
        {
            Countdown?.SetLocalizedText("%HouseAdRewardIn%", left);
            if (Progress is not null) Progress.FillAmount = 1 - left / (float)length;
            yield return new WaitForSeconds(1);
        }
        var showing = _showing;
        showing?.Rewarded?.Invoke();
        End();
    }

    /// <summary>Bound to the panel's close button: an unfinished video pays nothing, and the message line says so.</summary>
    public void CloseAd()
    {
        if (_showing is null) return;
        _countdown?.Stop();
        var cutShort = _kind == HouseAdKind.Rewarded;
        End();
        if (cutShort) Engine?.ShowComment("%ZombieTVCutShort%");
    }

    private void End()
    {
        var showing = _showing;
        _showing = null;
        _countdown = null;
        FullScreen?.SetActive(false);
        PauseGame(IsAskingConsent);
        showing?.Closed?.Invoke();
        if (_waiting.TryDequeue(out var next)) ShowFullScreen(next.Kind, next.Creative, next.Showing);
    }

    /// <summary>Shows a banner in the top or bottom strip; the owner's banner replaces any other.</summary>
    public void ShowBanner(object owner, HouseCreative creative, bool top)
    {
        if (Banner is null) return;
        _bannerOwner = owner;
        _bannerTop = top;
        if (BannerPoster is not null) BannerPoster.SpriteName = creative.Poster;
        BannerText?.SetLocalizedText(creative.TextKey);
        Banner.SetActive(true);
        PlaceBanner();
    }

    /// <summary>Empties the strip if the owner's banner is the one shown.</summary>
    public void HideBanner(object owner)
    {
        if (_bannerOwner != owner || Banner is null) return;
        _bannerOwner = null;
        Banner.SetActive(false);
        ScreenManager?.SetBannerRoom(0, 0);
    }

    private void PlaceBanner()
    {
        if (Banner is null) return;
        ScreenManager?.SetBannerRoom(_bannerTop ? BannerHeight : 0, _bannerTop ? 0 : BannerHeight);
        var half = (ScreenManager?.UIRoot?.ManualHeight ?? (1100 + BannerHeight)) / 2f;
        var y = half - BannerHeight / 2;
        Banner.LocalPosition = new System.Numerics.Vector3(0, _bannerTop ? y : -y, 0);
    }

    // The window may change shape while a banner shows.
    protected override double NextUpdateDue => _bannerOwner is not null ? double.NaN : NotDue;

    protected override void Update()
    {
        if (_bannerOwner is not null) PlaceBanner();
    }

    /// <summary>Asks the player once whether the house network may show ads; the answer goes to the callback.</summary>
    public void AskConsent(Action<bool> answer)
    {
        if (Consent is null || _consentAnswer is not null) return;
        _consentAnswer = answer;
        Consent.SetActive(true);
        PauseGame(true);
    }

    public void ConsentYes() => Answer(true);

    public void ConsentNo() => Answer(false);

    private void Answer(bool yes)
    {
        var answer = _consentAnswer;
        if (answer is null) return;
        _consentAnswer = null;
        Consent?.SetActive(false);
        PauseGame(IsShowingFullScreen);
        answer(yes);
    }

    private void PauseGame(bool paused)
    {
        if (Engine is not null) Engine.InputPaused = paused;
        if (Slider is not null) Slider.Enabled = !paused;
    }

    /// <summary>Builds the panels, hidden, under <paramref name="parent"/>; build it after the game's screen so it lies on top.</summary>
    internal static HouseAdScreen Build(GameObject parent, Engine engine, TouchSlider slider, ScreenManager screenManager,
        HouseAdSettings settings)
    {
        var holder = Node(parent, "HouseAds");
        var screen = holder.AddComponent<HouseAdScreen>();
        screen.Engine = engine;
        screen.Slider = slider;
        screen.ScreenManager = screenManager;
        screen.Settings = settings;

        var banner = Node(holder, "AdBanner");
        Rect(banner, "AdBannerPlate", 0, 0, MainScene.ColumnWidth, BannerHeight, Theme.Black, 0, 3, Theme.Gold);
        screen.BannerPoster = Picture(banner, "AdBannerPoster", HouseInventory.Creatives[0].Poster, -270, 0, 52, 52);
        // Below the tag in the top corner, so two lines of a larger text size shrink rather than run under it.
        screen.BannerText = Text(banner, "AdBannerText", 10, -8, 480, 44, 18, Theme.Cream, bold: true, lines: 2);
        Caption(banner, "AdBannerTag", 240, 22, 120, 16, 11, Theme.Gold, "%HouseAdTag%", align: TextAlignment.Right);
        screen.Banner = banner;
        banner.SetActive(false);

        var full = Node(holder, "AdFullScreen");
        var blocker = Rect(full, "AdShade", 0, 0, MainScene.ColumnWidth, 4000, Theme.Black.WithAlpha(0.94f));
        // Catches every press in the window, so none reaches the game under the ad.
        blocker.GameObject.AddComponent<BoxCollider>().Size = new System.Numerics.Vector2(100000, 100000);
        blocker.GameObject.AddComponent<PressBlocker>();
        Rect(full, "AdPosterFrame", 0, 150, 560, 560, Theme.Gold, 6);
        screen.Poster = Picture(full, "AdPoster", HouseInventory.Creatives[0].Poster, 0, 150, 540, 540);
        screen.Headline = Text(full, "AdHeadline", 0, -230, 560, 140, 30, Theme.Cream, bold: true, lines: 3);
        Caption(full, "AdTag", -200, 495, 200, 30, 16, Theme.Gold, "%HouseAdTag%", align: TextAlignment.Left);
        screen.Countdown = Text(full, "AdCountdown", 90, 495, 260, 30, 18, Theme.Cream, align: TextAlignment.Right);
        var track = Rect(full, "AdProgressTrack", 0, -380, 560, 12, Theme.Grey.WithAlpha(0.5f), 6);
        screen.Progress = Rect(track.GameObject, "AdProgress", 0, 0, 560, 12, Theme.Gold, 6);
        screen.Progress.FillDirection = FillDirection.Horizontal;
        var close = Button(full, "AdClose", 260, 495, 56, 56, Theme.Red, screen, nameof(CloseAd), 28);
        Text(close.GameObject, "AdCloseLabel", 0, 2, 56, 56, 30, Theme.Cream, bold: true, text: "×");
        screen.Close = close;
        screen.FullScreen = full;
        full.SetActive(false);

        var consent = Node(holder, "AdConsent");
        var shade = Rect(consent, "AdConsentShade", 0, 0, MainScene.ColumnWidth, 4000, Theme.Black.WithAlpha(0.7f));
        shade.GameObject.AddComponent<BoxCollider>().Size = new System.Numerics.Vector2(100000, 100000);
        shade.GameObject.AddComponent<PressBlocker>();
        Rect(consent, "AdConsentPlate", 0, 0, 540, 420, Theme.PaleCream, 22, 4, Theme.Red);
        Picture(consent, "AdConsentStar", SpriteNames.Star, 0, 160, 64, 64, Theme.Red);
        Caption(consent, "AdConsentTitle", 0, 100, 480, 40, 26, Theme.Red, "%AdConsentTitle%", bold: true);
        Caption(consent, "AdConsentText", 0, 10, 480, 130, 19, Theme.Ink, "%AdConsentText%", lines: 5);
        var yes = Button(consent, "AdConsentYes", -125, -140, 220, 64, Theme.Red, screen, nameof(ConsentYes), 14);
        Caption(yes.GameObject, "AdConsentYesLabel", 0, 0, 210, 60, 22, Theme.Cream, "%AdConsentYes%", bold: true);
        var no = Button(consent, "AdConsentNo", 125, -140, 220, 64, Theme.Grey, screen, nameof(ConsentNo), 14);
        Caption(no.GameObject, "AdConsentNoLabel", 0, 0, 210, 60, 22, Theme.Cream, "%AdConsentNo%", bold: true);
        screen.Consent = consent;
        consent.SetActive(false);
        return screen;
    }
}
