namespace Tovarix.Game;

public sealed record ServicesPlayer(string Id, string Name);

/// <summary>A saved game as the services describe it.</summary>
/// <param name="Filename">The saved game's name.</param>
/// <param name="LastModified">When this version was written.</param>
public sealed record SavedGameMetadata(string Filename, TimeSpan TotalTimePlayed, string Description, DateTimeOffset LastModified);

public sealed record LeaderboardEntry(long Rank, string Name, long Score, bool IsPlayer);

/// <param name="Player">The player's own row, or null while they have no score on this board.</param>
public sealed record LeaderboardView(string LeaderboardId, IReadOnlyList<LeaderboardEntry> Top, LeaderboardEntry? Player);

public sealed record AchievementUnlock(string Id, DateTimeOffset Unlocked);
