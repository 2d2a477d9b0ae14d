using System.Globalization;
using Tovarix.Hashing;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Players;

/// <summary>
/// What one signed-in player may do, checked before anything reaches the repository: names, sizes, scores
/// and identifiers are validated here, once, for the server and the embedded services alike. Every
/// operation is scoped to the player it is given, so a player only ever reaches their own saves and
/// achievements.
/// </summary>
public sealed class PlayerServices
{
    /// <summary>The largest saved-game content accepted, in bytes.</summary>
    public const int MaxSaveBytes = 64 * 1024;

    /// <summary>How many saved games one player may keep.</summary>
    public const int MaxSavedGames = 20;

    public const int MaxNameLength = 24;
    public const int MaxSaveNameLength = 64;
    public const int MaxDescriptionLength = 200;
    public const int MaxLeaderboardRows = 100;
    public const int MaxNeighbours = 10;

    private readonly IServicesRepository _repository;
    private readonly TimeProvider _time;
    private readonly TimeSpan? _tokenExpiry;

    /// <param name="tokenExpiry">How long a token may go unused before it stops working; null: for ever.</param>
    public PlayerServices(IServicesRepository repository, TimeProvider? time = null, TimeSpan? tokenExpiry = null)
    {
        _repository = repository;
        _time = time ?? TimeProvider.System;
        _tokenExpiry = tokenExpiry;
    }

    /// <summary>Creates an anonymous player; the token is returned once and only its hash is kept.</summary>
    public async Task<(PlayerRecord Player, string Token)> SignInAsync(CancellationToken cancel = default)
    {
        var token = PlayerTokens.NewToken();
        var number = KernelRandom.GetInt32(1000, 10000).ToString(CultureInfo.InvariantCulture);
        var player = new PlayerRecord(PlayerTokens.NewPlayerId(), "Comrade " + number, _time.GetUtcNow());
        await _repository.CreatePlayerAsync(player, PlayerTokens.Hash(token), cancel);
        return (player, token);
    }

    /// <summary>The player a token belongs to, or null for an unknown token.</summary>
    public async Task<PlayerRecord?> AuthenticateAsync(string token, CancellationToken cancel = default)
    {
        if (!Shaped(token)) return null;
        var hash = PlayerTokens.Hash(token);
        var now = _time.GetUtcNow();
        return await _repository.AuthenticateTokenAsync(hash, now, now - _tokenExpiry, cancel);
    }

    private static bool Shaped(string token) => !string.IsNullOrEmpty(token) && token.Length <= 100;

    /// <summary>
    /// The player of a token, checked as <see cref="AuthenticateAsync"/> checks it, and their saved games, read
    /// together (on PostgreSQL in one trip); no player for a token that fails, and then nothing else.
    /// </summary>
    public async Task<(PlayerRecord? Player, IReadOnlyList<SavedGameInfo> Games)> ListSavedGamesAsync(string token,
        CancellationToken cancel = default)
    {
        if (!Shaped(token)) return (null, []);
        var now = _time.GetUtcNow();
        return await _repository.ListSavedGamesForTokenAsync(PlayerTokens.Hash(token), now, now - _tokenExpiry, cancel);
    }

    /// <summary>
    /// The player of a token and the board as they see it, read together as <see cref="ListSavedGamesAsync(string, CancellationToken)"/>
    /// reads; no player for a token that fails. A token that passes with values the board refuses gives the
    /// player and no slice: <see cref="GetLeaderboardAsync(PlayerRecord, string, int, int, CancellationToken)"/> then says why,
    /// so a bad token is told before anything about the request's values, as for every other call.
    /// </summary>
    public async Task<(PlayerRecord? Player, LeaderboardSlice? Slice)> GetLeaderboardAsync(string token, string leaderboardId, int top,
        int around, CancellationToken cancel = default)
    {
        if (!Shaped(token)) return (null, null);
        try
        {
            CheckLeaderboardRead(leaderboardId, top, around);
        }
        catch (ServicesException)
        {
            return (await AuthenticateAsync(token, cancel), null);
        }
        var now = _time.GetUtcNow();
        return await _repository.GetLeaderboardForTokenAsync(PlayerTokens.Hash(token), now, now - _tokenExpiry, leaderboardId, top, around,
            cancel);
    }

    /// <summary>
    /// Gives the player of <paramref name="token"/> a new token in its place; the old one stops working at once.
    /// Null when <paramref name="token"/> is no longer the player's (replaced by another call meanwhile).
    /// </summary>
    public async Task<string?> ReplaceTokenAsync(PlayerRecord player, string token, CancellationToken cancel = default)
    {
        var replacement = PlayerTokens.NewToken();
        return await _repository.ReplaceTokenAsync(player.Id, PlayerTokens.Hash(token), PlayerTokens.Hash(replacement), _time.GetUtcNow(), cancel)
            ? replacement
            : null;
    }

    public async Task<PlayerRecord> RenameAsync(PlayerRecord player, string name, CancellationToken cancel = default)
    {
        name = name.Trim();
        if (name.Length == 0 || name.Length > MaxNameLength || !ShowableName(name))
            throw new ServicesException(ServicesError.Invalid, $"A name has 1 to {MaxNameLength} printable characters.");
        if (!await _repository.RenamePlayerAsync(player.Id, name, cancel)) throw new ServicesException(ServicesError.NotFound, "No such player.");
        return player with { Name = name };
    }

    public Task<IReadOnlyList<SavedGameInfo>> ListSavedGamesAsync(PlayerRecord player, CancellationToken cancel = default) =>
        _repository.ListSavedGamesAsync(player.Id, cancel);

    public async Task<SavedGame> ReadSavedGameAsync(PlayerRecord player, string name, CancellationToken cancel = default)
    {
        CheckSaveName(name);
        return await _repository.ReadSavedGameAsync(player.Id, name, cancel)
               ?? throw new ServicesException(ServicesError.NotFound, "No saved game of that name.");
    }

    /// <summary>
    /// Writes a version of a saved game. When the stored version has a longer played time it stays and the
    /// result is a conflict naming it, so an older device never overwrites a longer game.
    /// </summary>
    public async Task<SaveWriteResult> WriteSavedGameAsync(PlayerRecord player, string name, byte[] data, long playedSeconds,
        string description, CancellationToken cancel = default)
    {
        CheckSaveName(name);
        if (data.Length > MaxSaveBytes)
            throw new ServicesException(ServicesError.TooLarge, $"A saved game holds at most {MaxSaveBytes} bytes.");
        if (playedSeconds < 0) throw new ServicesException(ServicesError.Invalid, "The played time cannot be negative.");
        if (description.Length > MaxDescriptionLength || description.Any(char.IsControl))
            throw new ServicesException(ServicesError.Invalid, $"A description has at most {MaxDescriptionLength} printable characters.");
        var info = new SavedGameInfo(name, playedSeconds, description, _time.GetUtcNow());
        var result = await _repository.WriteSavedGameAsync(player.Id, info, data, MaxSavedGames, cancel);
        if (result.Status == SaveWriteStatus.TooMany)
            throw new ServicesException(ServicesError.TooMany, $"A player keeps at most {MaxSavedGames} saved games.");
        return result;
    }

    public async Task DeleteSavedGameAsync(PlayerRecord player, string name, CancellationToken cancel = default)
    {
        CheckSaveName(name);
        if (!await _repository.DeleteSavedGameAsync(player.Id, name, cancel))
            throw new ServicesException(ServicesError.NotFound, "No saved game of that name.");
    }

    public async Task SubmitScoreAsync(PlayerRecord player, string leaderboardId, long score, CancellationToken cancel = default)
    {
        CheckLeaderboard(leaderboardId);
        if (score < 0) throw new ServicesException(ServicesError.Invalid, "A score cannot be negative.");
        // The bar is checked by the write itself: one trip to the database, not two.
        if (!await _repository.SubmitScoreAsync(player.Id, leaderboardId, score, _time.GetUtcNow(), cancel))
            throw new ServicesException(ServicesError.Forbidden, "This player is barred from the leaderboards.");
    }

    public Task<LeaderboardSlice> GetLeaderboardAsync(PlayerRecord player, string leaderboardId, int top, int around,
        CancellationToken cancel = default)
    {
        CheckLeaderboardRead(leaderboardId, top, around);
        return _repository.GetLeaderboardAsync(leaderboardId, player.Id, top, around, cancel);
    }

    private static void CheckLeaderboardRead(string leaderboardId, int top, int around)
    {
        CheckLeaderboard(leaderboardId);
        if (top is < 1 or > MaxLeaderboardRows || around is < 0 or > MaxNeighbours)
            throw new ServicesException(ServicesError.Invalid, $"Ask for 1 to {MaxLeaderboardRows} rows and 0 to {MaxNeighbours} neighbours.");
    }

    public Task UnlockAchievementAsync(PlayerRecord player, string achievementId, CancellationToken cancel = default)
    {
        if (!ServicesCatalogue.Achievements.Contains(achievementId))
            throw new ServicesException(ServicesError.Invalid, "Unknown achievement.");
        return _repository.UnlockAchievementAsync(player.Id, achievementId, _time.GetUtcNow(), cancel);
    }

    public Task<IReadOnlyList<UnlockedAchievement>> ListAchievementsAsync(PlayerRecord player, CancellationToken cancel = default) =>
        _repository.ListAchievementsAsync(player.Id, cancel);

    public Task<IReadOnlyDictionary<string, string>> GetConfigAsync(CancellationToken cancel = default) =>
        _repository.GetConfigAsync(cancel);

    /// <summary>
    /// Other players see the name: no control or formatting characters (bidirectional overrides, zero-width
    /// spaces and joiners), no line breaks and no lone surrogates, so it shows as what it is.
    /// </summary>
    private static bool ShowableName(string name)
    {
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                if (IsHidden(CharUnicodeInfo.GetUnicodeCategory(name, i))) return false;
                i++;
                continue;
            }
            if (IsHidden(CharUnicodeInfo.GetUnicodeCategory(name[i]))) return false;
        }
        return true;

        static bool IsHidden(UnicodeCategory category) => category is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate;
    }

    private static void CheckSaveName(string name)
    {
        if (name.Length == 0 || name.Length > MaxSaveNameLength || name.Any(char.IsControl))
            throw new ServicesException(ServicesError.Invalid, $"A saved game's name has 1 to {MaxSaveNameLength} printable characters.");
    }

    private static void CheckLeaderboard(string leaderboardId)
    {
        if (!ServicesCatalogue.Leaderboards.Contains(leaderboardId))
            throw new ServicesException(ServicesError.Invalid, "Unknown leaderboard.");
    }
}
