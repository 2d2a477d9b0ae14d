namespace Tovarix.Services.Players;

/// <summary>
/// The leaderboards and achievements the services know. Anything else is refused, so a client cannot fill
/// the database with boards of its own. The game names the same identifiers in its own table.
/// </summary>
public static class ServicesCatalogue
{
    public static readonly IReadOnlySet<string> Leaderboards = new HashSet<string>(StringComparer.Ordinal)
    {
        "communist", "shock-worker", "collector", "clicker", "time", "well-connected",
    };

    public static readonly IReadOnlySet<string> Achievements = new HashSet<string>(StringComparer.Ordinal)
    {
        "outstanding-communist", "cruel-dictator", "economist", "swindler", "black-marketeer", "huckster",
        "great-corn-grower", "pioneer-leader", "party-leader", "spy", "mad-scientist", "bright-future",
    };
}
