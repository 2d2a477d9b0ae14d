namespace Tovarix.Game;

/// <summary>
/// The services behind the cloud, leaderboard and achievement buttons: the embedded services in the data
/// folder or a services server. Calls may take a while and finish on any thread; a failure is a
/// <see cref="GameServicesException"/> naming its status. The game reaches this only through
/// the game-services platform, which brings every answer back to the main thread.
/// </summary>
public interface IGameServicesBackend
{
    /// <summary>
    /// The name of a damaged file of the services (the token, the database) that was set aside at sign-in,
    /// so a new sign-in began; the services screens say so. Null when none was.
    /// </summary>
    string? KeptAside => null;

    /// <summary>Signs in, creating an anonymous player on first use, and answers who the player is.</summary>
    Task<ServicesPlayer> SignInAsync(CancellationToken cancel = default);

    /// <summary>Changes the name shown on leaderboards.</summary>
    Task<ServicesPlayer> RenameAsync(string name, CancellationToken cancel = default);

    /// <summary>The player's saved games, the most recently written first.</summary>
    Task<IReadOnlyList<SavedGameMetadata>> ListSavedGamesAsync(CancellationToken cancel = default);

    /// <summary>A saved game with its content, or null when there is none of that name.</summary>
    Task<(SavedGameMetadata Metadata, byte[] Data)?> ReadSavedGameAsync(string filename, CancellationToken cancel = default);

    /// <summary>
    /// Writes a saved game. Of two versions the one with the longest played time is kept: when the stored one
    /// is longer it stays, and the answer is false with its metadata.
    /// </summary>
    Task<(bool Written, SavedGameMetadata Stored)> WriteSavedGameAsync(string filename, byte[] data, TimeSpan totalTimePlayed,
        string description, CancellationToken cancel = default);

    Task DeleteSavedGameAsync(string filename, CancellationToken cancel = default);

    /// <summary>Reports a score; the board keeps the player's best.</summary>
    Task ReportScoreAsync(string leaderboardId, long score, CancellationToken cancel = default);

    /// <summary>The top <paramref name="top"/> rows of a board and the player's own row.</summary>
    Task<LeaderboardView> GetLeaderboardAsync(string leaderboardId, int top, CancellationToken cancel = default);

    Task UnlockAchievementAsync(string achievementId, CancellationToken cancel = default);

    Task<IReadOnlyList<AchievementUnlock>> ListAchievementsAsync(CancellationToken cancel = default);

    /// <summary>The remote-configuration values by key.</summary>
    Task<IReadOnlyDictionary<string, string>> GetConfigAsync(CancellationToken cancel = default);
}

/// <summary>A services failure; <see cref="Status"/> is the name the player is shown after "status = ".</summary>
public sealed class GameServicesException(string status, string? detail = null, Exception? inner = null)
    : Exception(detail is null ? status : status + ": " + detail, inner)
{
    public string Status { get; } = status;
}
