namespace Tovarix.Game;

/// <summary>
/// The IronSource network's single agent, driven by the application key. Its notifications come through the
/// groups of <see cref="Events"/>, raised on any thread.
/// </summary>
public interface IIronSourceAgent
{
    IronSourceEvents Events { get; }

    void Init(string appKey);

    void ValidateIntegration();

    void LoadInterstitial();

    bool IsInterstitialReady();

    void ShowInterstitial();

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position);

    void DisplayBanner();

    void HideBanner();

    void OnApplicationPause(bool paused);
}

/// <summary>
/// The agent's notification groups. The network raises them by invoking the fields; the adapter subscribes
/// once, before the agent starts.
/// </summary>
public sealed class IronSourceEvents
{
    public Action? OnSdkInitializationCompletedEvent;
    public readonly IronSourceInterstitialEvents Interstitial = new();
    public readonly IronSourceRewardedVideoEvents RewardedVideo = new();
    public readonly IronSourceBannerEvents Banner = new();
}

public sealed class IronSourceInterstitialEvents
{
    public Action<IronSourceAdInfo>? OnAdReadyEvent;
    public Action<IronSourceError>? OnAdLoadFailedEvent;
    public Action<IronSourceAdInfo>? OnAdOpenedEvent;
    public Action<IronSourceAdInfo>? OnAdClosedEvent;
    public Action<IronSourceAdInfo>? OnAdShowSucceededEvent;
    public Action<IronSourceError, IronSourceAdInfo>? OnAdShowFailedEvent;
    public Action<IronSourceAdInfo>? OnAdClickedEvent;
}

public sealed class IronSourceRewardedVideoEvents
{
    public Action<IronSourceError, IronSourceAdInfo>? OnAdShowFailedEvent;
    public Action<IronSourceAdInfo>? OnAdOpenedEvent;
    public Action<IronSourceAdInfo>? OnAdClosedEvent;
    public Action<IronSourcePlacement, IronSourceAdInfo>? OnAdRewardedEvent;
    public Action<IronSourcePlacement, IronSourceAdInfo>? OnAdClickedEvent;
    public Action<IronSourceAdInfo>? OnAdAvailableEvent;
    public Action? OnAdUnavailableEvent;
    public Action<IronSourceError>? OnAdLoadFailedEvent;
    public Action<IronSourceAdInfo>? OnAdReadyEvent;
}

public sealed class IronSourceBannerEvents
{
    public Action<IronSourceAdInfo>? OnAdLoadedEvent;
    public Action<IronSourceAdInfo>? OnAdLeftApplicationEvent;
    public Action<IronSourceAdInfo>? OnAdScreenDismissedEvent;
    public Action<IronSourceAdInfo>? OnAdScreenPresentedEvent;
    public Action<IronSourceAdInfo>? OnAdClickedEvent;
    public Action<IronSourceError>? OnAdLoadFailedEvent;
}

public sealed record IronSourceAdInfo(string AdUnit, string AdNetwork)
{
    public override string ToString() => $"adUnit: {AdUnit}, adNetwork: {AdNetwork}";
}

public sealed record IronSourceError(int Code, string Description)
{
    public override string ToString() => $"{Code}: {Description}";
}

public sealed record IronSourcePlacement(string PlacementName, string RewardName, int RewardAmount)
{
    public override string ToString() => $"{PlacementName}: {RewardAmount} {RewardName}";
}

public enum IronSourceBannerPosition
{
    Top = 1,
    Bottom = 2,
}

/// <summary>A banner size; <see cref="IsAdaptive"/> lets the network fit it to the screen.</summary>
public sealed class IronSourceBannerSize
{
    public IronSourceBannerSize(string description) => Description = description;

    /// <summary>The network's own choice of size for the device.</summary>
    public static IronSourceBannerSize Smart => new("SMART");

    public string Description { get; }
    public bool IsAdaptive { get; set; }

    public override string ToString() => Description;
}
