namespace Tovarix.Services.Storage;

/// <summary>One computer a player is signed in on, with a token of its own; <see cref="Name"/> is what the game calls it.</summary>
public sealed record ComputerRecord(string Id, string PlayerId, string Name, DateTimeOffset FirstSeen, DateTimeOffset LastSeen);

/// <summary>How a claim of a link code ended.</summary>
public enum LinkClaimOutcome
{
    /// <summary>The code was right and live; it is gone now.</summary>
    Claimed,

    /// <summary>No live code starts that way (never issued, used, expired or dead of wrong tries).</summary>
    Unknown,

    /// <summary>A live code starts that way but the rest was wrong; the code counts the try and dies at the limit.</summary>
    Wrong,
}
