/*
 * Registers the routes under /v1, whose handlers translate between HTTP and the player, link and
 * analytics services. Most take the player from ServicesServer.Player and hand it to
 * PlayerServices with the route's values, so the caller's identity comes from the token and not
 * from the path or body. Listing saves and reading a leaderboard go through CheckedReadAsync
 * instead, which is given a read keyed by the token. Sign-in and analytics allow anonymous
 * callers. Conflicts are answered here as 409, and a used-up analytics quota through TooManyAsync.
 */
using Tovarix.Services.Analytics;
using Tovarix.Services.Contract;
using Tovarix.Services.Players;
using Tovarix.Services.Storage;

namespace Tovarix.Services;

/// <summary>
/// The HTTP interface, version 1. Every path but sign-in acts for the player of the bearer token, so there
/// is no way to name another player's saves or achievements.
/// </summary>
internal static class ServicesEndpoints
{
    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1");

        // The body is optional: without one, or with an empty computer name, sign-in still creates
        // a player and the naming step is skipped.
        v1.MapPost("/players", async (SignInRequest? request, PlayerServices services, LinkServices links, CancellationToken cancel) =>
        {
            var (player, token) = await services.SignInAsync(cancel);
            // A name that cannot be kept leaves the computer unnamed rather than the player without a token.
            if (request?.Computer is { Length: > 0 } computer)
            {
                try
                {
                    // Naming is done with the token just issued, so it must follow SignInAsync.
                    // Only a ServicesException is swallowed; any other failure, cancellation
                    // included, ends the request after the player was made but before the token is
                    // answered.
                    await links.NameComputerAsync(token, computer, cancel);
                }
                catch (ServicesException)
                {
                }
            }
            // SharedRateLimits finds this policy name in the endpoint's metadata to apply the
            // hourly sign-in limit, so without it only its per-address and per-player minute
            // limits would count here.
            return Results.Ok(new SignInResponse(player.Id, token, player.Name));
        }).AllowAnonymous().RequireRateLimiting(ServicesServer.SignInPolicy);

        v1.MapGet("/me", (HttpContext context) =>
        {
            var player = ServicesServer.Player(context);
            return Results.Ok(new PlayerResponse(player.Id, player.Name));
        });

        v1.MapPut("/me/name", async (HttpContext context, RenameRequest request, PlayerServices services, CancellationToken cancel) =>
        {
            var player = await services.RenameAsync(ServicesServer.Player(context), request.Name ?? "", cancel);
            // Answers from the player RenameAsync returned, not the one in the context, which was
            // read before the change.
            return Results.Ok(new PlayerResponse(player.Id, player.Name));
        });

        // A new token for this player in place of the one presented, which stops working at once.
        v1.MapPost("/me/token", async (HttpContext context, PlayerServices services, CancellationToken cancel) =>
        {
            var token = await services.ReplaceTokenAsync(ServicesServer.Player(context), ServicesServer.BearerToken(context)!, cancel);
            // Null means the presented token had already been replaced: if two requests race with
            // the same token, the loser gets 409 and no token.
            return token is null ? Results.Conflict(new ErrorResponse("The token was replaced already.")) : Results.Ok(new TokenResponse(token));
        });

        v1.MapGet("/saves", (HttpContext context, PlayerServices services, CancellationToken cancel) =>
            ServicesServer.CheckedReadAsync(context, token => services.ListSavedGamesAsync(token, cancel),
                (_, games) => Task.FromResult(Results.Ok(games))))
            .WithMetadata(ServicesServer.ChecksItsToken.Instance);

        v1.MapGet("/saves/{name}", async (HttpContext context, string name, PlayerServices services, CancellationToken cancel) =>
            Results.Ok(await services.ReadSavedGameAsync(ServicesServer.Player(context), name, cancel)));

        v1.MapPut("/saves/{name}", async (HttpContext context, string name, SaveWriteRequest request, PlayerServices services,
            CancellationToken cancel) =>
        {
            // A missing data or description field reaches the service as empty, not null.
            var result = await services.WriteSavedGameAsync(ServicesServer.Player(context), name, request.Data ?? [],
                request.PlayedSeconds, request.Description ?? "", cancel);
            // Both outcomes carry the same result body, so a client can read the status of a
            // refused write from the 409.
            return result.Status == SaveWriteStatus.Written ? Results.Ok(result) : Results.Conflict(result);
        });

        v1.MapDelete("/saves/{name}", async (HttpContext context, string name, PlayerServices services, CancellationToken cancel) =>
        {
            await services.DeleteSavedGameAsync(ServicesServer.Player(context), name, cancel);
            return Results.NoContent();
        });

        v1.MapPost("/leaderboards/{id}/scores", async (HttpContext context, string id, ScoreRequest request, PlayerServices services,
            CancellationToken cancel) =>
        {
            await services.SubmitScoreAsync(ServicesServer.Player(context), id, request.Score, cancel);
            return Results.NoContent();
        });

        // Without query values this asks for the top 10 and 2 around the player. Both reads below
        // repeat these defaults and must keep the same ones; the second runs only when the first
        // gave null.
        v1.MapGet("/leaderboards/{id}", (HttpContext context, string id, int? top, int? around, PlayerServices services,
            CancellationToken cancel) =>
            ServicesServer.CheckedReadAsync(context, token => services.GetLeaderboardAsync(token, id, top ?? 10, around ?? 2, cancel),
                // No slice for a signed-in player: the values were refused, and the player's own read says why.
                async (player, slice) => Results.Ok(LeaderboardResponse.From(id, player.Id,
                    slice ?? await services.GetLeaderboardAsync(player, id, top ?? 10, around ?? 2, cancel)))))
            .WithMetadata(ServicesServer.ChecksItsToken.Instance);

        v1.MapGet("/achievements", async (HttpContext context, PlayerServices services, CancellationToken cancel) =>
            Results.Ok(await services.ListAchievementsAsync(ServicesServer.Player(context), cancel)));

        v1.MapPost("/achievements/{id}", async (HttpContext context, string id, PlayerServices services, CancellationToken cancel) =>
        {
            await services.UnlockAchievementAsync(ServicesServer.Player(context), id, cancel);
            return Results.NoContent();
        });

        // Events carry no player: anyone may send them, within the per-address rate limit and daily quota.
        v1.MapPost("/analytics/events", async (HttpContext context, IServicesRepository repository, ServicesOptions options,
            AnalyticsRetention retention, TimeProvider time, CancellationToken cancel) =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var (events, dropped) = AnalyticsBatch.Parse(await reader.ReadToEndAsync(cancel));
            // One reading of the clock serves both storing and the retry delay, so midnight cannot
            // fall between them.
            var now = time.GetUtcNow();
            var quota = new AnalyticsQuota(ServicesServer.Address(context, options), options.AnalyticsEventsPerDay, options.AnalyticsBytesPerDay);
            if (!await repository.AddAnalyticsEventsAsync(events, dropped, now, quota, cancel))
            {
                RequestLog.Refused(context, "the address's analytics quota of the day is used up");
                // The wait runs to the next UTC midnight: at 18:00 UTC it is six hours.
                // TooManyAsync writes the answer itself, hence the empty result after it.
                await ServicesServer.TooManyAsync(context, now.UtcDateTime.Date.AddDays(1) - now.UtcDateTime, cancel);
                return Results.Empty;
            }
            // Reached only once the batch was accepted, so refused events never add to the size
            // reported to retention.
            retention.Arrived(events.Sum(SqlServicesRepository.AnalyticsSize));
            return Results.NoContent();
        }).AllowAnonymous();

        v1.MapGet("/config", async (PlayerServices services, CancellationToken cancel) =>
            Results.Ok(await services.GetConfigAsync(cancel)));
    }
}
