namespace Tovarix.Game;

/// <summary>
/// The game-services platform over the game's services (built in or a server): the backend's calls run off
/// the main thread and every answer comes back through the main-thread queue, so callbacks, the client and
/// the screens only ever run on the main thread. The selection, leaderboards and achievements screens are
/// the scene's.
/// </summary>
public sealed class GameServicesPlatform : IGameServicesPlatform
{
    private readonly object _gate = new();
    private readonly List<Task> _inFlight = new();

    // The content of games opened for reading, so the read that follows an open needs no second request.
    private readonly Dictionary<string, byte[]> _opened = new(StringComparer.Ordinal);

    public GameServicesPlatform(IGameServicesBackend backend) => Backend = backend;

    public IGameServicesBackend Backend { get; }

    /// <summary>The signed-in player; null until the first sign-in succeeds.</summary>
    public ServicesPlayer? Player { get; private set; }

    public bool Authenticated => Player is not null;

    /// <summary>Takes the player's new name after the services accepted it.</summary>
    public void Renamed(ServicesPlayer player) => Player = player;

    /// <summary>Where the screens are; the scene sets them.</summary>
    public SavedGamesScreen? SavedGamesScreen { get; set; }
    public LeaderboardsScreen? LeaderboardsScreen { get; set; }
    public AchievementsScreen? AchievementsScreen { get; set; }

    /// <summary>Completes once every call started so far has been answered and its answer queued; tests wait on it.</summary>
    public Task Idle
    {
        get
        {
            lock (_gate) return Task.WhenAll(_inFlight.ToArray());
        }
    }

    /// <summary>Nothing to configure: the backend is ready once built.</summary>
    public void Activate()
    {
    }

    public void Authenticate(Action<bool> callback) =>
        Call(cancel => Backend.SignInAsync(cancel), player =>
        {
            Player = player;
            callback(true);
        }, _ => callback(false));

    public void ShowSelectSavedGameUI(string title, int maxDisplayedSavedGames, bool showCreateSaveUI, bool showDeleteSaveUI,
        Action<SelectUIStatus, SavedGameMetadata?> callback)
    {
        var screen = SavedGamesScreen;
        if (screen is null)
        {
            ThreadSaveExecutor.Execute(() => callback(SelectUIStatus.InternalError, null));
            return;
        }
        // The desktop screen never offers to create a save: the cloud save button does that.
        screen.Open(this, title, maxDisplayedSavedGames, showDeleteSaveUI,
            chosen => callback(SelectUIStatus.SavedGameSelected, chosen),
            () => callback(SelectUIStatus.UserClosedUI, null),
            status => callback(status switch
            {
                SavedGameRequestStatus.TimeoutError or SavedGameRequestStatus.NetworkError => SelectUIStatus.TimeoutError,
                SavedGameRequestStatus.AuthenticationError => SelectUIStatus.AuthenticationError,
                SavedGameRequestStatus.BadInputError => SelectUIStatus.BadInputError,
                _ => SelectUIStatus.InternalError,
            }, null));
    }

    /// <summary>
    /// The services keep one version of each saved game, the one with the longest played time, so the
    /// conflict is already resolved there; a game not stored yet opens empty and is created by its first commit.
    /// </summary>
    public void OpenWithAutomaticConflictResolution(string filename, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback) =>
        Call(cancel => Backend.ReadSavedGameAsync(filename, cancel), game =>
        {
            if (game is { } found)
            {
                _opened[filename] = found.Data;
                callback(SavedGameRequestStatus.Success, found.Metadata);
            }
            else
            {
                _opened.Remove(filename);
                callback(SavedGameRequestStatus.Success, new SavedGameMetadata(filename, TimeSpan.Zero, "", DateTimeOffset.MinValue));
            }
        }, status => callback(status, null));

    public void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]?> callback)
    {
        if (_opened.Remove(metadata.Filename, out var data))
        {
            ThreadSaveExecutor.Execute(() => callback(SavedGameRequestStatus.Success, data));
            return;
        }
        Call(cancel => Backend.ReadSavedGameAsync(metadata.Filename, cancel),
            game => callback(game is null ? SavedGameRequestStatus.InternalError : SavedGameRequestStatus.Success, game?.Data),
            status => callback(status, null));
    }

    /// <summary>A commit the services refuse because they keep a longer game ends in <see cref="SavedGameRequestStatus.ConflictError"/>.</summary>
    public void CommitUpdate(SavedGameMetadata metadata, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback) =>
        Call(cancel => Backend.WriteSavedGameAsync(metadata.Filename, data, update.PlayedTime ?? metadata.TotalTimePlayed,
                update.Description ?? metadata.Description, cancel),
            result => callback(result.Written ? SavedGameRequestStatus.Success : SavedGameRequestStatus.ConflictError, result.Stored),
            status => callback(status, null));

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        // Achievements here are all-or-nothing: only a completed one is sent.
        if (progress < 100)
        {
            ThreadSaveExecutor.Execute(() => callback(true));
            return;
        }
        Call(async cancel =>
        {
            await Backend.UnlockAchievementAsync(achievementId, cancel);
            return true;
        }, callback, _ => callback(false));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback) =>
        Call(async cancel =>
        {
            await Backend.ReportScoreAsync(leaderboardId, score, cancel);
            return true;
        }, callback, _ => callback(false));

    public void ShowLeaderboardUI() => LeaderboardsScreen?.Open(this);

    public void ShowAchievementsUI() => AchievementsScreen?.Open(this);

    /// <summary>
    /// Runs a backend call off the main thread; its answer, or the status of its failure, is handed to the
    /// main thread. For the screens as much as for the platform's own operations.
    /// </summary>
    public void Call<T>(Func<CancellationToken, Task<T>> work, Action<T> answered, Action<SavedGameRequestStatus> failed)
    {
        var call = Task.Run(() => work(CancellationToken.None));
        var delivered = call.ContinueWith(done => ThreadSaveExecutor.Execute(() =>
        {
            if (done.IsCompletedSuccessfully) answered(done.Result);
            else failed(StatusOf(done.Exception?.InnerException));
        }), System.Threading.Tasks.TaskScheduler.Default);
        lock (_gate) _inFlight.Add(delivered);
        delivered.ContinueWith(d =>
        {
            lock (_gate) _inFlight.Remove(d);
        }, System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>The status a failure is shown as; anything unforeseen is an internal error and is logged.</summary>
    private static SavedGameRequestStatus StatusOf(Exception? failure)
    {
        if (failure is GameServicesException services)
            return Enum.TryParse<SavedGameRequestStatus>(services.Status, out var status) ? status : SavedGameRequestStatus.InternalError;
        if (failure is not null) Finder.Scene?.Runtime.Log.Warning($"GameServicesPlatform: {failure.GetType().Name}: {failure.Message}");
        return SavedGameRequestStatus.InternalError;
    }
}
