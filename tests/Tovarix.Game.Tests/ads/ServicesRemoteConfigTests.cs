/*
 * Tests the remote configuration that comes from the game services, with or without a local file
 * beneath it. A small fake backend supplies the table or a failure, and StartOver connects the
 * configuration to the rig's manager, runs a frame to start the fetch, waits for its end and runs
 * another to apply it. The tests then compare the manager's waterfalls and log lines with what the
 * backend and the file held.
 */
namespace Tovarix.Game.Tests.Ads;

public sealed class ServicesRemoteConfigTests : IDisposable
{
    /// <summary>Services that hold a configuration table and sign in; nothing else is asked of them here.</summary>
    private sealed class ConfigServices : IGameServicesBackend
    {
        /// <summary>
        /// Returned as the same object and not a copy, and only when Failure is null.
        /// </summary>
        public Dictionary<string, string> Config = new();
        public Exception? Failure;
        /// <summary>
        /// Counted so that a test can show the sign-in happens exactly once.
        /// </summary>
        public int SignIns;

        public Task<ServicesPlayer> SignInAsync(CancellationToken cancel = default)
        {
            SignIns++;
            return Task.FromResult(new ServicesPlayer("1", "Comrade 1"));
        }

        /// <summary>
        /// The type is spelled out because a task of Dictionary cannot be used as a task of the
        /// read-only interface.
        /// </summary>
        public Task<IReadOnlyDictionary<string, string>> GetConfigAsync(CancellationToken cancel = default) =>
            Failure is null ? Task.FromResult<IReadOnlyDictionary<string, string>>(Config) : Task.FromException<IReadOnlyDictionary<string, string>>(Failure);

        /// <summary>
        /// This and the members below throw, so a call the configuration should not need cannot
        /// pass for a successful one.
        /// </summary>
        public Task<ServicesPlayer> RenameAsync(string name, CancellationToken cancel = default) => throw new NotSupportedException();
        public Task<IReadOnlyList<SavedGameMetadata>> ListSavedGamesAsync(CancellationToken cancel = default) => throw new NotSupportedException();
        public Task<(SavedGameMetadata Metadata, byte[] Data)?> ReadSavedGameAsync(string filename, CancellationToken cancel = default) => throw new NotSupportedException();
        public Task<(bool Written, SavedGameMetadata Stored)> WriteSavedGameAsync(string filename, byte[] data, TimeSpan totalTimePlayed, string description,
            CancellationToken cancel = default) => throw new NotSupportedException();
        public Task DeleteSavedGameAsync(string filename, CancellationToken cancel = default) => throw new NotSupportedException();
        public Task ReportScoreAsync(string leaderboardId, long score, CancellationToken cancel = default) => throw new NotSupportedException();
        public Task<LeaderboardView> GetLeaderboardAsync(string leaderboardId, int top, CancellationToken cancel = default) => throw new NotSupportedException();
        public Task UnlockAchievementAsync(string achievementId, CancellationToken cancel = default) => throw new NotSupportedException();
        public Task<IReadOnlyList<AchievementUnlock>> ListAchievementsAsync(CancellationToken cancel = default) => throw new NotSupportedException();
    }

    private readonly AdRig _rig = new("AdMob", "IronSource", "YandexAds");
    private readonly ConfigServices _services = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>Starts the manager over the services and waits, on the engine's frames, for the fetch to be applied.</summary>
    private void StartOver(IRemoteConfig config)
    {
        _rig.Manager.RemoteConfig = config;
        _rig.Manager.FetchRemoteConfig = true;
        var done = new ManualResetEventSlim();
        // Subscribed before the frame, since a fetch that ends quickly could otherwise complete
        // unseen and the wait would run out.
        config.FetchCompleted += _ => done.Set();
        _rig.Host.Frame();
        // Blocks the test's thread, which also runs the frames, so nothing is applied to the
        // manager from a frame during the wait.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "The fetch never completed.");
        // Runs the work that the completion left for the main thread; without it the waterfalls
        // could still be the old ones.
        _rig.Host.Frame();
    }

    [Fact]
    public void TheServicesTableOverridesTheFileAfterAnAnonymousSignIn()
    {
        // The file names two lists and the services only one of them. The rewarded list shows who
        // wins when both have a key, and the banner list shows that the file still fills what the
        // services lack.
        File.WriteAllText(Path.Combine(_rig.Host.DataDir, LocalRemoteConfig.FileName),
            "{\"AdManager.Waterfall.Banner\": \"IronSource\", \"AdManager.Waterfall.Rewarded\": \"AdMob\"}");
        _services.Config[AdManager.RewardedKey] = "YandexAds,AdMob";
        StartOver(new ServicesRemoteConfig(_services, new LocalRemoteConfig(_rig.Host.DataDir)));

        Assert.Equal(1, _services.SignIns);
        Assert.Equal(new[] { "YandexAds", "AdMob" }, _rig.Manager.WaterfallRewarded);
        Assert.Equal(new[] { "IronSource" }, _rig.Manager.WaterfallBanner);
        Assert.Contains(_rig.Lines(), l => l.Contains("fetched from Remote"));
    }

    [Fact]
    public void ServicesThatFailLeaveTheSceneWaterfalls()
    {
        _services.Failure = new GameServicesException("unreachable");
        // Filled in although the services fail, so that a table applied by mistake would put
        // YandexAds first and be noticed.
        _services.Config[AdManager.RewardedKey] = "YandexAds";
        StartOver(new ServicesRemoteConfig(_services));

        Assert.Equal("AdMob", _rig.Manager.WaterfallRewarded[0]);
        // These lines are written for each key that is applied, so their absence shows that none
        // was.
        Assert.DoesNotContain(_rig.Lines(), l => l.StartsWith("AdManager.RemoteConfig", StringComparison.Ordinal));
    }
}
