namespace Tovarix.Game;

/// <summary>
/// One player on several computers, offered by a services server that other computers reach (the built-in
/// services keep this computer's archive only and do not offer it). Failures are
/// <see cref="GameServicesException"/>s: a wrong, used or expired code is "BadInputError", too many wrong codes
/// "TooManyRequests".
/// </summary>
public interface IComputerLinks
{
    /// <summary>A one-time code that signs another computer in as this player.</summary>
    Task<LinkCode> IssueLinkCodeAsync(CancellationToken cancel = default);

    /// <summary>Signs this computer in as the player of <paramref name="code"/>, with a token of its own.</summary>
    Task<ServicesPlayer> ClaimLinkCodeAsync(string code, CancellationToken cancel = default);

    /// <summary>The player's computers, the first signed in first; the one asking is marked.</summary>
    Task<IReadOnlyList<LinkedComputer>> ListComputersAsync(CancellationToken cancel = default);

    /// <summary>Revokes a computer's token at once; unlinking this computer makes it a new player at its next call.</summary>
    Task UnlinkComputerAsync(string computerId, CancellationToken cancel = default);
}

/// <param name="ValidFor">How long the code works from when it was issued.</param>
public sealed record LinkCode(string Code, TimeSpan ValidFor);

/// <param name="Current">The computer the game runs on.</param>
public sealed record LinkedComputer(string Id, string Name, DateTimeOffset FirstSeen, DateTimeOffset LastSeen, bool Current);
