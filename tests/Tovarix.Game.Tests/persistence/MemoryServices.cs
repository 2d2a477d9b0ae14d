/*
 * Answers player, saved-game, leaderboard, achievement and config calls from plain collections
 * that a test can fill and inspect directly. Each operation hands a delegate to Answer, which
 * either runs it at once or returns a task faulted with the scripted status, so no call waits. The
 * cancellation tokens are accepted but not consulted. Writes, reads, listings and deletions of
 * saves share Saves, while leaderboard views come only from what the test puts into Boards,
 * because a reported score is not stored.
 */
namespace Tovarix.Game.Tests;

/// <summary>Game services kept in memory for one player; a failure can be scripted for the next calls.</summary>
public sealed class MemoryServices : IGameServicesBackend
{
    public ServicesPlayer Player { get; private set; } = new("p1", "Comrade 1234");
    public Dictionary<string, (SavedGameMetadata Metadata, byte[] Data)> Saves { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, List<LeaderboardEntry>> Boards { get; } = new(StringComparer.Ordinal);
    public List<AchievementUnlock> Unlocked { get; } = new();

    /// <summary>When set, every call fails with this status.</summary>
    public string? FailWith { get; set; }

    /// <summary>
    /// The status is tested before the delegate runs, so a scripted failure leaves the player and
    /// the collections as they were.
    /// </summary>
    private Task<T> Answer<T>(Func<T> answer) =>
        FailWith is { } status ? Task.FromException<T>(new GameServicesException(status)) : Task.FromResult(answer());

    public Task<ServicesPlayer> SignInAsync(CancellationToken cancel = default) => Answer(() => Player);

    /// <summary>
    /// The assignment is itself the answer: the changed copy becomes Player and is returned, so a
    /// later sign-in gives the new name.
    /// </summary>
    public Task<ServicesPlayer> RenameAsync(string name, CancellationToken cancel = default) => Answer(() => Player = Player with { Name = name });

    /// <summary>
    /// Newest first. ToList takes a snapshot, so later writes do not alter a list already handed
    /// out.
    /// </summary>
    public Task<IReadOnlyList<SavedGameMetadata>> ListSavedGamesAsync(CancellationToken cancel = default) =>
        Answer(() => (IReadOnlyList<SavedGameMetadata>)Saves.Values.Select(s => s.Metadata).OrderByDescending(m => m.LastModified).ToList());

    /// <summary>
    /// An unknown filename gives null, not a failure; the cast is what lets both branches share the
    /// nullable tuple type. The stored array is returned itself, not a copy.
    /// </summary>
    public Task<(SavedGameMetadata Metadata, byte[] Data)?> ReadSavedGameAsync(string filename, CancellationToken cancel = default) =>
        Answer(() => Saves.TryGetValue(filename, out var game) ? game : ((SavedGameMetadata, byte[])?)null);

    public Task<(bool Written, SavedGameMetadata Stored)> WriteSavedGameAsync(string filename, byte[] data, TimeSpan totalTimePlayed,
        string description, CancellationToken cancel = default) => Answer(() =>
    {
        // The longer play time wins: over a save of 120 s, a write of 60 s returns false with the
        // stored metadata and changes nothing. The comparison is strict, so an equal time
        // overwrites.
        if (Saves.TryGetValue(filename, out var old) && old.Metadata.TotalTimePlayed > totalTimePlayed) return (false, old.Metadata);
        var meta = new SavedGameMetadata(filename, totalTimePlayed, description, TimeHelper.UtcNow);
        Saves[filename] = (meta, data);
        return (true, meta);
    });

    /// <summary>
    /// Remove reports whether the name existed, and an unknown one raises NotFound.
    /// </summary>
    public Task DeleteSavedGameAsync(string filename, CancellationToken cancel = default) =>
        Answer(() => Saves.Remove(filename) ? true : throw new GameServicesException("NotFound"));

    public Task ReportScoreAsync(string leaderboardId, long score, CancellationToken cancel = default) => Answer(() => true);

    public Task<LeaderboardView> GetLeaderboardAsync(string leaderboardId, int top, CancellationToken cancel = default) =>
        Answer(() =>
        {
            // An unknown board gives an empty view. Rows keep the order of the list, and the
            // player's row is sought in all of it, so a player in fifth place is still found when
            // top is 2.
            var rows = Boards.TryGetValue(leaderboardId, out var board) ? board : new List<LeaderboardEntry>();
            return new LeaderboardView(leaderboardId, rows.Take(top).ToList(), rows.FirstOrDefault(r => r.IsPlayer));
        });

    public Task UnlockAchievementAsync(string achievementId, CancellationToken cancel = default) =>
        Answer(() =>
        {
            // Repeated unlocks of one achievement each add an entry, so a test can count them.
            Unlocked.Add(new AchievementUnlock(achievementId, TimeHelper.UtcNow));
            return true;
        });

    public Task<IReadOnlyList<AchievementUnlock>> ListAchievementsAsync(CancellationToken cancel = default) =>
        Answer(() => (IReadOnlyList<AchievementUnlock>)Unlocked.ToList());

    public Task<IReadOnlyDictionary<string, string>> GetConfigAsync(CancellationToken cancel = default) =>
        Answer(() => (IReadOnlyDictionary<string, string>)new Dictionary<string, string>());
}
