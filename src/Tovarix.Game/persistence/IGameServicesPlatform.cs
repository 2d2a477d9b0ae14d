namespace Tovarix.Game;

/// <summary>What the selection screen reports when it closes.</summary>
public enum SelectUIStatus
{
    SavedGameSelected,
    UserClosedUI,
    InternalError,
    TimeoutError,
    AuthenticationError,
    BadInputError,
}

/// <summary>How a saved-game request ended. The names beyond the first are what the player is shown after "status = ".</summary>
public enum SavedGameRequestStatus
{
    Success,
    TimeoutError,
    NetworkError,
    InternalError,
    AuthenticationError,
    BadInputError,
    TooManyRequests,

    /// <summary>The services keep a longer game under that name and refused the shorter one.</summary>
    ConflictError,
}

/// <summary>Where an opened saved game is read from.</summary>
public enum DataSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}

/// <summary>Which of two conflicting versions of a saved game is kept.</summary>
public enum ConflictResolutionStrategy
{
    UseLongestPlaytime,
}

/// <summary>
/// The game-services platform: sign-in, saved games with their selection screen, achievements and
/// leaderboards with their screens. Every callback is called once, on the main thread.
/// </summary>
public interface IGameServicesPlatform
{
    /// <summary>True once the player is signed in.</summary>
    bool Authenticated { get; }

    /// <summary>Makes the platform ready with saved games enabled; harmless when called again.</summary>
    void Activate();

    /// <summary>Signs the player in; the callback gets the result.</summary>
    void Authenticate(Action<bool> callback);

    /// <summary>Lets the player pick one of their saved games.</summary>
    void ShowSelectSavedGameUI(string title, int maxDisplayedSavedGames, bool showCreateSaveUI, bool showDeleteSaveUI,
        Action<SelectUIStatus, SavedGameMetadata?> callback);

    /// <summary>Opens a saved game by name, resolving conflicting versions by <paramref name="strategy"/>; a missing game is created.</summary>
    void OpenWithAutomaticConflictResolution(string filename, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback);

    /// <summary>The whole content of an opened saved game.</summary>
    void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]?> callback);

    /// <summary>Stores new content and metadata for an opened saved game.</summary>
    void CommitUpdate(SavedGameMetadata metadata, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback);

    /// <summary>Reports an achievement's progress in percent; 100 unlocks it. True when the report was accepted.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> callback);

    /// <summary>Reports a score to a leaderboard. True when the score was accepted.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    void ShowLeaderboardUI();

    void ShowAchievementsUI();
}
