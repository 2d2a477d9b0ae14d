using Tovarix.Services.Storage;

namespace Tovarix.Services.Contract;

// The JSON bodies of the services' HTTP interface, shared by the server and the game's client. Binary
// content travels as Base64 text. Times are ISO 8601 in UTC.

public sealed record SignInResponse(string PlayerId, string Token, string Name);

public sealed record PlayerResponse(string PlayerId, string Name);

/// <summary>The player's new token, which replaced the one the request was made with.</summary>
public sealed record TokenResponse(string Token);

public sealed record RenameRequest(string Name);

public sealed record SaveWriteRequest(byte[] Data, long PlayedSeconds, string Description);

/// <summary>One leaderboard row as players see it: no player ids, only names.</summary>
public sealed record LeaderboardRow(long Rank, string Name, long Score, bool IsPlayer);

public sealed record LeaderboardResponse(string LeaderboardId, IReadOnlyList<LeaderboardRow> Top,
    IReadOnlyList<LeaderboardRow> AroundPlayer, LeaderboardRow? Player)
{
    public static LeaderboardResponse From(string leaderboardId, string playerId, LeaderboardSlice slice)
    {
        LeaderboardRow Row(RankedScore s) => new(s.Rank, s.PlayerName, s.Score, s.PlayerId == playerId);
        return new LeaderboardResponse(leaderboardId, slice.Top.Select(Row).ToList(), slice.AroundPlayer.Select(Row).ToList(),
            slice.Player is null ? null : Row(slice.Player));
    }
}

public sealed record ScoreRequest(long Score);

/// <summary>The body of every refusal: a sentence for people, never containing a token or saved content.</summary>
public sealed record ErrorResponse(string Error);
