using Tovarix.Hashing;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Players;

/// <summary>
/// One player on several computers: a signed-in computer asks for a one-time code, another computer claims it
/// and becomes the same player with a token of its own, and each computer can be unlinked alone. Codes are 40
/// random bits in an alphabet without look-alike characters; only their hashes are stored, they live
/// <see cref="CodeLifetime"/> and work once, and a code dies after <see cref="MaxCodeFailures"/> wrong tries.
/// </summary>
public sealed class LinkServices
{
    public static readonly TimeSpan CodeLifetime = TimeSpan.FromMinutes(10);
    public const int MaxCodeFailures = 5;
    public const int MaxComputerNameLength = 64;

    /// <summary>No 0, 1, I or O: nothing a player could read as something else. 32 letters, 5 bits each.</summary>
    public const string Alphabet = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";

    public const int CodeLength = 8;

    private readonly IComputersRepository _repository;
    private readonly TimeProvider _time;

    public LinkServices(IComputersRepository repository, TimeProvider? time = null)
    {
        _repository = repository;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>A new code for the player, shown as two groups ("K7QM-3XTP"); any earlier code of theirs stops working.</summary>
    public async Task<(string Code, DateTimeOffset Expires)> IssueCodeAsync(PlayerRecord player, CancellationToken cancel = default)
    {
        for (var attempt = 0; ; attempt++)
        {
            var code = new string(Enumerable.Range(0, CodeLength).Select(_ => Alphabet[KernelRandom.GetInt32(Alphabet.Length)]).ToArray());
            var now = _time.GetUtcNow();
            var expires = now + CodeLifetime;
            if (await _repository.AddLinkCodeAsync(player.Id, SelectorHash(code), CodeHash(code), now, expires, cancel))
                return (code[..4] + "-" + code[4..], expires);
            if (attempt >= 20) throw new InvalidOperationException("No free link code could be drawn.");
        }
    }

    /// <summary>
    /// Signs a new computer in as the player of a live code and answers its token (once); null for a code that is
    /// malformed, unknown, used, expired or wrong.
    /// </summary>
    public async Task<(PlayerRecord Player, string Token)?> ClaimAsync(string typed, string computerName, IServicesRepository players,
        CancellationToken cancel = default)
    {
        var code = Normalise(typed);
        if (code is null) return null;
        var now = _time.GetUtcNow();
        var (outcome, playerId) = await _repository.ClaimLinkCodeAsync(SelectorHash(code), CodeHash(code), now, MaxCodeFailures, cancel);
        if (outcome != LinkClaimOutcome.Claimed || playerId is null) return null;
        var player = await players.GetPlayerAsync(playerId, cancel);
        if (player is null) return null;
        var token = PlayerTokens.NewToken();
        await _repository.AddComputerAsync(new ComputerRecord(PlayerTokens.NewComputerId(), player.Id, CleanName(computerName), now, now),
            PlayerTokens.Hash(token), cancel);
        return (player, token);
    }

    public Task<IReadOnlyList<ComputerRecord>> ListComputersAsync(PlayerRecord player, CancellationToken cancel = default) =>
        _repository.ListComputersAsync(player.Id, cancel);

    public Task<ComputerRecord?> CurrentComputerAsync(string token, CancellationToken cancel = default) =>
        _repository.FindComputerByTokenHashAsync(PlayerTokens.Hash(token), cancel);

    /// <summary>Names the computer of <paramref name="token"/>, as the game reports it.</summary>
    public Task NameComputerAsync(string token, string name, CancellationToken cancel = default)
    {
        name = name.Trim();
        if (name.Length == 0 || name.Length > MaxComputerNameLength || name.Any(char.IsControl))
            throw new ServicesException(ServicesError.Invalid, $"A computer's name has 1 to {MaxComputerNameLength} printable characters.");
        return _repository.RenameComputerAsync(PlayerTokens.Hash(token), name, cancel);
    }

    /// <summary>Revokes one of the player's computers: its token stops working at its next request.</summary>
    public async Task UnlinkAsync(PlayerRecord player, string computerId, CancellationToken cancel = default)
    {
        if (computerId.Length is 0 or > 64 || !await _repository.DeleteComputerAsync(player.Id, computerId, cancel))
            throw new ServicesException(ServicesError.NotFound, "No such computer.");
    }

    /// <summary>The code's eight letters, upper case, without the dash or spaces; null when it cannot be a code.</summary>
    public static string? Normalise(string? typed)
    {
        if (typed is null || typed.Length > 32) return null;
        var letters = new string(typed.Where(c => c is not ('-' or ' ')).Select(char.ToUpperInvariant).ToArray());
        return letters.Length == CodeLength && letters.All(c => Alphabet.Contains(c)) ? letters : null;
    }

    // The first group finds the code (so wrong tries can be counted against it), the whole code proves it.
    private static string SelectorHash(string code) => PlayerTokens.Hash("link-selector:" + code[..4]);

    private static string CodeHash(string code) => PlayerTokens.Hash("link-code:" + code);

    private static string CleanName(string name)
    {
        name = new string(name.Trim().Where(c => !char.IsControl(c)).ToArray());
        return name.Length > MaxComputerNameLength ? name[..MaxComputerNameLength] : name;
    }
}
