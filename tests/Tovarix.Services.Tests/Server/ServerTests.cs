/*
 * Drives the services API with HTTP requests and checks the status codes and JSON bodies that come
 * back. Each server started here is a TestServer with its own SQLite file, so players, saves and
 * rate counts don't carry over from one to the next. SignInAsync gives a client carrying a new
 * player's token, and Anonymous gives one without. Tests that need lower limits or captured logs
 * set them through StartAsync's callbacks, before the server takes its first request.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Microsoft.Extensions.Logging;
using Tovarix.Services.Contract;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Tests.Server;

/// <summary>The server end to end over real HTTP.</summary>
public sealed class ServerTests
{
    private static SaveWriteRequest Save(string text, long played) => new(Encoding.UTF8.GetBytes(text), played, "Saved game");

    [Fact]
    public async Task TwoDevicesShareAGameTheLongerOneWinsAndAnotherPlayerCannotReachIt()
    {
        await using var server = await TestServer.StartAsync();
        var (deviceA, player) = await server.SignInAsync();
        using var deviceB = server.Anonymous();
        // Sharing the header makes both clients one player; a second sign-in would have created
        // another player with separate saves.
        deviceB.DefaultRequestHeaders.Authorization = deviceA.DefaultRequestHeaders.Authorization;
        var (stranger, _) = await server.SignInAsync();

        Assert.Equal(HttpStatusCode.OK, (await deviceA.PutAsJsonAsync("/v1/saves/Tovarix", Save("A", 100))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await deviceB.PutAsJsonAsync("/v1/saves/Tovarix", Save("B", 500))).StatusCode);
        // 160 beats this device's own earlier 100 but not the stored 500, so the comparison is
        // with the stored game, whichever device wrote it.
        var older = await deviceA.PutAsJsonAsync("/v1/saves/Tovarix", Save("A again", 160));
        Assert.Equal(HttpStatusCode.Conflict, older.StatusCode);
        // The refusal carries the details of the game that won, so the client learns of the 500
        // seconds without a second request.
        Assert.Equal(500, (await older.Content.ReadFromJsonAsync<SaveWriteResult>())?.Stored?.PlayedSeconds);

        var list = await deviceA.GetFromJsonAsync<List<SavedGameInfo>>("/v1/saves");
        var only = Assert.Single(list!);
        Assert.Equal(("Tovarix", 500L), (only.Name, only.PlayedSeconds));
        var game = await deviceA.GetFromJsonAsync<SavedGame>("/v1/saves/Tovarix");
        Assert.Equal("B", Encoding.UTF8.GetString(game!.Data));

        // The stranger gets 404 for a save that exists, which doesn't reveal that another player
        // has one by that name. Both calls must come before deviceB's delete, whose 204 then shows
        // that the save was still there.
        Assert.Equal(HttpStatusCode.NotFound, (await stranger.GetAsync("/v1/saves/Tovarix")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await stranger.DeleteAsync("/v1/saves/Tovarix")).StatusCode);
        Assert.Empty((await stranger.GetFromJsonAsync<List<SavedGameInfo>>("/v1/saves"))!);

        Assert.Equal(HttpStatusCode.NoContent, (await deviceB.DeleteAsync("/v1/saves/Tovarix")).StatusCode);
        Assert.Empty((await deviceA.GetFromJsonAsync<List<SavedGameInfo>>("/v1/saves"))!);
        Assert.Equal(player.Name, (await deviceA.GetFromJsonAsync<PlayerResponse>("/v1/me"))?.Name);
    }

    /// <summary>
    /// The cases cover no header, an unknown bearer token and another scheme. The achievement "spy"
    /// is a valid id, so its 401 can come only from the missing token.
    /// </summary>
    [Theory]
    [InlineData("GET", "/v1/saves", null)]
    [InlineData("GET", "/v1/me", null)]
    [InlineData("GET", "/v1/config", null)]
    [InlineData("GET", "/v1/saves", "Bearer not-a-token")]
    [InlineData("GET", "/v1/achievements", "Basic dXNlcjpwYXNz")]
    [InlineData("POST", "/v1/achievements/spy", null)]
    public async Task EveryRequestButSignInNeedsAKnownToken(string method, string path, string? authorization)
    {
        await using var server = await TestServer.StartAsync();
        using var client = server.Anonymous();
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // Adds the header text as it stands, without the client's own format check, so that the
        // server is what judges it.
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.SendAsync(request)).StatusCode);
    }

    [Fact]
    public async Task OversizedBodiesAndInvalidNamesScoresAndIdsAreRefused()
    {
        await using var server = await TestServer.StartAsync();
        var (client, _) = await server.SignInAsync();

        // One mebibyte of zero bytes is not JSON either, so 413 instead of 400 shows that the size
        // is what gets it refused.
        var huge = new ByteArrayContent(new byte[1024 * 1024]);
        huge.Headers.ContentType = new("application/json");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await client.PutAsync("/v1/saves/Tovarix", huge)).StatusCode);
        // One byte over 64 KiB. In Base64, 65,537 and 65,536 bytes both take 87,384 characters, so
        // this body is as long as the accepted one below and only the decoded length tells them
        // apart.
        var overLimit = new SaveWriteRequest(new byte[64 * 1024 + 1], 1, "");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await client.PutAsJsonAsync("/v1/saves/Tovarix", overLimit)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.PutAsJsonAsync("/v1/saves/Tovarix", overLimit with { Data = new byte[64 * 1024] })).StatusCode);
        // A save with 1 second is already stored, so -1 would lose to it as a conflict; 400 shows
        // that the value itself is refused first.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PutAsJsonAsync("/v1/saves/Tovarix", Save("x", -1))).StatusCode);

        // Each request from here on has one bad value, so a 400 points to that value: an unknown
        // board, a negative score, an unknown achievement, a name of 25 characters, a name of
        // spaces.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsJsonAsync("/v1/leaderboards/made-up/scores", new ScoreRequest(5))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsJsonAsync("/v1/leaderboards/time/scores", new ScoreRequest(-5))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync("/v1/leaderboards/made-up")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync("/v1/achievements/made-up", null)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PutAsJsonAsync("/v1/me/name", new RenameRequest(new string('x', 25)))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PutAsJsonAsync("/v1/me/name", new RenameRequest("  "))).StatusCode);
    }

    [Fact]
    public async Task ScoresAchievementsNamesAndConfigurationComeBackToThePlayer()
    {
        await using var server = await TestServer.StartAsync();
        var (first, _) = await server.SignInAsync();
        var (second, _) = await server.SignInAsync();
        // The spaces around the name are there to be trimmed: the board below must show "Ivan".
        Assert.Equal(HttpStatusCode.OK, (await second.PutAsJsonAsync("/v1/me/name", new RenameRequest(" Ivan "))).StatusCode);
        await first.PostAsJsonAsync("/v1/leaderboards/clicker/scores", new ScoreRequest(900));
        await second.PostAsJsonAsync("/v1/leaderboards/clicker/scores", new ScoreRequest(40));
        Assert.Equal(HttpStatusCode.NoContent, (await second.PostAsync("/v1/achievements/spy", null)).StatusCode);

        var board = await second.GetFromJsonAsync<LeaderboardResponse>("/v1/leaderboards/clicker?top=10");
        // The second player asks, so only the row with 40 is marked as the player's own. The same
        // board read by the first player would mark the row with 900.
        Assert.Equal([(1L, 900L, false), (2L, 40L, true)], board!.Top.Select(r => (r.Rank, r.Score, r.IsPlayer)));
        Assert.Equal(new LeaderboardRow(2, "Ivan", 40, true), board.Player);
        Assert.Equal(["spy"], (await second.GetFromJsonAsync<List<UnlockedAchievement>>("/v1/achievements"))!.Select(a => a.Id));
        // The first player unlocked nothing, so an empty list shows that the second player's "spy"
        // stays with its owner.
        Assert.Empty((await first.GetFromJsonAsync<List<UnlockedAchievement>>("/v1/achievements"))!);
        Assert.Empty((await first.GetFromJsonAsync<Dictionary<string, string>>("/v1/config"))!);
    }

    [Fact]
    public async Task NeitherTokensNorSavedGamesReachTheLogEvenAtItsMostDetailed()
    {
        var logs = new CapturedLogs();
        await using var server = await TestServer.StartAsync(host: builder =>
        {
            // A filter rule that matches a category wins over the minimum level, so the
            // framework's "Microsoft" categories get a Trace rule of their own.
            builder.Logging.SetMinimumLevel(LogLevel.Trace);
            builder.Logging.AddFilter("Microsoft", LogLevel.Trace);
            builder.Logging.AddProvider(logs);
        });
        var (client, player) = await server.SignInAsync();
        const string secret = "Balance=31415926&Clicked=27182818";

        await client.PutAsJsonAsync("/v1/saves/Tovarix", Save(secret, 10));
        await client.GetAsync("/v1/saves/Tovarix");
        // The JSON is cut off and has a number where Base64 text belongs, so whatever is logged
        // when a body can't be read is captured too.
        await client.PutAsync("/v1/saves/Tovarix", new StringContent("{\"data\": 5", Encoding.UTF8, "application/json"));

        // With no captured lines the check below would pass without proving anything.
        Assert.NotEmpty(logs.Lines);
        // Bytes travel through JSON as Base64, so a logged body would show this form and not the
        // plain text. The bare number in the check also catches a log line that holds just a part
        // of the save.
        var encoded = Convert.ToBase64String(Encoding.UTF8.GetBytes(secret));
        Assert.DoesNotContain(logs.Lines, line => line.Contains(player.Token) || line.Contains(secret) || line.Contains(encoded)
            || line.Contains("31415926"));
    }

    [Fact]
    public async Task APlayerPastTheRateLimitGets429WhileAnotherPlayerGoesOn()
    {
        await using var server = await TestServer.StartAsync(options => options.RateLimit = 3);
        var (busy, _) = await server.SignInAsync();
        var (other, _) = await server.SignInAsync();
        var codes = new List<HttpStatusCode>();
        // Each request is awaited before the next, so the codes come in order: three within the
        // limit, then two refused. Signing in used up none of the three.
        for (var i = 0; i < 5; i++) codes.Add((await busy.GetAsync("/v1/me")).StatusCode);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);
        // Both clients call from the same loopback address, so this 200 shows that the limit
        // counts by player.
        Assert.Equal(HttpStatusCode.OK, (await other.GetAsync("/v1/me")).StatusCode);
    }

    /// <summary>
    /// Each limit gets a server of its own, so the sign-ins counted in the first half can't use up
    /// the requests allowed in the second.
    /// </summary>
    [Fact]
    public async Task OneAddressIsLimitedInSignInsAndInRequests()
    {
        await using (var server = await TestServer.StartAsync(options => options.SignInLimit = 2))
        {
            using var client = server.Anonymous();
            var codes = new List<HttpStatusCode>();
            for (var i = 0; i < 3; i++) codes.Add((await client.PostAsync("/v1/players", null)).StatusCode);
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);
        }
        await using (var server = await TestServer.StartAsync(options => options.AddressRateLimit = 2))
        {
            using var client = server.Anonymous();
            var codes = new List<HttpStatusCode>();
            // The first two requests fail for want of a token yet still count, so the third gets
            // 429 instead of another 401.
            for (var i = 0; i < 3; i++) codes.Add((await client.GetAsync("/v1/me")).StatusCode);
            Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests], codes);
        }
    }
}
