namespace Tovarix.Services.Storage;

/// <summary>One player of the services: a random id and the name shown on leaderboards.</summary>
public sealed record PlayerRecord(string Id, string Name, DateTimeOffset Created);

/// <summary>What is known of a saved game without its content.</summary>
/// <param name="PlayedSeconds">The played time the game reported when it wrote this version.</param>
public sealed record SavedGameInfo(string Name, long PlayedSeconds, string Description, DateTimeOffset Written);

/// <summary>A saved game with its whole content.</summary>
public sealed record SavedGame(SavedGameInfo Info, byte[] Data);

/// <summary>One row of a leaderboard: a position from 1, counted over every player of the board.</summary>
public sealed record RankedScore(long Rank, string PlayerId, string PlayerName, long Score);

/// <summary>The top of a leaderboard and, when the player has a score there, the rows around theirs.</summary>
public sealed record LeaderboardSlice(IReadOnlyList<RankedScore> Top, IReadOnlyList<RankedScore> AroundPlayer, RankedScore? Player);

public sealed record UnlockedAchievement(string Id, DateTimeOffset Unlocked);

public enum SaveWriteStatus
{
    Written,

    /// <summary>A stored version has a longer played time; it stays and is answered instead.</summary>
    Conflict,

    /// <summary>The player already keeps as many saved games as allowed.</summary>
    TooMany,
}

/// <param name="Stored">The version that is stored after the call: the new one, or the one that won.</param>
public sealed record SaveWriteResult(SaveWriteStatus Status, SavedGameInfo? Stored);

/// <summary>One analytics event as stored: when it happened, its name and its parameters as a JSON object.</summary>
public sealed record AnalyticsEventRecord(DateTimeOffset Time, string Name, string Parameters);
