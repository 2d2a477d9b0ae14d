using System.Collections;

namespace Tovarix.Game;

/// <summary>
/// The game's own use of the ads: a banner kept on screen and refreshed every minute, one interstitial about
/// a minute after start (announced five seconds before, skipped once a rewarded video has paid), and the
/// zombie television's rewarded video, whose reward the television pays. The interstitial never interrupts:
/// it waits while anything is open over the pages or a name is being typed, and for a moment without a
/// click or a key, so that it never takes a click meant for what lies under it.
/// </summary>
public sealed class Ads : Script
{
    /// <summary>The message line's notice before the interstitial, in the player's language.</summary>
    public const string StartNotice = "[grey]%AdsMakeFree%[-] [green]%AdStartsSoon%[-]";

    /// <summary>Seconds without a press or a key before the interstitial may appear.</summary>
    public const float QuietSeconds = 1;

    private double _lastInput;

    public Engine? Engine;
    public AdManager? AdManager;

    private bool _skipInterstitial;

    /// <summary>Whether a rewarded video is ready; the television asks in every state tick.</summary>
    public static bool IsReady() => Game.AdManager.Instance?.IsReadyRewarded() ?? false;

    protected override void Start() => StartRoutine(StartUp());

    // Reads input only: each press or key runs a frame of its own.
    protected override double NextUpdateDue => NotDue;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.PointerWentDown || input.PointerHeld || input.AnyKeyDown || input.TypedText.Length > 0) _lastInput = Runtime.Clock.Time;
    }

    /// <summary>True while the player is busy: something open over the pages, a name being typed, a click or key just now.</summary>
    public bool PlayerBusy => Engine is { IsCovered: true } || Runtime.Clock.Time - _lastInput < QuietSeconds;

    private IEnumerator StartUp()
    {
        StartRoutine(KeepBanner());
        yield return new WaitForSeconds(55);
        if (_skipInterstitial || AdManager is null || !AdManager.IsReadyInterstitial()) yield break;
        while (PlayerBusy) yield return null;
        var comment = Engine?.Comment;
        comment?.SetLocalizedText(StartNotice);
        var notice = comment?.Text;
        yield return new WaitForSeconds(5);
        while (PlayerBusy) yield return null;
        if (!_skipInterstitial && AdManager.IsReadyInterstitial() && AdManager.ShowInterstitial() is not null)
        {
            // The ad holds the game's input while it is up.
            yield return null;
            while (Engine is { InputPaused: true }) yield return null;
        }
        // The notice is about an ad that has come and gone: it goes too, unless a newer message replaced it.
        if (comment is not null && comment.Text == notice) comment.SetText("");
    }

    private IEnumerator KeepBanner()
    {
        if (AdManager is null) yield break;
        while (!AdManager.IsReadyBanner()) yield return new WaitForSeconds(1);
        AdManager.ShowBanner();
        yield return new WaitForSeconds(10);
        AdManager.ShowBanner();
        while (true)
        {
            yield return new WaitForSeconds(60);
            UpdateBanner();
        }
    }

    private void UpdateBanner()
    {
        AdManager?.HideBanner();
        AdManager?.ShowBanner();
    }

    /// <summary>Bound to the television button: plays the rewarded video, whose reward the television pays.</summary>
    public void ShowAdVideo()
    {
        if (AdManager is null || !AdManager.IsReadyRewarded())
        {
            Engine?.ShowComment("%ZombieTVNotReady%");
            return;
        }
        AdManager.ShowRewarded((provider, _, _) =>
        {
            AnalyticsManager.AdCompleted(provider, "?");
            Engine?.TaskScheduler?.CreateTask(() => Engine.WatchZombieTV(), 1);
            _skipInterstitial = true;
        });
    }
}
