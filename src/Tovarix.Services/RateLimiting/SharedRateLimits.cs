using Microsoft.AspNetCore.RateLimiting;
using Tovarix.Services.Metrics;
using Tovarix.Services.Players;

namespace Tovarix.Services.RateLimiting;

/// <summary>
/// The same limits as each instance's own limiter (which stays in front, so a flood is turned away before
/// it reaches the database), counted in a store that every instance shares: two instances behind a load
/// balancer let through what one would.
/// </summary>
internal static class SharedRateLimits
{
    public static void Use(WebApplication app, ServicesOptions options, IRateCounterStore store)
    {
        var metrics = app.Services.GetRequiredService<ServicesMetrics>();
        var clock = app.Services.GetRequiredService<TimeProvider>();
        app.Use(async (context, next) =>
        {
            var endpoint = context.GetEndpoint();
            if (endpoint?.Metadata.GetMetadata<DisableRateLimitingAttribute>() is null)
            {
                var now = clock.GetUtcNow();
                var address = ServicesServer.Address(context, options);
                // Every limit that applies is counted in one call, so a request waits for the database once at
                // most; a request refused on one limit still counts against the others.
                var limits = new List<(string Name, string Key, int Limit, TimeSpan Window)>(3)
                {
                    ("address", "address " + address, options.AddressRateLimit, TimeSpan.FromMinutes(1)),
                };
                if (ServicesServer.BearerToken(context) is { } token)
                    limits.Add(("player", "player " + PlayerTokens.Hash(token), options.RateLimit, TimeSpan.FromMinutes(1)));
                if (endpoint?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName == ServicesServer.SignInPolicy)
                    limits.Add(("sign-in", "sign-in " + address, options.SignInLimit, TimeSpan.FromHours(1)));
                var counts = await store.IncrementAsync(limits.Select(l => (l.Key, l.Window, l.Limit)).ToList(), now, context.RequestAborted);
                var refused = limits.Where((l, i) => counts[i] > l.Limit).Select(l => l.Name).FirstOrDefault();
                if (refused is not null)
                {
                    metrics.Rejected(refused);
                    var window = refused == "sign-in" ? TimeSpan.FromHours(1) : TimeSpan.FromMinutes(1);
                    var left = window - TimeSpan.FromMilliseconds(now.ToUnixTimeMilliseconds() % (long)window.TotalMilliseconds);
                    await ServicesServer.TooManyAsync(context, left, context.RequestAborted);
                    return;
                }
            }
            await next(context);
        });
    }
}
