using System.Diagnostics;

namespace Tovarix.Services;

/// <summary>
/// One line per request: method, path and status, never the query string (a token pasted into an address
/// must not reach the log) and never a body. Refusals a client caused are information, with the sentence it
/// was answered; answers that went well and rate-limit refusals (a flood would fill the log) are debug.
/// ASP.NET Core's own request lines, which carry the whole address, are switched off in their place.
/// </summary>
internal static class RequestLog
{
    public const string Category = "Tovarix.Services.Requests";

    /// <summary>The category of the hosting's request lines, which include the query string.</summary>
    public const string HostingCategory = "Microsoft.AspNetCore.Hosting.Diagnostics";

    private const string ReasonItem = "Tovarix.RefusalReason";

    /// <summary>Notes why a request was refused, for its log line.</summary>
    public static void Refused(HttpContext context, string reason) => context.Items[ReasonItem] = reason;

    public static Func<HttpContext, RequestDelegate, Task> Middleware(ILogger logger) => async (context, next) =>
    {
        var started = Stopwatch.GetTimestamp();
        await next(context);
        var status = context.Response.StatusCode;
        var level = status is >= 400 and not StatusCodes.Status429TooManyRequests ? LogLevel.Information : LogLevel.Debug;
        if (!logger.IsEnabled(level)) return;
        var reason = context.Items[ReasonItem] is string text ? ": " + text : "";
        logger.Log(level, "{Method} {Path} {Status} in {Milliseconds:0} ms{Reason}", context.Request.Method,
            context.Request.PathBase + context.Request.Path, status, Stopwatch.GetElapsedTime(started).TotalMilliseconds, reason);
    };
}
