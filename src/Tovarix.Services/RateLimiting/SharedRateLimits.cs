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
                var refused = await OverAsync("address " + address, options.AddressRateLimit, TimeSpan.FromMinutes(1)) ? "address"
                    : ServicesServer.BearerToken(context) is { } token
                      && await OverAsync("player " + PlayerTokens.Hash(token), options.RateLimit, TimeSpan.FromMinutes(1)) ? "player"
                    : endpoint?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName == ServicesServer.SignInPolicy
                      && await OverAsync("sign-in " + address, options.SignInLimit, TimeSpan.FromHours(1)) ? "sign-in"
                    : null;
                if (refused is not null)
                {
                    metrics.Rejected(refused);
                    var window = refused == "sign-in" ? TimeSpan.FromHours(1) : TimeSpan.FromMinutes(1);
                    var left = window - TimeSpan.FromMilliseconds(now.ToUnixTimeMilliseconds() % (long)window.TotalMilliseconds);
                    await ServicesServer.TooManyAsync(context, left, context.RequestAborted);
                    return;
                }

                async Task<bool> OverAsync(string key, int limit, TimeSpan window) =>
                    await store.IncrementAsync(key, window, now, context.RequestAborted) > limit;
            }
            await next(context);
        });
    }
}
