/*
 * Checks the two bounds on anonymous analytics: a daily quota per sender, counted in events and in
 * bytes, and the deletion of stored events after a set number of days. Both tests start a server
 * whose TimeProvider is a ManualTime, post batches over HTTP, and then move the clock by hand
 * instead of waiting. What was stored is read from the repository, so the counts do not rest on
 * the server's replies alone.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Tovarix.Services.Tests.Storage;

namespace Tovarix.Services.Tests.Server;

/// <summary>How much one address may store of anonymous analytics, and for how long the server keeps it.</summary>
public sealed class AnalyticsLimitsTests
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// With the default length, the params object is 20 characters of JSON and the name is 7, which
    /// gives the 27 bytes an event takes before the row's 40. Changing this text shifts the byte
    /// case of the quota test.
    /// </summary>
    private static string Batch(int events, int parameterLength = 10) =>
        "{\"events\":[" + string.Join(",", Enumerable.Repeat(
            $"{{\"name\":\"OpenURL\",\"time\":\"2026-12-24T11:00:00Z\",\"params\":{{\"URL\":\"{new string('u', parameterLength)}\"}}}}", events)) + "]}";

    private static async Task<HttpResponseMessage> SendAsync(HttpClient client, string from, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/analytics/events")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        request.Headers.Add(PeerAddress.Header, from);
        return await client.SendAsync(request);
    }

    /// <summary>
    /// In the byte case two batches take 1,340 and a third would make 2,010, past 2,000, so 20
    /// events are accepted.
    /// </summary>
    [Theory]
    [InlineData(250, 1_000_000, 100, 200)]   // events: two full batches, then the third would pass 250
    [InlineData(10_000, 2_000, 10, 20)]      // bytes: an event takes 67 (7 + 20 + the row's 40), a batch 670
    public async Task AnAddressPastItsDailyQuotaIsRefusedUntilTheNextDayWhileOthersGoOn(int events, int bytes, int perBatch, int expected)
    {
        var time = new ManualTime(Noon);
        await using var server = await TestServer.StartAsync(options =>
        {
            options.AnalyticsEventsPerDay = events;
            options.AnalyticsBytesPerDay = bytes;
            options.AddressRateLimit = 10_000;
        }, builder =>
        {
            PeerAddress.Install(builder);
            builder.Services.AddSingleton<TimeProvider>(time);
        });
        using var client = server.Anonymous();

        HttpResponseMessage? refused = null;
        var accepted = 0;
        // The last group of the sender's address runs 1, 2, 3 within one /64, so a refusal shows
        // that the quota counts them as one. The bound of 100 ends the loop if no refusal comes.
        for (var i = 0; i < 100 && refused is null; i++)
        {
            var response = await SendAsync(client, "2001:db8:5:5::" + (i + 1).ToString("x"), Batch(perBatch));
            if (response.StatusCode == HttpStatusCode.NoContent) accepted += perBatch;
            else refused = response;
        }

        Assert.NotNull(refused);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // The quota starts afresh at midnight UTC, 12 hours after noon.
        Assert.Equal(TimeSpan.FromHours(12), refused.Headers.RetryAfter?.Delta);
        Assert.Equal((expected, expected), (accepted, (await server.Repository.ReadAnalyticsAsync(100_000)).Events.Count));
        Assert.Equal(HttpStatusCode.NoContent, (await SendAsync(client, "198.51.100.1", Batch(perBatch))).StatusCode);

        time.Now = Noon.AddHours(12);
        Assert.Equal(HttpStatusCode.NoContent, (await SendAsync(client, "2001:db8:5:5::1", Batch(perBatch))).StatusCode);
    }

    [Fact]
    public async Task TheServerForgetsEventsPastTheRetentionPeriod()
    {
        var time = new ManualTime(Noon);
        await using var server = await TestServer.StartAsync(options => options.AnalyticsRetentionDays = 90,
            builder => builder.Services.AddSingleton<TimeProvider>(time));
        using var client = server.Anonymous();
        Assert.Equal(HttpStatusCode.NoContent, (await client.PostAsync("/v1/analytics/events",
            new StringContent(Batch(3), Encoding.UTF8, "application/json"))).StatusCode);
        var retention = server.Services.GetRequiredService<AnalyticsRetention>();

        // The runs at 89 and 91 days lie a day either side of the limit, so the hour between an
        // event's own time and its arrival cannot decide the outcome.
        time.Now = Noon.AddDays(89);
        await retention.RunOnceAsync(CancellationToken.None);
        Assert.Equal(3, (await server.Repository.ReadAnalyticsAsync(10)).Events.Count);
        time.Now = Noon.AddDays(91);
        await retention.RunOnceAsync(CancellationToken.None);
        Assert.Empty((await server.Repository.ReadAnalyticsAsync(10)).Events);
    }
}
