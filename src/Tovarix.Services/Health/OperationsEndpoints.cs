using System.Diagnostics;
using Tovarix.Services.Metrics;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Health;

/// <summary>
/// What a load balancer and a monitoring system ask: /healthz (the process answers), /readyz (the database
/// answers within <see cref="ReadyTimeout"/>) and /metrics (only to the allowed addresses). None of them
/// needs a token or counts against a rate limit.
/// </summary>
internal static class OperationsEndpoints
{
    public static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Times every request and counts it by route and status; goes first, so refusals are counted too.</summary>
    public static void Measure(WebApplication app)
    {
        var metrics = app.Services.GetRequiredService<ServicesMetrics>();
        app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                await next(context);
            }
            finally
            {
                var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unmatched";
                metrics.RequestDone(route, context.Request.Method, context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalSeconds);
            }
        });
    }

    public static void Map(WebApplication app, ServicesOptions options)
    {
        app.MapGet("/healthz", () => Results.Text("ok\n")).AllowAnonymous().DisableRateLimiting();

        app.MapGet("/readyz", async (SqlServicesRepository repository, CancellationToken cancel) =>
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            limit.CancelAfter(ReadyTimeout);
            try
            {
                await repository.PingAsync(limit.Token);
                return Results.Text("ready\n");
            }
            catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
            {
                app.Logger.LogWarning("Not ready: the database did not answer ({Reason})", e.GetType().Name);
                return Results.Text("the database does not answer\n", statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        }).AllowAnonymous().DisableRateLimiting();

        app.MapGet("/metrics", async (HttpContext context, ServicesMetrics metrics, SqlServicesRepository repository, CancellationToken cancel) =>
        {
            if (!options.MetricsAllow.Contains(context.Connection.RemoteIpAddress)) return Results.StatusCode(StatusCodes.Status403Forbidden);
            var text = metrics.Render(await repository.CountAsync(cancel));
            return Results.Text(text, "text/plain; version=0.0.4; charset=utf-8");
        }).AllowAnonymous().DisableRateLimiting();
    }
}
