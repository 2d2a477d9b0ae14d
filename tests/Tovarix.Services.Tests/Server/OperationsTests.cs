/*
 * Checks the endpoints that operators' tools call, the address ranges that guard the metrics, and
 * the counters that several instances keep in one database. Most tests start a server with just
 * the option they need changed and then look at statuses or at the metrics text. The tests with
 * two instances give both the same database and the same stopped clock, so both work in the same
 * hour and the same rate-limit window whatever the machine's time is.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Tovarix.Services.Contract;
using Tovarix.Services.Metrics;
using Tovarix.Services.Storage;
using Tovarix.Services.Tests.Storage;

namespace Tovarix.Services.Tests.Server;

/// <summary>Health, readiness and metrics as a load balancer and a monitoring system see them, and limits shared by instances.</summary>
public sealed class OperationsTests
{
    /// <summary>A clock that stands still, so a test's requests never straddle two rate-limit windows.</summary>
    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// Only the time of day stands still: timers and timestamps come from the TimeProvider base
        /// class and keep running.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public async Task HealthAndReadinessAnswerWithoutATokenEvenPastTheRateLimit()
    {
        // The first request takes the address's only place and the second is refused. The nine
        // that follow come from the same client, so they get through only if these paths are
        // exempt from the limit.
        await using var server = await TestServer.StartAsync(options => options.AddressRateLimit = 1);
        using var client = server.Anonymous();
        await client.GetAsync("/v1/config");
        Assert.Equal(HttpStatusCode.TooManyRequests, (await client.GetAsync("/v1/config")).StatusCode);

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/healthz")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/readyz")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/metrics")).StatusCode);
        }
    }

    [Fact]
    public async Task ReadinessFailsWhenTheDatabaseIsGoneWhileHealthStillAnswers()
    {
        await using var server = await TestServer.StartAsync();
        using var client = server.Anonymous();
        // The file's folder is taken away while pooled connections still hold the deleted file open.
        var file = server.Options.Database;
        // Shows that the server was ready before, so the later 503 comes from the deletion, and
        // uses the database while its file is still there.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/readyz")).StatusCode);
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);

        // The two answers must differ: not ready takes the instance out of a load balancer's
        // rotation, while healthy says that the process itself still runs.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.GetAsync("/readyz")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/healthz")).StatusCode);
    }

    [Fact]
    public async Task MetricsCountRequestsByRouteAndStatusTheStoredTotalsAndRefusals()
    {
        // The save and the first read use up the two places, so the second read is refused with
        // 429. Signing in takes none of them.
        await using var server = await TestServer.StartAsync(options => options.RateLimit = 2);
        var (client, _) = await server.SignInAsync();
        await client.PutAsJsonAsync("/v1/saves/Tovarix", new SaveWriteRequest(Encoding.UTF8.GetBytes("x"), 10, "Saved game"));
        await client.GetAsync("/v1/saves/Nothing");
        await client.GetAsync("/v1/saves/Nothing");
        // Goes straight to the repository: one event to store and 4 reported as dropped, which the
        // last two assertions find again.
        await server.Repository.AddAnalyticsEventsAsync([new(DateTimeOffset.UnixEpoch, "OpenURL", "{}")], 4, DateTimeOffset.UnixEpoch);

        var text = await server.Anonymous().GetStringAsync("/metrics");

        // The endpoint label is the route's pattern, not the path asked for, so Tovarix and
        // Nothing are counted under the same {name}.
        Assert.Contains("tovarix_http_requests_total{endpoint=\"/v1/players\",method=\"POST\",status=\"200\"} 1", text);
        Assert.Contains("tovarix_http_requests_total{endpoint=\"/v1/saves/{name}\",method=\"PUT\",status=\"200\"} 1", text);
        Assert.Contains("tovarix_http_requests_total{endpoint=\"/v1/saves/{name}\",method=\"GET\",status=\"404\"} 1", text);
        Assert.Contains("tovarix_http_requests_total{endpoint=\"/v1/saves/{name}\",method=\"GET\",status=\"429\"} 1", text);
        Assert.Contains("tovarix_rate_limit_rejections_total{limit=\"instance\"} 1", text);
        // The +Inf bucket holds all requests of the route whatever they took: one PUT and two GETs
        // make 3, the refused one included.
        Assert.Contains("tovarix_http_request_duration_seconds_bucket{endpoint=\"/v1/saves/{name}\",le=\"+Inf\"} 3", text);
        // How many database calls were made is left open, it just must not be zero.
        Assert.Matches(@"tovarix_database_call_duration_seconds_count [1-9]", text);
        // The line break at the end pins the whole number, otherwise 10 would match as well.
        Assert.Contains("tovarix_players 1\n", text);
        Assert.Contains("tovarix_saved_games 1\n", text);
        Assert.Contains("tovarix_analytics_events_stored 1\n", text);
        Assert.Contains("tovarix_analytics_events_dropped 4\n", text);
    }

    [Fact]
    public async Task MetricsAreRefusedToAnAddressOutsideTheAllowedRanges()
    {
        await using var server = await TestServer.StartAsync(options => options.MetricsAllow = AddressRanges.Parse("10.0.0.0/8"));
        Assert.Equal(HttpStatusCode.Forbidden, (await server.Anonymous().GetAsync("/metrics")).StatusCode);
    }

    [Theory]
    [InlineData("127.0.0.0/8,::1", "127.0.0.1", true)]
    [InlineData("127.0.0.0/8,::1", "::1", true)]
    [InlineData("127.0.0.0/8,::1", "::ffff:127.0.0.5", true)]
    [InlineData("127.0.0.0/8,::1", "10.0.0.1", false)]
    [InlineData("10.1.0.0/16", "10.1.255.3", true)]
    [InlineData("10.1.0.0/16", "10.2.0.3", false)]
    [InlineData("192.168.1.128/25", "192.168.1.200", true)]
    [InlineData("192.168.1.128/25", "192.168.1.100", false)]
    [InlineData("2001:db8::/32", "2001:db8:1::7", true)]
    [InlineData("2001:db8::/32", "2001:db9::7", false)]
    [InlineData("0.0.0.0/0", "203.0.113.9", true)]
    [InlineData("203.0.113.9", "203.0.113.9", true)]
    public void AddressRangesContainWhatTheirPrefixCovers(string ranges, string address, bool allowed) =>
        Assert.Equal(allowed, AddressRanges.Parse(ranges).Contains(IPAddress.Parse(address)));

    /// <summary>
    /// A host name, a prefix longer than the address (32 bits for IPv4, 128 for IPv6) and a prefix
    /// that is no number are refused. The message must repeat the entry, so that an operator can
    /// find it in the setting.
    /// </summary>
    [Theory]
    [InlineData("localhost")]
    [InlineData("10.0.0.0/33")]
    [InlineData("::1/129")]
    [InlineData("10.0.0.0/x")]
    public void AnAddressRangeThatIsNoneIsRefusedWithTheEntry(string ranges) =>
        Assert.Contains(ranges, Assert.Throws<ArgumentException>(() => AddressRanges.Parse(ranges)).Message);

    [Fact]
    public async Task TheHourlyRequestCountsOfTwoInstancesAddUpInTheDatabaseOnceEach()
    {
        await using var database = new SqliteTestDatabase();
        // Half past twelve, so the expected row also shows that the time is cut down to the full
        // hour, 12:00.
        var clock = new StoppedClock(new DateTimeOffset(2026, 12, 25, 12, 30, 0, TimeSpan.Zero));
        void Configure(Microsoft.AspNetCore.Builder.WebApplicationBuilder host) => host.Services.AddSingleton<TimeProvider>(clock);
        await using var first = await TestServer.StartAsync(null, Configure, database);
        await using var second = await TestServer.StartAsync(null, Configure, database);
        for (var i = 0; i < 3; i++) await first.Anonymous().GetAsync("/healthz");
        for (var i = 0; i < 2; i++) await second.Anonymous().GetAsync("/no-such-page");

        // The first instance writes twice, and its second write must add nothing: 3 + 2 + 0 = 5.
        // Writing its running total again would give 8.
        foreach (var server in new[] { first, second, first })
            await server.Services.GetRequiredService<RequestCountsWriter>().WriteAsync(CancellationToken.None);

        var hours = await first.Services.GetRequiredService<SqlServicesRepository>().ReadRequestHoursAsync(clock.GetUtcNow().AddDays(-1));
        Assert.Equal([new RequestHour(new DateTimeOffset(2026, 12, 25, 12, 0, 0, TimeSpan.Zero), 5, 0)], hours);
    }

    [SkippableFact]
    public async Task TwoInstancesOnOnePostgresLetAPlayerThroughWhatOneWould()
    {
        await using var database = await PostgresTestDatabase.CreateAsync();
        var clock = new StoppedClock(new DateTimeOffset(2026, 12, 25, 12, 0, 30, TimeSpan.Zero));
        void Configure(Microsoft.AspNetCore.Builder.WebApplicationBuilder host) => host.Services.AddSingleton<TimeProvider>(clock);
        await using var first = await TestServer.StartAsync(options => options.RateLimit = 6, Configure, database);
        await using var second = await TestServer.StartAsync(options => options.RateLimit = 6, Configure, database);
        var (one, _) = await first.SignInAsync();
        using var other = second.Anonymous();
        // The second instance knows the player only through the shared database, where the first
        // one stored the sign-in.
        other.DefaultRequestHeaders.Authorization = one.DefaultRequestHeaders.Authorization;

        var statuses = new List<HttpStatusCode>();
        // Twelve requests go by turns to both instances. If each counted for itself, each would
        // see just 6 and let them all through, so the 6 refusals show that the count is shared.
        for (var i = 0; i < 6; i++)
        {
            statuses.Add((await one.GetAsync("/v1/me")).StatusCode);
            statuses.Add((await other.GetAsync("/v1/me")).StatusCode);
        }

        Assert.Equal(6, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(6, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        // The text ends before the number, because how the refusals split between the two
        // instances is left open.
        Assert.Contains("tovarix_rate_limit_rejections_total{limit=\"player\"} ", await first.Anonymous().GetStringAsync("/metrics"));
    }
}
