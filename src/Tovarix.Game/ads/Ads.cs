using System.Collections;

namespace Tovarix.Game;

/// <summary>
/// The game's own use of the ads: a banner kept on screen and refreshed every minute, one interstitial about
/// a minute after start (announced five seconds before, skipped once a rewarded video has paid), and the
/// zombie television's rewarded video, whose reward the television pays.
/// </summary>
public sealed class Ads : Script
{
    /// <summary>Shown as it stands, in every language.</summary>
    public const string StartNotice = "[grey]Ads make this game free.[-] [green]Ad starts in 5 seconds...[-]";

    public Engine? Engine;
    public AdManager? AdManager;

    private bool _skipInterstitial;

    /// <summary>Whether a rewarded video is ready; the television asks in every state tick.</summary>
    public static bool IsReady() => Game.AdManager.Instance?.IsReadyRewarded() ?? false;

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        StartRoutine(KeepBanner());
        yield return new WaitForSeconds(55);
        if (_skipInterstitial || AdManager is null || !AdManager.IsReadyInterstitial()) yield break;
        if (Engine?.Comment is { } comment) comment.SetText(StartNotice);
        yield return new WaitForSeconds(5);
        AdManager.ShowInterstitial();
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
