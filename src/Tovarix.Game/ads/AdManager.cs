namespace Tovarix.Game;

/// <summary>
/// Mediation over the ad networks: starts the adapters, tells whether any of them has an ad of a kind ready,
/// and shows one through the first ready adapter of that kind's priority list (its waterfall). The waterfalls
/// can be replaced from the remote configuration. All operations run on the main thread.
/// </summary>
public sealed class AdManager : Logger
{
    public const string InterstitialKey = "AdManager.Waterfall.Interstitial";
    public const string RewardedKey = "AdManager.Waterfall.Rewarded";
    public const string BannerKey = "AdManager.Waterfall.Banner";

    // An adapter whose name no waterfall lists comes after every listed one.
    private const int Unlisted = 999;

    private static volatile bool _fetched;

    public List<AdAdapter> Adapters = new();
    public bool AutoInitialize = true;
    public bool FetchRemoteConfig = true;
    public List<string> WaterfallInterstitial = DefaultWaterfall();
    public List<string> WaterfallRewarded = DefaultWaterfall();
    public List<string> WaterfallBanner = DefaultWaterfall();

    /// <summary>Where the remote waterfalls come from; none keeps the scene's lists.</summary>
    public IRemoteConfig? RemoteConfig;

    private AdAdapter? _bannerAdapter;
    private IRemoteConfig? _subscribed;

    /// <summary>Passed empty with every fetch.</summary>
    public sealed record UserAttributes;

    /// <summary>Passed empty with every fetch.</summary>
    public sealed record AppAttributes;

    /// <summary>The single live manager.</summary>
    public static AdManager? Instance { get; private set; }

    /// <summary>Whether the remote configuration was fetched in this process.</summary>
    public static bool Fetched => _fetched;

    // Two of the names are networks the game has no adapter for; they change nothing.
    private static List<string> DefaultWaterfall() => new() { "AdMob", "IronSource", "Pravda", "Iskra", "YandexAds" };

    protected override void Awake()
    {
        if (Instance is not null && !Instance.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        if (AutoInitialize) Initialize();
        HandleFetchCompleted();
        // The configuration only orders the ad networks. Without any there is nothing to order, and the fetch
        // would sign in to the services at start (with the built-in ones, loading SQLite for nothing).
        if (FetchRemoteConfig && RemoteConfig is not null && Adapters.Count > 0) _ = FetchConfigs(RemoteConfig, Runtime.Log);
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.FetchCompleted -= OnFetchCompleted;
        _subscribed = null;
        if (Instance == this) Instance = null;
    }

    public void Initialize()
    {
        Event("Initialize");
        foreach (var adapter in Adapters) adapter.Initialize();
    }

    public bool IsReadyInterstitial()
    {
        foreach (var adapter in Adapters)
            if (adapter.IsReadyInterstitial()) return true;
        return false;
    }

    public bool IsReadyRewarded()
    {
        foreach (var adapter in Adapters)
            if (adapter.IsReadyRewarded()) return true;
        return false;
    }

    public bool IsReadyBanner()
    {
        foreach (var adapter in Adapters)
            if (adapter.IsReadyBanner()) return true;
        return false;
    }

    /// <summary>Shows an interstitial through the first ready adapter; returns its provider name, or null.</summary>
    public string? ShowInterstitial()
    {
        var adapter = FirstReady(WaterfallInterstitial, a => a.IsReadyInterstitial());
        if (adapter is null)
        {
            Runtime.Log.Warning("Interstitial not ready.");
            return null;
        }
        Event("ShowInterstitial", "Provider", adapter.ProviderName);
        adapter.ShowInterstitial();
        return adapter.ProviderName;
    }

    /// <summary>
    /// Shows a rewarded video through the first ready adapter; returns its provider name, or null (the callback
    /// is then never called). The callback runs at most once, later on the main thread, only for an earned reward.
    /// </summary>
    public string? ShowRewarded(Action<string, string, float>? callback)
    {
        var adapter = FirstReady(WaterfallRewarded, a => a.IsReadyRewarded());
        if (adapter is null)
        {
            Runtime.Log.Warning("Rewarded not ready.");
            return null;
        }
        Event("ShowRewarded", "Provider", adapter.ProviderName);
        adapter.ShowRewarded(callback);
        return adapter.ProviderName;
    }

    public string? ShowRewarded(Action? callback) =>
        ShowRewarded(callback is null ? null : (_, _, _) => callback());

    /// <summary>Shows the first ready banner, hiding the one shown before if it came from another adapter.</summary>
    public string? ShowBanner()
    {
        var adapter = FirstReady(WaterfallBanner, a => a.IsReadyBanner());
        if (_bannerAdapter is not null && !_bannerAdapter.IsDestroyed && _bannerAdapter != adapter) _bannerAdapter.HideBanner();
        _bannerAdapter = adapter;
        if (adapter is null)
        {
            Runtime.Log.Warning("Banner not ready.");
            return null;
        }
        Event("ShowBanner", "Provider", adapter.ProviderName);
        adapter.ShowBanner();
        return adapter.ProviderName;
    }

    /// <summary>Hides the banner shown last; the adapter stays remembered.</summary>
    public void HideBanner()
    {
        if (_bannerAdapter is not null && !_bannerAdapter.IsDestroyed) _bannerAdapter.HideBanner();
    }

    /// <summary>
    /// The adapters ranked by the first position of their provider name in <paramref name="waterfall"/>;
    /// unlisted ones rank last. The sort is stable, so equal ranks keep the order of <see cref="Adapters"/>.
    /// </summary>
    public IEnumerable<AdAdapter> OrderAdapters(IReadOnlyList<string> waterfall) =>
        Adapters.OrderBy(adapter => Rank(waterfall, adapter.ProviderName)).ToList();

    private static int Rank(IReadOnlyList<string> waterfall, string? provider)
    {
        if (provider is null) return Unlisted;
        for (var i = 0; i < waterfall.Count; i++)
            if (waterfall[i] == provider) return i;
        return Unlisted;
    }

    private AdAdapter? FirstReady(IReadOnlyList<string> waterfall, Func<AdAdapter, bool> isReady)
    {
        foreach (var adapter in OrderAdapters(waterfall))
            if (isReady(adapter)) return adapter;
        return null;
    }

    /// <summary>
    /// Starts the services, signs in anonymously when needed and asks for the configuration, once per process.
    /// A failure is a warning; the scene's waterfalls stay and nothing is retried.
    /// </summary>
    public static async Task FetchConfigs(IRemoteConfig config, DebugLog log)
    {
        if (_fetched) return;
        try
        {
            await config.InitializeAsync().ConfigureAwait(false);
            if (!config.IsSignedIn) await config.SignInAnonymouslyAsync().ConfigureAwait(false);
            await config.FetchConfigsAsync(new UserAttributes(), new AppAttributes()).ConfigureAwait(false);
            _fetched = true;
        }
        catch (Exception e)
        {
            log.Warning(e.Message);
        }
    }

    /// <summary>Subscribes to the configuration's completion, whose values replace the waterfalls.</summary>
    public void HandleFetchCompleted()
    {
        if (RemoteConfig is null || _subscribed == RemoteConfig) return;
        _subscribed = RemoteConfig;
        RemoteConfig.FetchCompleted += OnFetchCompleted;
    }

    // The services may complete on their own thread; the waterfalls change only on the main thread.
    private void OnFetchCompleted(ConfigResponse response)
    {
        if (IsDestroyed) return;
        if (Runtime.IsMainThread) ApplyFetched(response);
        else ThreadSaveExecutor.Execute(() => ApplyFetched(response));
    }

    private void ApplyFetched(ConfigResponse response)
    {
        if (response.Status != ConfigRequestStatus.Success || _subscribed is not { } config) return;
        Runtime.Log.Info($"[yellow]AdManager: remote configuration fetched from {response.Origin}[-]");
        WaterfallInterstitial = Remote(config, InterstitialKey, nameof(WaterfallInterstitial), WaterfallInterstitial);
        WaterfallRewarded = Remote(config, RewardedKey, nameof(WaterfallRewarded), WaterfallRewarded);
        WaterfallBanner = Remote(config, BannerKey, nameof(WaterfallBanner), WaterfallBanner);
    }

    // Split at every comma as it stands: empty pieces stay and spaces are not trimmed.
    private List<string> Remote(IRemoteConfig config, string key, string field, List<string> current)
    {
        if (!config.HasKey(key)) return current;
        var value = config.GetString(key, "");
        Event("RemoteConfig.FetchCompleted", field, value);
        return value.Split(',').ToList();
    }

    /// <summary>Forgets the live manager and the process-wide fetch, for a new game in the same process.</summary>
    internal static void Reset()
    {
        Instance = null;
        _fetched = false;
    }
}
