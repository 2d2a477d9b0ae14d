namespace Tovarix.Game;

/// <summary>
/// The Yandex network as its adapter uses it: long-lived loaders for the full-screen kinds, banners made per
/// request, and its pixel converter. Every event may be raised on any thread.
/// </summary>
public interface IYandexAdsSdk
{
    IYandexInterstitialAdLoader CreateInterstitialAdLoader();

    IYandexRewardedAdLoader CreateRewardedAdLoader();

    IYandexBanner CreateBanner(string blockId, YandexBannerAdSize size, YandexAdPosition position);

    /// <summary>The same length in density-independent pixels.</summary>
    int ConvertPixelsToDp(int pixels);
}

public interface IYandexInterstitialAdLoader
{
    void LoadAd(YandexAdRequestConfiguration configuration);

    event Action<IYandexInterstitial> OnAdLoaded;
    event Action<YandexAdFailure> OnAdFailedToLoad;
}

public interface IYandexRewardedAdLoader
{
    void LoadAd(YandexAdRequestConfiguration configuration);

    event Action<IYandexRewardedAd> OnAdLoaded;
    event Action<YandexAdFailure> OnAdFailedToLoad;
}

public interface IYandexInterstitial
{
    void Show();

    event Action OnAdClicked;
    event Action OnAdShown;
    event Action<YandexAdFailure> OnAdFailedToShow;
    event Action OnAdImpression;
    event Action OnAdDismissed;
}

public interface IYandexRewardedAd : IYandexInterstitial
{
    event Action<YandexReward> OnRewarded;
}

public interface IYandexBanner
{
    void LoadAd(YandexAdRequest request);

    void Show();

    void Hide();

    void Destroy();

    event Action OnAdLoaded;
    event Action<YandexAdFailure> OnAdFailedToLoad;
    event Action OnReturnedToApplication;
    event Action OnLeftApplication;
    event Action OnAdClicked;
    event Action OnImpression;
}

/// <summary>A request for one full-screen ad of an ad unit.</summary>
public sealed record YandexAdRequestConfiguration(string AdUnitId);

/// <summary>A plain banner request.</summary>
public sealed class YandexAdRequest
{
}

public sealed record YandexAdFailure(string Message);

public sealed record YandexReward(string Type, int Amount);

/// <summary>An inline banner: a width and the most height it may take, in density-independent pixels.</summary>
public readonly record struct YandexBannerAdSize(int Width, int MaxHeight)
{
    public static YandexBannerAdSize InlineSize(int width, int maxHeight) => new(width, maxHeight);
}

public enum YandexAdPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    CenterLeft = 3,
    Center = 4,
    CenterRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}
