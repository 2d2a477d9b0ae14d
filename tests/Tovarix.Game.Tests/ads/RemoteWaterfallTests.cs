/*
 * Checks how the ad manager takes its waterfall lists, the ordered names of ad networks, from a
 * remote configuration. The constructor hands a scripted configuration to the rig's manager, the
 * first frame runs initialise, sign-in and fetch, and the test then raises the completion by hand
 * and looks at the lists and the log. Keys must therefore be in place before Complete is called,
 * and Complete only matters after a frame. The last test leaves the manager out and drives
 * LocalRemoteConfig directly against a file in the rig's data folder.
 */
namespace Tovarix.Game.Tests.Ads;

/// <summary>A configuration service whose answers a test sets; the fetch completes when the test says.</summary>
internal sealed class ScriptedConfig : IRemoteConfig
{
    /// <summary>
    /// A key missing here leaves the manager's own list alone, while a key with an empty value
    /// still counts as present, because HasKey looks only at the key.
    /// </summary>
    public readonly Dictionary<string, string> Values = new();
    public readonly List<string> Calls = new();
    /// <summary>
    /// Null lets the sign-in succeed. Any exception set here must be in place before the frame that
    /// starts the fetch.
    /// </summary>
    public Exception? SignInFailure;
    public bool SignedIn;

    /// <summary>
    /// The empty first handler keeps the event from being null, so Complete can raise it with
    /// nobody subscribed.
    /// </summary>
    public event Action<ConfigResponse> FetchCompleted = _ => { };

    public bool IsSignedIn => SignedIn;

    public Task InitializeAsync()
    {
        Calls.Add("Initialize");
        return Task.CompletedTask;
    }

    public Task SignInAnonymouslyAsync()
    {
        Calls.Add("SignIn");
        // The failure travels inside the returned task, so the caller meets it when it awaits and
        // not at the call itself.
        return SignInFailure is null ? Task.CompletedTask : Task.FromException(SignInFailure);
    }

    public Task FetchConfigsAsync(AdManager.UserAttributes user, AdManager.AppAttributes app)
    {
        // The task is finished at once, but no response is raised. That gap lets a test look at
        // the manager after the fetch was asked for and before its answer.
        Calls.Add("Fetch");
        return Task.CompletedTask;
    }

    /// <summary>
    /// Runs the subscribers on the calling thread before it returns, which is what the test with a
    /// second thread depends on.
    /// </summary>
    public void Complete(ConfigRequestStatus status, ConfigOrigin origin = ConfigOrigin.Remote) =>
        FetchCompleted(new ConfigResponse(status, origin));

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => Values.GetValueOrDefault(key, defaultValue);
}

public sealed class RemoteWaterfallTests : IDisposable
{
    private readonly AdRig _rig = new("AdMob", "IronSource", "YandexAds");
    private readonly ScriptedConfig _config = new();

    public RemoteWaterfallTests()
    {
        // Both settings must be made before the first Frame, since that frame starts the fetch.
        _rig.Manager.RemoteConfig = _config;
        _rig.Manager.FetchRemoteConfig = true;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ASuccessfulFetchReplacesTheListedWaterfallsSplitExactly()
    {
        // The space and the doubled comma are deliberate: the value is cut at commas only, with no
        // trimming and no removal of gaps, so it gives four entries, one of them " AdMob" and one
        // empty.
        _config.Values[AdManager.RewardedKey] = "YandexAds, AdMob,,IronSource";
        _config.Values[AdManager.BannerKey] = "";
        _rig.Host.Frame();
        Assert.Equal(new[] { "Initialize", "SignIn", "Fetch" }, _config.Calls);
        Assert.True(AdManager.Fetched);

        // Raised on the test's own thread, so the lists are already replaced when the call returns
        // and no second frame is needed.
        _config.Complete(ConfigRequestStatus.Success, ConfigOrigin.Cached);

        Assert.Equal(new[] { "YandexAds", " AdMob", "", "IronSource" }, _rig.Manager.WaterfallRewarded);
        // Splitting an empty text gives one empty entry, not an empty list, so the present but
        // empty key still replaces the banner waterfall.
        Assert.Equal(new[] { "" }, _rig.Manager.WaterfallBanner);
        // No interstitial key was set, so this list is the one the manager started with.
        Assert.Equal(new[] { "AdMob", "IronSource", "Pravda", "Iskra", "YandexAds" }, _rig.Manager.WaterfallInterstitial);
        var lines = _rig.Lines();
        Assert.Contains(lines, l => l.StartsWith("[yellow]", StringComparison.Ordinal) && l.Contains("Cached"));
        // One line for each key that was present, rewarded before banner, with the raw text before
        // it is split. The absent interstitial key writes none.
        Assert.Equal(new[]
        {
            "AdManager.RemoteConfig.FetchCompleted: WaterfallRewarded=YandexAds, AdMob,,IronSource",
            "AdManager.RemoteConfig.FetchCompleted: WaterfallBanner=",
        }, _rig.Lines("AdManager.RemoteConfig"));
    }

    [Theory]
    [InlineData(ConfigRequestStatus.None)]
    [InlineData(ConfigRequestStatus.Failed)]
    [InlineData(ConfigRequestStatus.Pending)]
    public void AResponseThatIsNotSuccessChangesAndWritesNothing(ConfigRequestStatus status)
    {
        _config.Values[AdManager.RewardedKey] = "YandexAds";
        _rig.Host.Frame();
        // Counted after the frame so that start-up lines do not blur the comparison.
        var before = _rig.Lines().Count;

        _config.Complete(status);

        // Had the response been applied, YandexAds would stand first.
        Assert.Equal("AdMob", _rig.Manager.WaterfallRewarded[0]);
        Assert.Equal(before, _rig.Lines().Count);
    }

    [Fact]
    public void AFailedSignInIsAWarningAndTheDefaultsStay()
    {
        _config.SignInFailure = new InvalidOperationException("services unreachable");
        _rig.Host.Frame();

        Assert.False(AdManager.Fetched);
        Assert.Contains(_rig.Host.Messages, m => m is { Kind: LogKind.Warning, Text: "services unreachable" });
        // The failed sign-in ends the sequence before the fetch, which is also why Fetched stays
        // false.
        Assert.DoesNotContain("Fetch", _config.Calls);
    }

    [Fact]
    public async Task ASignedInPlayerIsNotSignedInAgainAndTheFetchHappensOncePerProcess()
    {
        _config.SignedIn = true;
        _rig.Host.Frame();
        Assert.Equal(new[] { "Initialize", "Fetch" }, _config.Calls);

        _config.Calls.Clear();
        // The frame has already set the static Fetched flag, so this direct call returns without
        // even initialising the configuration.
        await AdManager.FetchConfigs(_config, _rig.Host.Log);
        Assert.Empty(_config.Calls);
    }

    [Fact]
    public void ACompletionOnAnotherThreadIsAppliedOnTheMainThread()
    {
        _config.Values[AdManager.InterstitialKey] = "IronSource";
        _rig.Host.Frame();

        var thread = new Thread(() => _config.Complete(ConfigRequestStatus.Success));
        thread.Start();
        // After the join the handler has surely run, so the unchanged list below shows that the
        // change was put off, not that the thread was slow.
        thread.Join();
        Assert.Equal("AdMob", _rig.Manager.WaterfallInterstitial[0]);

        // The frame runs the work queued for the main thread, and only then does the list change.
        _rig.Host.Frame();
        Assert.Equal(new[] { "IronSource" }, _rig.Manager.WaterfallInterstitial);
    }

    [Fact]
    public async Task TheLocalFileIsTheConfigurationAndABrokenOneFailsTheFetch()
    {
        var config = new LocalRemoteConfig(_rig.Host.DataDir);
        var responses = new List<ConfigResponse>();
        config.FetchCompleted += responses.Add;
        var file = Path.Combine(_rig.Host.DataDir, LocalRemoteConfig.FileName);

        // No file exists yet: the fetch still succeeds, with origin Default.
        await config.FetchConfigsAsync(new(), new());
        File.WriteAllText(file, "{\"AdManager.Waterfall.Rewarded\": \"YandexAds,AdMob\", \"HouseAds.FillRate\": 0.5}");
        await config.FetchConfigsAsync(new(), new());
        Assert.Equal("YandexAds,AdMob", config.GetString(AdManager.RewardedKey));
        // A JSON number is handed back as its text.
        Assert.Equal("0.5", config.GetString("HouseAds.FillRate"));
        // An unfinished array cannot be parsed, so the next fetch reports Failed. The values read
        // before it stay, as the final HasKey shows.
        File.WriteAllText(file, "[1,");
        await config.FetchConfigsAsync(new(), new());

        Assert.Equal(new[]
        {
            new ConfigResponse(ConfigRequestStatus.Success, ConfigOrigin.Default),
            new ConfigResponse(ConfigRequestStatus.Success, ConfigOrigin.Remote),
            new ConfigResponse(ConfigRequestStatus.Failed, ConfigOrigin.Default),
        }, responses);
        Assert.True(config.HasKey(AdManager.RewardedKey));
    }
}
