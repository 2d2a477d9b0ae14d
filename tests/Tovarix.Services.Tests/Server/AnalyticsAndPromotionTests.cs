/*
 * Posts analytics batches and fetches the promotion pages through an anonymous client, against a
 * server started for each test. The analytics tests then read the repository directly, to see that
 * a good batch was kept as sent and that a refused one left no events behind. The promotion tests
 * check the served list, the pages and icons it leads to, and the language page the root address
 * redirects to.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tovarix.Services.Tests.Server;

/// <summary>The event store's ingest and the maker's site, over real HTTP.</summary>
public sealed class AnalyticsAndPromotionTests
{
    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    [Fact]
    public async Task ABatchIsStoredWithoutAPlayerAndWithItsDroppedCount()
    {
        await using var server = await TestServer.StartAsync();
        using var client = server.Anonymous();

        var response = await client.PostAsync("/v1/analytics/events", Json("""
            {"dropped":3,"events":[
              {"time":"2026-06-01T12:00:00.000Z","name":"AdCompleted","params":{"Provider":"House","Placement":"?"}},
              {"time":"2026-06-01T12:00:05.000Z","name":"OpenURL","params":{"URL":"https://example.org/"}}]}
            """));

        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        var (events, dropped) = await server.Repository.ReadAnalyticsAsync(10);
        Assert.Equal(["AdCompleted", "OpenURL"], events.Select(e => e.Name));
        Assert.Equal("""{"Provider":"House","Placement":"?"}""", events[0].Parameters);
        Assert.Equal(new DateTimeOffset(2026, 6, 1, 12, 0, 5, TimeSpan.Zero), events[1].Time);
        Assert.Equal(3, dropped);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""[{"name":"x"}]""")]
    [InlineData("""{"events":[{"name":"","time":"2026-06-01T12:00:00Z","params":{}}]}""")]
    [InlineData("""{"events":[{"name":"x","time":"yesterday","params":{}}]}""")]
    [InlineData("""{"events":[{"name":"x","time":"2026-06-01T12:00:00Z","params":"URL"}]}""")]
    [InlineData("""{"dropped":-1,"events":[]}""")]
    [InlineData("""{"dropped":"3","events":[]}""")]
    [InlineData("""{"dropped":null,"events":[]}""")]
    [InlineData("""{"events":[{"name":7,"time":"2026-06-01T12:00:00Z","params":{}}]}""")]
    [InlineData("""{"events":[{"name":"\ud800","time":"2026-06-01T12:00:00Z","params":{}}]}""")]
    [InlineData("""{"events":[{"name":"a\u0000b","time":"2026-06-01T12:00:00Z","params":{}}]}""")]
    [InlineData("""{"events":[{"name":"x","time":7,"params":{}}]}""")]
    [InlineData("""{"events":[{"name":"x","time":"2026-06-01T12:00:00\udc00","params":{}}]}""")]
    [InlineData("TOO_MANY_PARAMETERS")]
    [InlineData("LONG_PARAMETER")]
    [InlineData("TOO_MANY")]
    [InlineData("LONG_NAME")]
    public async Task AMalformedOrOversizedBatchIsRefusedWhole(string body)
    {
        await using var server = await TestServer.StartAsync();
        using var client = server.Anonymous();
        var one = """{"name":"x","time":"2026-06-01T12:00:00Z","params":{}}""";
        // The upper-case rows stand for bodies built here: 101 events, a name of 65 characters, 17
        // parameters and a value of 600 characters. Each of the 101 events is valid by itself, so
        // their number alone must refuse the batch.
        body = body switch
        {
            "TOO_MANY" => "{\"events\":[" + string.Join(",", Enumerable.Repeat(one, 101)) + "]}",
            "LONG_NAME" => "{\"events\":[" + one.Replace("\"x\"", "\"" + new string('x', 65) + "\"") + "]}",
            "TOO_MANY_PARAMETERS" => "{\"events\":[" + one.Replace("{}", "{" + string.Join(",", Enumerable.Range(0, 17).Select(i => $"\"p{i}\":1")) + "}") + "]}",
            "LONG_PARAMETER" => "{\"events\":[" + one.Replace("{}", "{\"URL\":\"" + new string('u', 600) + "\"}") + "]}",
            _ => body,
        };

        var response = await client.PostAsync("/v1/analytics/events", Json(body));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty((await server.Repository.ReadAnalyticsAsync(10)).Events);
    }

    [Fact]
    public async Task TheListIsTheOperatorSFileAndNamesPagesAndIconsTheServerHas()
    {
        await using var server = await TestServer.StartAsync();
        using var client = server.Anonymous();

        var list = await client.GetStringAsync("/promotion/list.json");
        Assert.Equal(File.ReadAllText(server.Options.PromotionList), list);
        using var doc = JsonDocument.Parse(list);
        Assert.Equal(4, doc.RootElement.GetArrayLength());
        foreach (var entry in doc.RootElement.EnumerateArray())
            foreach (var member in new[] { "GooglePlay", "Icon" })
            {
                // Relative entries are resolved against the list's own address, so icons/a.png
                // would become /promotion/icons/a.png.
                var address = new Uri(new Uri(server.Address, "/promotion/list.json"), entry.GetProperty(member).GetString());
                Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(address)).StatusCode);
            }

        // The file changes while the server runs and the next request must show it, so the first
        // answer may not be kept and served again.
        File.WriteAllText(server.Options.PromotionList, "[]");
        Assert.Equal("[]", await client.GetStringAsync("/promotion/list.json"));
    }

    [Fact]
    public async Task TheGameSPageIsServedWithEverythingItNamesAndNothingElseIs()
    {
        await using var server = await TestServer.StartAsync();
        using var client = server.Anonymous();

        var page = await client.GetAsync("/promotion/tovarix.html");
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        var html = await page.Content.ReadAsStringAsync();
        Assert.Contains("Tovarix Simulator", html);
        // The pattern stops at #, so a link into another page is fetched without its fragment, and
        // a link that is only a fragment is passed over. Each name is put after /promotion/, so
        // the page has to use relative addresses.
        foreach (Match m in Regex.Matches(html, "(?:href|src)=\"([^\"#]+)"))
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/promotion/" + m.Groups[1].Value)).StatusCode);

        // The client resolves the plain .. before sending, so the server is asked for
        // /services.db. The encoded slash in the second path is kept, so that one reaches the
        // server's own handling of paths.
        foreach (var path in new[] { "/promotion/../services.db", "/promotion/%2E%2E%2Fservices.db", "/promotion/missing.html" })
            Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(path)).StatusCode);
    }

    /// <summary>
    /// A language without a weight counts as 1. A bare tag can lead to a regional page, pt to
    /// pt-BR, while a missing header or a wildcard gives the page without a language suffix.
    /// </summary>
    [Theory]
    [InlineData(null, "tovarix.html")]
    [InlineData("de-AT,de;q=0.9,en;q=0.8", "tovarix.de.html")]
    [InlineData("pt", "tovarix.pt-BR.html")]
    [InlineData("zh-CN", "tovarix.zh-CN.html")]
    // Weights count before order; a language the pages do not speak is passed over, one refused is never taken.
    [InlineData("nl, ja;q=0.5, fr;q=0.7", "tovarix.fr.html")]
    [InlineData("ru;q=0, tr;q=0.1", "tovarix.tr.html")]
    [InlineData("nl, *", "tovarix.html")]
    public async Task TheRootLeadsToTheGameSPageInTheBrowserSLanguage(string? accepted, string page)
    {
        await using var server = await TestServer.StartAsync();
        using var client = server.Anonymous();
        using var request = new HttpRequestMessage(HttpMethod.Get, "/");
        if (accepted is not null) request.Headers.TryAddWithoutValidation("Accept-Language", accepted);

        using var response = await client.SendAsync(request);

        // If the client followed the redirect, the answer has no Location and the address of the
        // last request is used instead, so the check holds either way.
        var landed = response.Headers.Location ?? response.RequestMessage!.RequestUri!;
        Assert.EndsWith("/promotion/" + page, landed.OriginalString);
    }
}
