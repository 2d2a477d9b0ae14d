/*
 * Checks the headers on answers, the handling of bad input, and what reaches the log. The log
 * tests add a CapturedLogs provider to the server, send their requests and then search its lines.
 * A line may be written after the client has its answer, so the tests that look for a request's
 * line call LogsAsync first: without that wait, a check that something is absent could pass too
 * early.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Microsoft.Extensions.Logging;
using Tovarix.Services.Contract;

namespace Tovarix.Services.Tests.Server;

/// <summary>What answers carry and what the log keeps of a request, a refusal or a missing file.</summary>
public sealed class RequestHygieneTests
{
    /// <summary>
    /// Takes the body as text, so a test can send wrong types and escapes that the contract's own
    /// records could not express.
    /// </summary>
    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    [Fact]
    public async Task EveryAnswerForbidsSniffingForeignContentAndReferrers()
    {
        await using var server = await TestServer.StartAsync();
        using var client = server.Anonymous();

        // A page, the list, an API answer and a missing page: the headers must be on the 404 as
        // well.
        foreach (var path in new[] { "/promotion/tovarix.html", "/promotion/list.json", "/v1/config", "/promotion/missing.html" })
        {
            var response = await client.GetAsync(path);
            // GetValues throws when the header is missing, and the comparison with one value fails
            // if it was set twice.
            Assert.Equal(["nosniff"], response.Headers.GetValues("X-Content-Type-Options"));
            Assert.Equal(["no-referrer"], response.Headers.GetValues("Referrer-Policy"));
            var policy = Assert.Single(response.Headers.GetValues("Content-Security-Policy"));
            Assert.Contains("default-src 'none'", policy);
        }
        // The pages keep working under that policy: nothing inline, no other origin.
        var page = await client.GetStringAsync("/promotion/tovarix.html");
        Assert.DoesNotMatch(@"(?i)<script|<style|\sstyle=|\son[a-z]+=|(src|href)=""(https?:)?//", page);
    }

    [Fact]
    public async Task ATokenInTheAddressNeverReachesTheLogEvenAtItsMostDetailed()
    {
        var logs = new CapturedLogs();
        await using var server = await TestServer.StartAsync(host: builder =>
        {
            // The minimum level holds only for categories without a filter rule of their own, so
            // the parts below are set one by one as well.
            builder.Logging.SetMinimumLevel(LogLevel.Trace);
            // What an operator turning up ASP.NET Core's logging would set: its parts one by one.
            foreach (var part in new[] { "Hosting", "Server", "Routing", "Http", "RateLimiting" })
                builder.Logging.AddFilter("Microsoft.AspNetCore." + part, LogLevel.Trace);
            builder.Logging.AddProvider(logs);
        });
        var (client, player) = await server.SignInAsync();

        // The request is authorised by its header, the token in the query is there only to be
        // looked for in the log. The second request is refused for top=0, so the path for errors
        // is covered too.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/v1/me?token=" + player.Token)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync("/v1/leaderboards/time?top=0&access_token=" + player.Token)).StatusCode);

        // Waits for the line of the last request, so that the search for the token sees it.
        await LogsAsync(logs, line => line.Contains("/v1/leaderboards/time 400"));
        Assert.DoesNotContain(logs.Lines, line => line.Contains(player.Token));
        // The status follows the path directly, so the request was logged and its query left out.
        Assert.Contains(logs.Lines, line => line.Contains("GET /v1/me 200"));
    }

    [Theory]
    [InlineData("/v1/analytics/events", "POST", """{"events":[{"name":7,"time":"2026-06-01T12:00:00Z","params":{}}]}""")]
    [InlineData("/v1/leaderboards/time/scores", "POST", """{"score":"7"}""")]
    [InlineData("/v1/saves/Tovarix", "PUT", """{"data":"QQ==","playedSeconds":"5","description":""}""")]
    [InlineData("/v1/me/name", "PUT", """{"name":"Iv\u202Ean"}""")]
    public async Task ARefusedRequestIsA400AndOneLineOfLogWithoutAStackTrace(string path, string method, string body)
    {
        var logs = new CapturedLogs();
        await using var server = await TestServer.StartAsync(host: builder => builder.Logging.AddProvider(logs));
        var (client, _) = await server.SignInAsync();

        var response = await client.SendAsync(new HttpRequestMessage(new HttpMethod(method), path) { Content = Json(body) });

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        await LogsAsync(logs, line => line.Contains(path));
        Assert.Single(logs.Lines, line => line.Contains(path));
        // Lines of a .NET stack trace begin with three spaces and "at".
        Assert.DoesNotContain(logs.Lines, line => line.Contains("   at ") || line.Contains("Exception"));
    }

    /// <summary>
    /// Invisible and direction-changing characters, the line separator and the tab are refused
    /// wherever they stand. Letters of other scripts pass, and so does an emoji, although it takes
    /// two UTF-16 units.
    /// </summary>
    [Theory]
    [InlineData("Iv\u202Ean", false)]   // right-to-left override
    [InlineData("I\u200Bvan", false)]   // zero-width space
    [InlineData("Ivan\u2066", false)]   // left-to-right isolate
    [InlineData("\u200D", false)]       // zero-width joiner
    [InlineData("Ivan\u2028Petrov", false)]
    [InlineData("Ivan\tPetrov", false)]
    [InlineData("Иван Петров", true)]
    [InlineData("Ivan \U0001F680", true)]
    public async Task ANameOthersWillSeeHoldsNoControlOrFormattingCharacters(string name, bool accepted)
    {
        await using var server = await TestServer.StartAsync();
        var (client, _) = await server.SignInAsync();

        var response = await client.PutAsJsonAsync("/v1/me/name", new RenameRequest(name));

        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task ALoneSurrogateInANameIsRefused()
    {
        await using var server = await TestServer.StartAsync();
        var (client, _) = await server.SignInAsync();
        // Half of a surrogate pair is no character. It is sent as an escape in raw JSON, so it
        // reaches the server just as written.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PutAsync("/v1/me/name", Json("""{"name":"Ivan\ud800"}"""))).StatusCode);
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("dangling link")]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("too large")]
    public async Task AListThatCannotBeServedGivesTheBuiltInOneAndIsLoggedOnce(string damage)
    {
        var logs = new CapturedLogs();
        await using var server = await TestServer.StartAsync(host: builder => builder.Logging.AddProvider(logs));
        using var client = server.Anonymous();
        var list = server.Options.PromotionList;
        // Read before the damage, as the answer that the later requests are compared with.
        var builtIn = await client.GetStringAsync("/promotion/list.json");
        File.Delete(list);
        // "deleted" has no case, because removing the file is all it needs.
        switch (damage)
        {
            case "dangling link": File.CreateSymbolicLink(list, list + ".gone"); break;
            case "folder": Directory.CreateDirectory(list); break;
            // Opening a pipe that nobody writes to blocks the reader, so a server that simply
            // opened the file would hang here. Waiting for mkfifo makes sure that the pipe exists
            // before the first request.
            case "pipe": Process.Start("mkfifo", [list]).WaitForExit(); break;
            // An empty JSON array of 307,202 bytes: it is valid, so only its size can be the
            // reason to refuse it.
            case "too large": File.WriteAllText(list, "[" + new string(' ', 300 * 1024) + "]"); break;
        }

        // Three requests meet the same damage, yet the log may hold only one line about it.
        for (var i = 0; i < 3; i++)
        {
            var response = await client.GetAsync("/promotion/list.json");
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(builtIn, await response.Content.ReadAsStringAsync());
        }
        Assert.Single(logs.Lines, line => line.Contains("Promotion list") && line.Contains("built-in"));
        Assert.DoesNotContain(logs.Lines, line => line.Contains("   at "));
    }

    /// <summary>Waits, a few seconds at most, for the server to log a line: it logs once the answer has gone.</summary>
    internal static async Task LogsAsync(CapturedLogs logs, Func<string, bool> line)
    {
        // 500 tries of 10 ms make about five seconds. The assertion after the loop fails the test
        // if the line never came.
        for (var tries = 0; tries < 500 && !logs.Lines.Any(line); tries++) await Task.Delay(10);
        Assert.Contains(logs.Lines, l => line(l));
    }
}
