/*
 * Maps the /v1 routes through which a player gets a link code, a new computer trades it for a
 * token, and linked computers are named, listed and removed. The handlers translate between HTTP
 * and LinkServices; the player or token comes from ServicesServer, not from the request body.
 * /info and /links/claim are anonymous, since a computer making a claim has no token yet. The
 * claim route also works with LinkClaimGuard, which must be asked before a code is tried and told
 * after a failure.
 */
using System.Reflection;
using Tovarix.Services.Contract;
using Tovarix.Services.Players;
using Tovarix.Services.Storage;

namespace Tovarix.Services;

/// <summary>
/// The server's identity, link codes and the player's computers. Codes are never logged: a refused claim is
/// logged with its address only.
/// </summary>
internal static class LinkEndpoints
{
    public static readonly string Version =
        typeof(LinkEndpoints).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static void Map(WebApplication app, string serverId)
    {
        var v1 = app.MapGroup("/v1");

        v1.MapGet("/info", () => Results.Ok(new ServerInfoResponse(serverId, Version))).AllowAnonymous();

        v1.MapPost("/links", async (HttpContext context, LinkServices links, CancellationToken cancel) =>
        {
            var (code, expires) = await links.IssueCodeAsync(ServicesServer.Player(context), cancel);
            return Results.Ok(new LinkCodeResponse(code, expires, (long)LinkServices.CodeLifetime.TotalSeconds));
        });

        v1.MapPost("/links/claim", async (HttpContext context, LinkClaimRequest request, LinkServices links, LinkClaimGuard guard,
            IServicesRepository players, ServicesOptions options, ILogger<LinkServices> log, CancellationToken cancel) =>
        {
            var address = ServicesServer.Address(context, options);
            // Asked before ClaimAsync, so a blocked address gets no code tried, not even a right
            // one. With MaxFailures at 5, the sixth claim after five wrong ones inside the window
            // answers 429.
            if (guard.Refuses(address))
            {
                log.LogWarning("Link code claims from {Address} are refused for a while: too many wrong codes.", address);
                return Results.Json(new ErrorResponse("Too many wrong codes; try again in a few minutes."),
                    ServerJsonContext.Default.ErrorResponse, statusCode: StatusCodes.Status429TooManyRequests);
            }
            var claimed = await links.ClaimAsync(request.Code ?? "", request.Computer ?? "", players, cancel);
            if (claimed is not { } signedIn)
            {
                // Only a failed claim is counted, and a success does not reset the count. The
                // answer leaves open which of the three causes applied, so the caller cannot tell
                // a used code from a wrong one.
                guard.Failed(address);
                log.LogInformation("A link code claim from {Address} was refused.", address);
                return Results.BadRequest(new ErrorResponse("That code is wrong, used or expired."));
            }
            log.LogInformation("A computer was linked to a player.");
            return Results.Ok(new SignInResponse(signedIn.Player.Id, signedIn.Token, signedIn.Player.Name));
        }).AllowAnonymous();

        v1.MapPut("/me/computer", async (HttpContext context, ComputerNameRequest request, LinkServices links, CancellationToken cancel) =>
        {
            await links.NameComputerAsync(ServicesServer.BearerToken(context)!, request.Name ?? "", cancel);
            return Results.NoContent();
        });

        v1.MapGet("/computers", async (HttpContext context, LinkServices links, CancellationToken cancel) =>
        {
            var current = await links.CurrentComputerAsync(ServicesServer.BearerToken(context)!, cancel);
            var computers = await links.ListComputersAsync(ServicesServer.Player(context), cancel);
            // The caller's own computer is flagged by comparing ids. When no current computer is
            // found, the list still goes out, with none of its ids flagged.
            return Results.Ok(computers.Select(c => new ComputerResponse(c.Id, c.Name, c.FirstSeen, c.LastSeen, c.Id == current?.Id)).ToList());
        });

        v1.MapDelete("/computers/{id}", async (HttpContext context, string id, LinkServices links, CancellationToken cancel) =>
        {
            await links.UnlinkAsync(ServicesServer.Player(context), id, cancel);
            return Results.NoContent();
        });
    }
}
