namespace Tovarix.Services.Storage;

/// <summary>
/// The server's identity, the computers each player is signed in on and the one-time codes that link a new
/// computer to a player. Codes and tokens arrive here only as hashes.
/// </summary>
public interface IComputersRepository
{
    /// <summary>The server's identity: the stored one, or <paramref name="candidate"/> when there was none yet.</summary>
    Task<string> GetServerIdAsync(string candidate, CancellationToken cancel = default);

    /// <summary>Signs a further computer in as an existing player.</summary>
    Task AddComputerAsync(ComputerRecord computer, string tokenHash, CancellationToken cancel = default);

    /// <summary>The player's computers, the first signed in first.</summary>
    Task<IReadOnlyList<ComputerRecord>> ListComputersAsync(string playerId, CancellationToken cancel = default);

    /// <summary>The computer of a token, or null when the token is unknown or revoked.</summary>
    Task<ComputerRecord?> FindComputerByTokenHashAsync(string tokenHash, CancellationToken cancel = default);

    Task RenameComputerAsync(string tokenHash, string name, CancellationToken cancel = default);

    /// <summary>Revokes the computer's token at once. False when the player has no computer of that id.</summary>
    Task<bool> DeleteComputerAsync(string playerId, string computerId, CancellationToken cancel = default);

    /// <summary>
    /// Stores a new code for the player in place of any earlier one, and drops every expired code. False when a
    /// live code already starts with the same selector: the caller draws another.
    /// </summary>
    Task<bool> AddLinkCodeAsync(string playerId, string selectorHash, string codeHash, DateTimeOffset now, DateTimeOffset expires,
        CancellationToken cancel = default);

    /// <summary>
    /// Uses up a code: a live one with both hashes matching is deleted and its player answered (so a code works
    /// once even when two claims race); a wrong rest counts a failure against the code, which is deleted at
    /// <paramref name="maxFailures"/>.
    /// </summary>
    Task<(LinkClaimOutcome Outcome, string? PlayerId)> ClaimLinkCodeAsync(string selectorHash, string codeHash, DateTimeOffset now,
        int maxFailures, CancellationToken cancel = default);
}
