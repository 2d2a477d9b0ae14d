/*
 * Stands in for the AdMob SDK so that tests decide when and how the network answers. Consent and
 * start-up call back before they return, while each load is put in a list until Answer completes
 * the oldest one of its kind with an ad or an error. The ads and banners created here write to the
 * same call list as the SDK, so a test can check the order of calls across all of them. Their
 * events are raised by hand through small methods such as Close, Open and Loaded.
 */
namespace Tovarix.Game.Tests.Ads;

/// <summary>
/// The Google network as a test drives it: consent and start-up answer at once as set, loads wait in
/// <see cref="Loads"/> until the test answers them, and every call is recorded.
/// </summary>
internal sealed class ScriptedAdMob : IAdMobSdk
{
    public readonly List<string> Calls = new();
    public readonly List<PendingLoad> Loads = new();
    public readonly List<ScriptedAdMobBanner> Banners = new();
    /// <summary>
    /// Null means the step went well. The two are separate so that the information update and the
    /// form can fail independently.
    /// </summary>
    public AdMobError? ConsentError, FormError;
    public bool AdsAllowed = true;
    /// <summary>
    /// Passed to the start-up callback as it is, so a test fills it before Initialize runs.
    /// </summary>
    public List<KeyValuePair<string, AdMobAdapterState>> AdapterStates = new();

    /// <summary>
    /// Answer takes the concrete ad type, which lets one record hold interstitial, rewarded and
    /// app-open loads alike.
    /// </summary>
    public sealed record PendingLoad(string Kind, string AdUnitId, AdMobRequest Request, Action<ScriptedAdMobAd?, AdMobError?> Answer);

    public bool CanRequestAds => AdsAllowed;

    public void UpdateConsentInformation(AdMobConsentRequestParameters parameters, Action<AdMobError?> done)
    {
        Calls.Add("UpdateConsentInformation");
        // The callback runs inside this call, so the caller's next step may already be recorded
        // before this method returns.
        done(ConsentError);
    }

    public void LoadAndShowConsentFormIfRequired(Action<AdMobError?> done)
    {
        Calls.Add("LoadAndShowConsentFormIfRequired");
        done(FormError);
    }

    public void Initialize(Action<AdMobInitializationStatus> done)
    {
        Calls.Add("Initialize");
        done(new AdMobInitializationStatus(AdapterStates));
    }

    /// <summary>
    /// The lambda passes a scripted ad to a callback that expects the interface. The kind given
    /// here is the text a test must later pass to Answer, and it also ends up in the recorded
    /// names.
    /// </summary>
    public void LoadInterstitialAd(string adUnitId, AdMobRequest request, Action<IAdMobFullScreenAd?, AdMobError?> done) =>
        Add("Interstitial", adUnitId, request, (ad, e) => done(ad, e));

    public void LoadRewardedAd(string adUnitId, AdMobRequest request, Action<IAdMobRewardedAd?, AdMobError?> done) =>
        Add("Rewarded", adUnitId, request, (ad, e) => done(ad, e));

    public void LoadAppOpenAd(string adUnitId, AdMobRequest request, Action<IAdMobFullScreenAd?, AdMobError?> done) =>
        Add("AppOpen", adUnitId, request, (ad, e) => done(ad, e));

    public IAdMobBannerView CreateBannerView(string adUnitId, AdMobAdSize size, AdMobPosition position)
    {
        // Records the unit and the position but not the size.
        Calls.Add($"CreateBannerView {adUnitId} {position}");
        var banner = new ScriptedAdMobBanner(Calls);
        Banners.Add(banner);
        return banner;
    }

    private void Add(string kind, string unit, AdMobRequest request, Action<ScriptedAdMobAd?, AdMobError?> answer)
    {
        // Keywords are joined by commas inside brackets: a rewarded load of unit u with keywords a
        // and b gives "LoadRewarded u [a,b]", and one without keywords ends in "[]".
        Calls.Add($"Load{kind} {unit} [{string.Join(",", request.Keywords)}]");
        Loads.Add(new PendingLoad(kind, unit, request, answer));
    }

    /// <summary>Answers the oldest waiting load of a kind with a fresh ad, or with an error.</summary>
    public ScriptedAdMobAd? Answer(string kind, AdMobError? error = null)
    {
        // Throws when no load of this kind is waiting, so a test that answers a load nobody asked
        // for stops here.
        var load = Loads.First(l => l.Kind == kind);
        // Taken out before the callback runs, so a callback that starts another load of the same
        // kind does not leave this one in front of it.
        Loads.Remove(load);
        var ad = error is null ? new ScriptedAdMobAd(kind, Calls) : null;
        // Exactly one of the two arguments is null.
        load.Answer(ad, error);
        // Handed back so the test can raise events on the ad; null when an error was given.
        return ad;
    }
}

/// <summary>
/// One class serves all three kinds of full-screen ad; the kind changes only the recorded words,
/// such as "ShowRewarded" or "DestroyInterstitial".
/// </summary>
internal sealed class ScriptedAdMobAd : IAdMobRewardedAd
{
    private readonly string _kind;
    private readonly List<string> _calls;
    private Action<AdMobReward>? _onReward;

    public ScriptedAdMobAd(string kind, List<string> calls)
    {
        _kind = kind;
        _calls = calls;
    }

    public bool Destroyed { get; private set; }
    public string? MediationAdapterClassName => "HouseMediation";

    public event Action OnAdFullScreenContentClosed = () => { };
    public event Action<AdMobError> OnAdFullScreenContentFailed = _ => { };
    public event Action OnAdFullScreenContentOpened = () => { };
    public event Action OnAdImpressionRecorded = () => { };
    public event Action<AdMobAdValue> OnAdPaid = _ => { };

    /// <summary>
    /// Showing the ad does not use it up here; only Destroy makes it unshowable.
    /// </summary>
    public bool CanShowAd() => !Destroyed;

    public void Show() => _calls.Add("Show" + _kind);

    public void Show(Action<AdMobReward> onReward)
    {
        // Kept and not called: showing grants nothing until the test calls Earn.
        _onReward = onReward;
        Show();
    }

    public void Destroy()
    {
        Destroyed = true;
        _calls.Add("Destroy" + _kind);
    }

    /// <summary>
    /// Needs an earlier Show with a reward callback, because the field is null until then.
    /// </summary>
    public void Earn(string type, double amount) => _onReward!(new AdMobReward(type, amount));
    public void Close() => OnAdFullScreenContentClosed();
    public void Open() => OnAdFullScreenContentOpened();
    public void FailToShow(string message) => OnAdFullScreenContentFailed(new AdMobError(message));
    public void Impression() => OnAdImpressionRecorded();
    public void Paid() => OnAdPaid(new AdMobAdValue(1000, "RUB"));
}

/// <summary>
/// Loading only leaves a record. The outcome comes when the test calls Loaded or Failed, and either
/// may be raised repeatedly.
/// </summary>
internal sealed class ScriptedAdMobBanner : IAdMobBannerView
{
    private readonly List<string> _calls;

    public ScriptedAdMobBanner(List<string> calls) => _calls = calls;

    public string? MediationAdapterClassName => "HouseMediation";

    public event Action OnBannerAdLoaded = () => { };
    public event Action<AdMobError> OnBannerAdLoadFailed = _ => { };

    public void LoadAd(AdMobRequest request) => _calls.Add($"LoadBanner [{string.Join(",", request.Keywords)}]");
    public void Show() => _calls.Add("ShowBannerView");
    public void Hide() => _calls.Add("HideBannerView");
    public void Destroy() => _calls.Add("DestroyBannerView");

    public void Loaded() => OnBannerAdLoaded();
    public void Failed(string message) => OnBannerAdLoadFailed(new AdMobError(message));
}
