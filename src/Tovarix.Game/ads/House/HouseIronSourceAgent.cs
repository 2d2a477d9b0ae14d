/*
 * Turns calls in IronSource's style into requests to the house network and its answers into
 * events. A load's answer fills a slot, one for the interstitial and one for the rewarded video,
 * and a show empties it before handing the creative to the network's screen. Init starts the first
 * rewarded load and each closed video starts the next, while interstitials and banners wait for
 * the caller to load them. Events are raised as network notifications, so handlers should not
 * expect to be on the main thread.
 */
namespace Tovarix.Game;

/// <summary>
/// The house network behind the IronSource adapter. Like that network's agent it keeps a rewarded video
/// loaded by itself: one is requested at start and again after each showing.
/// </summary>
public sealed class HouseIronSourceAgent : IIronSourceAgent
{
    private static readonly IronSourcePlacement Placement = new("DefaultRewardedVideo", "Roubles", 1);

    private readonly HouseAdNetwork _network;
    /// <summary>
    /// Null means nothing is ready. Volatile because load answers write these as network
    /// notifications while the show and ready calls may come from another thread.
    /// </summary>
    private volatile HouseCreative? _interstitial, _rewarded;
    private HouseBanner? _banner;

    public HouseIronSourceAgent(HouseAdNetwork network) => _network = network;

    public IronSourceEvents Events { get; } = new();

    private static IronSourceAdInfo Info(HouseAdKind kind) => new("house-" + kind.ToString().ToLowerInvariant(), "House");

    /// <summary>
    /// Show failures use this too, so the code is the same for them and only the message tells the
    /// cases apart.
    /// </summary>
    private static IronSourceError NoFill(string message) => new(509, message);

    public void Init(string appKey) => _network.Raise(() =>
    {
        // Completion is announced before the first video is requested, so its handlers run ahead
        // of any answer to that request.
        Events.OnSdkInitializationCompletedEvent?.Invoke();
        LoadRewardedVideo();
    });

    public void ValidateIntegration()
    {
    }

    public void LoadInterstitial() =>
        _network.Load(HouseAdKind.Interstitial, creative =>
        {
            // Stored before the event, so a handler that asks IsInterstitialReady gets true. A
            // null answer also clears an earlier creative.
            _interstitial = creative;
            if (creative is null) Events.Interstitial.OnAdLoadFailedEvent?.Invoke(NoFill("No fill."));
            else Events.Interstitial.OnAdReadyEvent?.Invoke(Info(HouseAdKind.Interstitial));
        });

    private void LoadRewardedVideo() =>
        _network.Load(HouseAdKind.Rewarded, creative =>
        {
            _rewarded = creative;
            var events = Events.RewardedVideo;
            if (creative is null)
            {
                events.OnAdLoadFailedEvent?.Invoke(NoFill("No fill."));
                return;
            }
            events.OnAdReadyEvent?.Invoke(Info(HouseAdKind.Rewarded));
            events.OnAdAvailableEvent?.Invoke(Info(HouseAdKind.Rewarded));
        });

    public bool IsInterstitialReady() => _interstitial is not null;

    public void ShowInterstitial()
    {
        var events = Events.Interstitial;
        var info = Info(HouseAdKind.Interstitial);
        var creative = _interstitial;
        // Taken out before showing: a second call without a new load reports a failed show instead
        // of repeating the ad.
        _interstitial = null;
        if (creative is null)
        {
            _network.Raise(() => events.OnAdShowFailedEvent?.Invoke(NoFill("No interstitial is ready."), info));
            return;
        }
        _network.ShowFullScreen(HouseAdKind.Interstitial, creative,
            opened: () =>
            {
                events.OnAdOpenedEvent?.Invoke(info);
                events.OnAdShowSucceededEvent?.Invoke(info);
            },
            rewarded: null,
            closed: () => events.OnAdClosedEvent?.Invoke(info),
            failed: message => events.OnAdShowFailedEvent?.Invoke(NoFill(message), info));
    }

    public bool IsRewardedVideoAvailable() => _rewarded is not null;

    public void ShowRewardedVideo()
    {
        var events = Events.RewardedVideo;
        var info = Info(HouseAdKind.Rewarded);
        var creative = _rewarded;
        _rewarded = null;
        if (creative is null)
        {
            _network.Raise(() => events.OnAdShowFailedEvent?.Invoke(NoFill("No video is available."), info));
            return;
        }
        // Raised ahead of the showing because notifications run in order: handlers hear that the
        // video is gone before they hear that it opened.
        _network.Raise(() => events.OnAdUnavailableEvent?.Invoke());
        _network.ShowFullScreen(HouseAdKind.Rewarded, creative,
            opened: () => events.OnAdOpenedEvent?.Invoke(info),
            rewarded: () => events.OnAdRewardedEvent?.Invoke(Placement, info),
            closed: () =>
            {
                // A video watched to its end raises the reward first and then this; one cut short
                // raises only this. The next load starts after the close handlers have run.
                events.OnAdClosedEvent?.Invoke(info);
                LoadRewardedVideo();
            },
            failed: message => events.OnAdShowFailedEvent?.Invoke(NoFill(message), info));
    }

    public void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position)
    {
        // The old banner must go first: it leaves the strip if it was showing, and an answer still
        // on its way to it is dropped.
        _banner?.Destroy();
        var banner = new HouseBanner(_network, position == IronSourceBannerPosition.Top);
        _banner = banner;
        var events = Events.Banner;
        banner.Load(() => events.OnAdLoadedEvent?.Invoke(Info(HouseAdKind.Banner)),
            message => events.OnAdLoadFailedEvent?.Invoke(NoFill(message)));
    }

    /// <summary>
    /// May be called before the load is answered; the banner remembers the wish and appears once
    /// filled.
    /// </summary>
    public void DisplayBanner() => _banner?.Show();

    public void HideBanner() => _banner?.Hide();

    public void OnApplicationPause(bool paused)
    {
    }
}
