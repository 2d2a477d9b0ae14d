/*
 * Checks how an address is turned into the key it is counted under, and how a server answers once
 * a limit is used up. PeerAddress lets the sign-in test speak from chosen IPv6 addresses through a
 * request header, so that it can stay within one prefix or move to the next.
 */
using System.Net;

namespace Tovarix.Services.Tests.Server;

/// <summary>Which requests count as one network address, and what a refused one is told.</summary>
public sealed class RateLimitTests
{
    /// <summary>
    /// The bits after the prefix are cleared: /56 ends inside the fourth group, whose upper byte is
    /// 0, so 2001:db8:1:2:ffff::1 becomes 2001:db8:1::/56. IPv4 addresses stay whole, also when
    /// written as IPv6.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", 64, "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", 64, "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", 64, "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", 64, "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2:ffff::1", 56, "2001:db8:1::/56")]
    [InlineData("2001:db8:1:2::1", 128, "2001:db8:1:2::1/128")]
    [InlineData("::1", 64, "::/64")]
    public void AnIPv6AddressCountsAsItsPrefix(string address, int prefix, string key) =>
        Assert.Equal(key, NetworkAddress.Key(IPAddress.Parse(address), prefix));

    [Fact]
    public async Task SignInsFromOneIPv6PrefixShareOneLimitAndTheRefusalSaysWhenToTryAgain()
    {
        await using var server = await TestServer.StartAsync(options => options.SignInLimit = 3, PeerAddress.Install);
        using var client = server.Anonymous();

        async Task<HttpResponseMessage> SignIn(string from)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/players");
            request.Headers.Add(PeerAddress.Header, from);
            return await client.SendAsync(request);
        }

        var codes = new List<HttpStatusCode>();
        for (var i = 1; i <= 4; i++) codes.Add((await SignIn($"2001:db8:1:2::{i:x}")).StatusCode);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);

        // The far end of the same /64, never used before, is refused too.
        var refused = await SignIn("2001:db8:1:2:ffff:ffff:ffff:ffff");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // A missing header counts as 0 and so falls outside the range.
        Assert.InRange(refused.Headers.RetryAfter?.Delta?.TotalSeconds ?? 0, 1, 3600);
        // The neighbouring /64 has a count of its own. Under a /56 both would be one address and
        // this would be refused.
        Assert.Equal(HttpStatusCode.OK, (await SignIn("2001:db8:1:3::1")).StatusCode);
    }

    [Fact]
    public async Task EveryRateLimitRefusalCarriesRetryAfter()
    {
        await using var server = await TestServer.StartAsync(options => options.RateLimit = 1);
        var (client, _) = await server.SignInAsync();
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/v1/me")).StatusCode);

        var refused = await client.GetAsync("/v1/me");

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.InRange(refused.Headers.RetryAfter?.Delta?.TotalSeconds ?? 0, 1, 60);
    }
}
