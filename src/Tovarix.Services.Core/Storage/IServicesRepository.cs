namespace Tovarix.Services.Storage;

/// <summary>
/// Where the services keep players, saved games, scores, achievements and remote configuration. Every
/// operation on a player's data names the player, so one player never reaches another's rows.
/// </summary>
public interface IServicesRepository
{
    /// <summary>Creates the tables on a new database and upgrades an older one; safe to call at every start.</summary>
    Task InitialiseAsync(CancellationToken cancel = default);

    Task CreatePlayerAsync(PlayerRecord player, string tokenHash, CancellationToken cancel = default);

    Task<PlayerRecord?> FindPlayerByTokenHashAsync(string tokenHash, CancellationToken cancel = default);

    Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken cancel = default);

    /// <returns>False when there is no such player.</returns>
    Task<bool> RenamePlayerAsync(string playerId, string name, CancellationToken cancel = default);

    /// <summary>The player's saved games, the most recently written first.</summary>
    Task<IReadOnlyList<SavedGameInfo>> ListSavedGamesAsync(string playerId, CancellationToken cancel = default);

    Task<SavedGame?> ReadSavedGameAsync(string playerId, string name, CancellationToken cancel = default);

    /// <summary>
    /// Stores a version of a saved game unless the stored one has a longer played time, so a device with an
    /// older game never overwrites a longer one. A new name is refused once the player has
    /// <paramref name="maxGames"/> saved games.
    /// </summary>
    Task<SaveWriteResult> WriteSavedGameAsync(string playerId, SavedGameInfo info, byte[] data, int maxGames,
        CancellationToken cancel = default);

    /// <returns>False when the player had no saved game of that name.</returns>
    Task<bool> DeleteSavedGameAsync(string playerId, string name, CancellationToken cancel = default);

    /// <summary>
    /// Keeps the player's best score on the board: a lower score than the stored one changes nothing.
    /// False, and nothing written, when the operator has barred the player from the leaderboards.
    /// </summary>
    Task<bool> SubmitScoreAsync(string playerId, string leaderboardId, long score, DateTimeOffset at, CancellationToken cancel = default);

    /// <summary>True when the operator has barred the player from the leaderboards.</summary>
    Task<bool> IsBarredFromBoardsAsync(string playerId, CancellationToken cancel = default);

    /// <summary>
    /// The player of a token, checked as <see cref="AuthenticateTokenAsync"/> checks it, and their saved games as
    /// <see cref="ListSavedGamesAsync"/> lists them; no player and no games for a token that fails.
    /// </summary>
    Task<(PlayerRecord? Player, IReadOnlyList<SavedGameInfo> Games)> ListSavedGamesForTokenAsync(string tokenHash, DateTimeOffset now,
        DateTimeOffset? usedSince, CancellationToken cancel = default);

    /// <summary>
    /// The player of a token, checked as <see cref="AuthenticateTokenAsync"/> checks it, and the board as
    /// <see cref="GetLeaderboardAsync"/> shows it to them; no player and no slice for a token that fails.
    /// </summary>
    Task<(PlayerRecord? Player, LeaderboardSlice? Slice)> GetLeaderboardForTokenAsync(string tokenHash, DateTimeOffset now,
        DateTimeOffset? usedSince, string leaderboardId, int top, int around, CancellationToken cancel = default);

    /// <summary>The first <paramref name="top"/> rows and up to <paramref name="around"/> rows on each side of the player's.</summary>
    Task<LeaderboardSlice> GetLeaderboardAsync(string leaderboardId, string playerId, int top, int around,
        CancellationToken cancel = default);

    /// <summary>Unlocks an achievement; one already unlocked keeps its first unlock time.</summary>
    Task UnlockAchievementAsync(string playerId, string achievementId, DateTimeOffset at, CancellationToken cancel = default);

    Task<IReadOnlyList<UnlockedAchievement>> ListAchievementsAsync(string playerId, CancellationToken cancel = default);

    /// <summary>Every remote-configuration value by key.</summary>
    Task<IReadOnlyDictionary<string, string>> GetConfigAsync(CancellationToken cancel = default);

    Task SetConfigValueAsync(string key, string value, CancellationToken cancel = default);

    /// <summary>Stores a batch of analytics events and the count of events the game dropped before them, in one transaction.</summary>
    Task AddAnalyticsEventsAsync(IReadOnlyList<AnalyticsEventRecord> events, long dropped, DateTimeOffset received,
        CancellationToken cancel = default);

    /// <summary>The first <paramref name="limit"/> events in the order they happened, and the total dropped.</summary>
    Task<(IReadOnlyList<AnalyticsEventRecord> Events, long Dropped)> ReadAnalyticsAsync(int limit, CancellationToken cancel = default);

    /// <summary>
    /// Notes a use of a token (and when its computer was last seen), so a token nobody uses comes to expire. False when it was
    /// last used before <paramref name="usedSince"/> (null: no limit); true for a token with no date kept.
    /// </summary>
    Task<bool> NoteTokenUseAsync(string tokenHash, DateTimeOffset now, DateTimeOffset? usedSince, CancellationToken cancel = default);

    /// <summary>
    /// The player of a token, its use noted as <see cref="NoteTokenUseAsync"/> does; null for an unknown token
    /// or one unused since <paramref name="usedSince"/>.
    /// </summary>
    Task<PlayerRecord?> AuthenticateTokenAsync(string tokenHash, DateTimeOffset now, DateTimeOffset? usedSince,
        CancellationToken cancel = default);

    /// <summary>Replaces the player's token; the old one stops working at once. False when it was not the player's any more.</summary>
    Task<bool> ReplaceTokenAsync(string playerId, string oldTokenHash, string newTokenHash, DateTimeOffset now, CancellationToken cancel = default);

    /// <summary>
    /// Stores a batch as <see cref="AddAnalyticsEventsAsync"/> does, counted against the address's quota of the
    /// day in the same transaction. False, and nothing stored, when the batch would go past the quota.
    /// </summary>
    Task<bool> AddAnalyticsEventsAsync(IReadOnlyList<AnalyticsEventRecord> events, long dropped, DateTimeOffset received,
        AnalyticsQuota quota, CancellationToken cancel = default);

    /// <summary>
    /// Deletes the events (and dropped counts) that arrived before <paramref name="keepSince"/>, the quotas of
    /// past days, and then the oldest events until the rest take at most <paramref name="maxBytes"/>.
    /// </summary>
    /// <returns>How many events were deleted.</returns>
    Task<long> PruneAnalyticsAsync(DateTimeOffset keepSince, long maxBytes, DateTimeOffset now, CancellationToken cancel = default);
}

/// <summary>What one network address may still store of analytics in a day.</summary>
/// <param name="Address">The address's key (an IPv6 address stands for its prefix).</param>
public sealed record AnalyticsQuota(string Address, long EventsPerDay, long BytesPerDay);
