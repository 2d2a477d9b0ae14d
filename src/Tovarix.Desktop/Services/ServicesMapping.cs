/*
 * Stateless conversions, each independent of the others: saved-game details and leaderboards are
 * copied field by field, and an error becomes a status string.
 */
using Tovarix.Game;
using Tovarix.Services.Contract;
using Tovarix.Services.Players;
using Tovarix.Services.Storage;

namespace Tovarix.Desktop.Services;

/// <summary>Turns the services' records and refusals into the game's.</summary>
internal static class ServicesMapping
{
    /// <summary>
    /// Arguments go by position, so their order must match the constructor's.
    /// </summary>
    public static SavedGameMetadata ToMetadata(SavedGameInfo info) =>
        new(info.Name, Tovarix.Game.TimeHelper.SpanOfSeconds(info.PlayedSeconds), info.Description, info.Written);

    public static LeaderboardView ToView(LeaderboardResponse response)
    {
        LeaderboardEntry Entry(LeaderboardRow row) => new(row.Rank, row.Name, row.Score, row.IsPlayer);
        // Rows keep the response's order; a response without a player row gives a null entry.
        return new LeaderboardView(response.LeaderboardId, response.Top.Select(Entry).ToList(),
            response.Player is null ? null : Entry(response.Player));
    }

    /// <summary>
    /// Any error not named here falls through to "BadInputError", including values added later.
    /// </summary>
    public static string StatusOf(ServicesError error) => error switch
    {
        ServicesError.NotFound => "NotFound",
        ServicesError.TooLarge => "TooLarge",
        ServicesError.TooMany => "TooMany",
        _ => "BadInputError",
    };
}
