/*
 * Replaces the IronSource agent with one that records calls and answers readiness from fields a
 * test sets. Nothing loads or calls back on its own: the test raises network events through the
 * Events object it shares with the code under test.
 */
namespace Tovarix.Game.Tests.Ads;

/// <summary>The IronSource agent as a test drives it: answers as set, records every call.</summary>
internal sealed class ScriptedIronSource : IIronSourceAgent
{
    public readonly List<string> Calls = new();
    public bool InterstitialReady, RewardedAvailable;
    public IronSourceBannerSize? LoadedSize;
    public bool SubscribedBeforeInit;

    public IronSourceEvents Events { get; } = new();

    public void Init(string appKey)
    {
        // An event delegate is null while nobody has subscribed, so this captures whether both
        // handlers were attached at the moment of Init. Subscribing later does not change the
        // answer.
        SubscribedBeforeInit = Events.OnSdkInitializationCompletedEvent is not null && Events.Banner.OnAdLoadFailedEvent is not null;
        Calls.Add("Init " + appKey);
    }

    public void ValidateIntegration() => Calls.Add("ValidateIntegration");
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");

    public bool IsInterstitialReady()
    {
        // Asking about an interstitial is recorded, while asking about a rewarded video below is
        // not, which matters when a test compares the whole call list.
        Calls.Add("IsInterstitialReady");
        return InterstitialReady;
    }

    public void ShowInterstitial() => Calls.Add("ShowInterstitial");
    public bool IsRewardedVideoAvailable() => RewardedAvailable;
    public void ShowRewardedVideo() => Calls.Add("ShowRewardedVideo");

    public void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position)
    {
        LoadedSize = size;
        Calls.Add($"LoadBanner {size} {position}");
    }

    public void DisplayBanner() => Calls.Add("DisplayBanner");
    public void HideBanner() => Calls.Add("HideBanner");
    public void OnApplicationPause(bool paused) => Calls.Add("OnApplicationPause " + paused);
}
