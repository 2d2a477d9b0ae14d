namespace Tovarix.Game;

/// <summary>
/// The Google ad network as its adapter uses it: the consent steps, start-up, loading the three full-screen
/// kinds and the banner. Every callback and event may arrive on any thread.
/// </summary>
public interface IAdMobSdk
{
    /// <summary>Refreshes what the player has agreed to; the callback gets an error, or null on success.</summary>
    void UpdateConsentInformation(AdMobConsentRequestParameters parameters, Action<AdMobError?> done);

    /// <summary>Asks the player when an answer is still needed; the callback gets an error, or null.</summary>
    void LoadAndShowConsentFormIfRequired(Action<AdMobError?> done);

    /// <summary>Whether the player's answer allows ads to be requested.</summary>
    bool CanRequestAds { get; }

    void Initialize(Action<AdMobInitializationStatus> done);

    void LoadInterstitialAd(string adUnitId, AdMobRequest request, Action<IAdMobFullScreenAd?, AdMobError?> done);

    void LoadRewardedAd(string adUnitId, AdMobRequest request, Action<IAdMobRewardedAd?, AdMobError?> done);

    void LoadAppOpenAd(string adUnitId, AdMobRequest request, Action<IAdMobFullScreenAd?, AdMobError?> done);

    IAdMobBannerView CreateBannerView(string adUnitId, AdMobAdSize size, AdMobPosition position);
}

/// <summary>A loaded full-screen ad. Its events are raised for this ad only.</summary>
public interface IAdMobFullScreenAd
{
    bool CanShowAd();

    void Show();

    void Destroy();

    /// <summary>The class name of the mediation adapter that served the ad.</summary>
    string? MediationAdapterClassName { get; }

    event Action OnAdFullScreenContentClosed;
    event Action<AdMobError> OnAdFullScreenContentFailed;
    event Action OnAdFullScreenContentOpened;
    event Action OnAdImpressionRecorded;
    event Action<AdMobAdValue> OnAdPaid;
}

public interface IAdMobRewardedAd : IAdMobFullScreenAd
{
    /// <summary>Shows the video; <paramref name="onReward"/> is called when the player has earned the reward.</summary>
    void Show(Action<AdMobReward> onReward);
}

/// <summary>A banner view, created hidden.</summary>
public interface IAdMobBannerView
{
    void LoadAd(AdMobRequest request);

    void Show();

    void Hide();

    void Destroy();

    string? MediationAdapterClassName { get; }

    event Action OnBannerAdLoaded;
    event Action<AdMobError> OnBannerAdLoadFailed;
}

public sealed class AdMobConsentRequestParameters
{
}

/// <summary>What a network reports as the reason of a failure; its text form is the message.</summary>
public sealed record AdMobError(string Message)
{
    public override string ToString() => Message;
}

public sealed class AdMobRequest
{
    public HashSet<string> Keywords { get; } = new(StringComparer.Ordinal);
}

public enum AdMobAdapterState
{
    NotReady = 0,
    Ready = 1,
}

/// <summary>The start-up result: the state of every mediation adapter, by class name.</summary>
public sealed record AdMobInitializationStatus(IReadOnlyList<KeyValuePair<string, AdMobAdapterState>> AdapterStatusMap);

public sealed record AdMobReward(string Type, double Amount);

public sealed record AdMobAdValue(long Micros, string Currency);

public enum AdMobPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>A banner size in density-independent pixels.</summary>
public readonly record struct AdMobAdSize(int Width, int Height)
{
    /// <summary>Stands for the full width of the screen.</summary>
    public const int FullWidth = -1;

    /// <summary>The anchored banner for portrait screens at a width; its height is the network's choice.</summary>
    public static AdMobAdSize GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 0);
}
