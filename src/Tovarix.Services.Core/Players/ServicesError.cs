namespace Tovarix.Services.Players;

/// <summary>Why the services refused a request; the server answers each with its own HTTP status.</summary>
public enum ServicesError
{
    /// <summary>A name, score or size outside what is allowed, or an unknown leaderboard or achievement.</summary>
    Invalid,
    NotFound,
    TooLarge,
    TooMany,

    /// <summary>The player may not do this (barred from the leaderboards by the operator).</summary>
    Forbidden,
}

public sealed class ServicesException(ServicesError error, string message) : Exception(message)
{
    public ServicesError Error { get; } = error;
}
