namespace Tovarix.Services.Contract;

// The JSON bodies of the server's identity, the link codes and the player's computers.

/// <summary>Who the server is, for anyone who asks: the game names its token file by <see cref="ServerId"/>.</summary>
public sealed record ServerInfoResponse(string ServerId, string Version);

/// <summary>A one-time code, shown as two groups of four, when it stops working and in how many seconds (for a countdown that does not depend on the computer's clock).</summary>
public sealed record LinkCodeResponse(string Code, DateTimeOffset Expires, long Seconds);

/// <param name="Computer">What the claiming computer calls itself, for the player's list of computers.</param>
public sealed record LinkClaimRequest(string Code, string? Computer);

public sealed record ComputerNameRequest(string Name);

/// <param name="Computer">What the signing-in computer calls itself; optional.</param>
public sealed record SignInRequest(string? Computer);

/// <param name="Current">The computer that asked.</param>
public sealed record ComputerResponse(string Id, string Name, DateTimeOffset FirstSeen, DateTimeOffset LastSeen, bool Current);
