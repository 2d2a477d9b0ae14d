using System.Text.Json.Serialization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Tovarix.Services.Contract;
using Tovarix.Services.Health;
using Tovarix.Services.Metrics;
using Tovarix.Services.RateLimiting;
using Tovarix.Services.Players;
using Tovarix.Services.Storage;

namespace Tovarix.Services;

/// <summary>
/// Puts the services server together: settings, storage (the schema is created or upgraded before the first
/// request), the bearer-token check, the rate limits, the size limit and the endpoints.
/// </summary>
public static class ServicesServer
{
    /// <summary>The largest request body accepted: a full saved game as Base64 JSON fits with room to spare.</summary>
    public const long MaxRequestBytes = 128 * 1024;

    public const string SignInPolicy = "sign-in";

    private const string PlayerItem = "Tovarix.Player";

    /// <param name="args">The command line (--urls, --database and the other settings).</param>
    /// <param name="configure">Changes the settings after they are read; tests use it.</param>
    /// <param name="host">Changes the host before it is built (tests add a log sink, for instance).</param>
    public static async Task<WebApplication> CreateAsync(string[] args, Action<ServicesOptions>? configure = null,
        Action<WebApplicationBuilder>? host = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Configuration.AddEnvironmentVariables("TOVARIX_");
        var options = ServicesOptions.Read(builder.Configuration);
        configure?.Invoke(options);

        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = MaxRequestBytes);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter(RequestLog.HostingCategory, LogLevel.None);
        if (options.LogFormat == LogFormat.Json)
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddJsonConsole(json =>
            {
                json.UseUtcTimestamp = true;
                json.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
            });
        }
        // Numbers are JSON numbers: a score or a played time sent as "7" is refused, not read. The bodies'
        // serialisation is generated (the server ships compiled to native code).
        builder.Services.ConfigureHttpJsonOptions(json =>
        {
            json.SerializerOptions.NumberHandling = JsonNumberHandling.Strict;
            json.SerializerOptions.TypeInfoResolverChain.Insert(0, ServerJsonContext.Default);
        });
        builder.Services.AddSingleton(options);
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<ServicesMetrics>();
        builder.Services.AddSingleton<RequestCountsWriter>();
        builder.Services.AddHostedService(provider => provider.GetRequiredService<RequestCountsWriter>());
        builder.Services.AddSingleton(provider =>
        {
            var repository = ServicesDatabase.Open(options.Database, options.DatabasePool);
            repository.BoardTops = new BoardTopCache(BoardTopCache.DefaultBound, provider.GetRequiredService<TimeProvider>());
            return repository;
        });
        builder.Services.AddSingleton<IServicesRepository>(provider => provider.GetRequiredService<SqlServicesRepository>());
        builder.Services.AddSingleton<Admin.PlayerActivity>();
        builder.Services.AddSingleton(provider => new PlayerServices(provider.GetRequiredService<IServicesRepository>(),
            provider.GetRequiredService<TimeProvider>(), TimeSpan.FromDays(options.TokenExpiryDays)));
        builder.Services.AddSingleton(provider => new LinkServices((IComputersRepository)provider.GetRequiredService<IServicesRepository>(),
            provider.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(provider => new LinkClaimGuard(provider.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton<AnalyticsRetention>();
        builder.Services.AddHostedService(provider => provider.GetRequiredService<AnalyticsRetention>());
        builder.Services.AddRateLimiter(limiter => ConfigureRateLimits(limiter, options));

        host?.Invoke(builder);
        var app = builder.Build();
        var repository = app.Services.GetRequiredService<IServicesRepository>();
        await repository.InitialiseAsync();
        var serverId = await ((IComputersRepository)repository).GetServerIdAsync(PlayerTokens.NewPlayerId());
        app.Logger.LogInformation("Storage: {Kind}", ServicesDatabase.LooksLikePostgres(options.Database) ? "PostgreSQL" : "SQLite " + Path.GetFullPath(options.Database));

        OperationsEndpoints.Measure(app);
        app.Use(RequestLog.Middleware(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(RequestLog.Category)));
        app.Use(SecurityHeaders.Add);
        app.UseRateLimiter();
        // On PostgreSQL any number of instances may share the database, so they share the counters too.
        if (ServicesDatabase.LooksLikePostgres(options.Database))
            SharedRateLimits.Use(app, options, new DatabaseRateCounterStore(app.Services.GetRequiredService<SqlServicesRepository>()));
        app.Use(RefuseServicesErrors);
        app.Use(RequirePlayer);
        ServicesEndpoints.Map(app);
        OperationsEndpoints.Map(app, options);
        Admin.AdminConsole.Map(app, options);
        LinkEndpoints.Map(app, serverId);
        PromotionEndpoints.Map(app, options);
        return app;
    }

    /// <summary>The signed-in player of a request that passed the token check.</summary>
    public static PlayerRecord Player(HttpContext context) =>
        context.Items[PlayerItem] as PlayerRecord ?? throw new InvalidOperationException("The request has no player.");

    private static void ConfigureRateLimits(RateLimiterOptions limiter, ServicesOptions options)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.OnRejected = (rejected, cancel) =>
        {
            rejected.HttpContext.RequestServices.GetRequiredService<ServicesMetrics>().Rejected("instance");
            var after = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromMinutes(1);
            return TooManyAsync(rejected.HttpContext, after, cancel);
        };
        // By address first, then by the token presented: the token's hash keys the second limit, so a flood of
        // requests is turned away before any of them costs a database look-up.
        limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                PerMinute("address " + Address(context, options), options.AddressRateLimit)),
            PartitionedRateLimiter.Create<HttpContext, string>(context => BearerToken(context) is { } token
                ? PerMinute("player " + PlayerTokens.Hash(token), options.RateLimit)
                : RateLimitPartition.GetNoLimiter("anonymous")));
        limiter.AddPolicy(SignInPolicy, context => RateLimitPartition.GetFixedWindowLimiter(Address(context, options),
            _ => new FixedWindowRateLimiterOptions { PermitLimit = options.SignInLimit, Window = TimeSpan.FromHours(1) }));
    }

    private static RateLimitPartition<string> PerMinute(string key, int permits) =>
        RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = TimeSpan.FromMinutes(1) });

    /// <summary>The network address a request counts against: the whole IPv4 address, or the IPv6 prefix.</summary>
    public static string Address(HttpContext context, ServicesOptions options) =>
        NetworkAddress.Key(context.Connection.RemoteIpAddress, options.Ipv6PrefixLength);

    /// <summary>A 429 that says, in whole seconds, when to try again.</summary>
    public static async ValueTask TooManyAsync(HttpContext context, TimeSpan after, CancellationToken cancel)
    {
        var seconds = Math.Max(1, (long)Math.Ceiling(after.TotalSeconds));
        context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        await context.Response.WriteAsJsonAsync(new ErrorResponse($"Too many requests: try again in {seconds} s."), ServerJsonContext.Default.ErrorResponse, cancellationToken: cancel);
    }

    public static string? BearerToken(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) && header.Length > scheme.Length
            ? header[scheme.Length..].Trim()
            : null;
    }

    /// <summary>Every endpoint but sign-in needs a known bearer token; the player it names is kept for the handler.</summary>
    private static async Task RequirePlayer(HttpContext context, RequestDelegate next)
    {
        var endpoint = context.GetEndpoint();
        if (endpoint is null || endpoint.Metadata.GetMetadata<IAllowAnonymous>() is not null)
        {
            await next(context);
            return;
        }
        var token = BearerToken(context);
        // The endpoint checks the token itself, with its read (see CheckedReadAsync).
        if (token is not null && endpoint.Metadata.GetMetadata<ChecksItsToken>() is not null)
        {
            await next(context);
            return;
        }
        var player = token is null ? null : await context.RequestServices.GetRequiredService<PlayerServices>().AuthenticateAsync(token);
        if (player is null)
        {
            await RefuseTokenAsync(context);
            return;
        }
        await SignedInAsync(context, player);
        await next(context);
    }

    private static async Task RefuseTokenAsync(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status401Unauthorized;
        context.Response.Headers.WWWAuthenticate = "Bearer";
        await context.Response.WriteAsJsonAsync(new ErrorResponse("Sign in first."), ServerJsonContext.Default.ErrorResponse);
    }

    private static async Task SignedInAsync(HttpContext context, PlayerRecord player)
    {
        context.Items[PlayerItem] = player;
        await context.RequestServices.GetRequiredService<Admin.PlayerActivity>().SeenAsync(player.Id, context.RequestAborted);
    }

    /// <summary>Marks an endpoint that checks the bearer token itself, in the same call as its read.</summary>
    public sealed class ChecksItsToken
    {
        public static readonly ChecksItsToken Instance = new();
    }

    /// <summary>
    /// For an endpoint marked <see cref="ChecksItsToken"/>: the token presented is checked by <paramref name="read"/>
    /// together with what it reads (on PostgreSQL in one trip), and refused as every other endpoint refuses it,
    /// with nothing of the read answered; otherwise <paramref name="answer"/> makes the answer.
    /// </summary>
    public static async Task<IResult> CheckedReadAsync<T>(HttpContext context, Func<string, Task<(PlayerRecord? Player, T Value)>> read,
        Func<PlayerRecord, T, Task<IResult>> answer)
    {
        var (player, value) = await read(BearerToken(context)!);
        if (player is null)
        {
            await RefuseTokenAsync(context);
            return Results.Empty;
        }
        await SignedInAsync(context, player);
        return await answer(player, value);
    }

    /// <summary>Answers a refused request with its status and a sentence; the request's content is never logged.</summary>
    private static async Task RefuseServicesErrors(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (ServicesException e) when (!context.Response.HasStarted)
        {
            context.Response.StatusCode = e.Error switch
            {
                ServicesError.NotFound => StatusCodes.Status404NotFound,
                ServicesError.TooLarge => StatusCodes.Status413PayloadTooLarge,
                ServicesError.TooMany => StatusCodes.Status409Conflict,
                ServicesError.Forbidden => StatusCodes.Status403Forbidden,
                _ => StatusCodes.Status400BadRequest,
            };
            RequestLog.Refused(context, e.Message);
            await context.Response.WriteAsJsonAsync(new ErrorResponse(e.Message), ServerJsonContext.Default.ErrorResponse);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            // Kestrel's own refusals, such as a body over the size limit.
            context.Response.StatusCode = e.StatusCode;
            await context.Response.WriteAsJsonAsync(new ErrorResponse("The request was refused: " + e.StatusCode + "."), ServerJsonContext.Default.ErrorResponse);
        }
    }
}
