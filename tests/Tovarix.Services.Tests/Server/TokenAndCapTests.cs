/*
 * Checks over HTTP how tokens expire, are replaced and are refused, how many saves a player can
 * keep, and that the server runs with a certificate from its command line. Expiry tests register a
 * ManualTime as the server's TimeProvider and move it by hand, so days pass without waiting. Tests
 * that run on both SQLite and PostgreSQL create the database first and point the server at it, so
 * it is disposed after the server. The HTTPS test builds the server without TestServer and does
 * its own cleanup.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Tovarix.Services.Contract;
using Tovarix.Services.Tests.Storage;

namespace Tovarix.Services.Tests.Server;

/// <summary>Tokens that expire and are replaced, the saves cap under parallel writes, and the server over HTTPS.</summary>
public sealed class TokenAndCapTests
{
    /// <summary>
    /// The moment at which the tests' clocks start; later times are written as days added to it.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task ATokenUnusedForTheExpiryTimeStopsWorking()
    {
        var time = new ManualTime(Noon);
        await using var server = await TestServer.StartAsync(options => options.TokenExpiryDays = 30,
            builder => builder.Services.AddSingleton<TimeProvider>(time));
        var (client, _) = await server.SignInAsync();
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/v1/me")).StatusCode);

        // Day 29 is within the 30 days and counts as a use. Day 60 is then 31 days after that last
        // use, so the token has expired even when counted from there.
        time.Now = Noon.AddDays(29);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/v1/me")).StatusCode);
        time.Now = Noon.AddDays(29 + 31);
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync("/v1/me")).StatusCode);
    }

    [Fact]
    public async Task APlayerReplacesTheirTokenAndTheOldOneStopsWorkingAtOnce()
    {
        await using var server = await TestServer.StartAsync();
        var (client, player) = await server.SignInAsync();
        // Saved under the old token and read back under the new one at the end, to show that the
        // player keeps their games.
        await client.PutAsJsonAsync("/v1/saves/Tovarix", new SaveWriteRequest([1, 2, 3], 10, ""));

        var response = await client.PostAsync("/v1/me/token", null);
        var token = (await response.Content.ReadFromJsonAsync<TokenResponse>())!.Token;

        Assert.NotEqual(player.Token, token);
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync("/v1/me")).StatusCode);
        // The replaced token can't be used to get yet another one either.
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.PostAsync("/v1/me/token", null)).StatusCode);
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        Assert.Equal(player.PlayerId, (await client.GetFromJsonAsync<PlayerResponse>("/v1/me"))!.PlayerId);
        Assert.Equal([1, 2, 3], (await client.GetFromJsonAsync<Tovarix.Services.Storage.SavedGame>("/v1/saves/Tovarix"))!.Data);
    }

    // The reads that check their token in the same call as their read: a token that fails is refused as every
    // other call refuses it, at once, and nothing of the read comes back with the refusal.
    [SkippableTheory]
    [InlineData("SQLite")]
    [InlineData("PostgreSQL")]
    public async Task ReadsCheckingTheirOwnTokenRefuseAFailedOneAtOnceAndAsEveryOtherCall(string storage)
    {
        // This setting replaces the SQLite file that StartAsync makes by default, because the
        // options callback runs after that default is set.
        await using ITestDatabase database = storage == "SQLite" ? new SqliteTestDatabase() : await PostgresTestDatabase.CreateAsync();
        var time = new ManualTime(Noon);
        await using var server = await TestServer.StartAsync(options =>
        {
            options.Database = database.Setting;
            options.TokenExpiryDays = 30;
        }, builder => builder.Services.AddSingleton<TimeProvider>(time));
        // The cast gives the test the SQL class on which it revokes a token and deletes a player,
        // in the very repository the server uses.
        var repository = (Tovarix.Services.Storage.SqlServicesRepository)server.Repository;
        var players = new List<(HttpClient Client, SignInResponse Player)>();
        // Player 0 reads with a good token, 1 has the token revoked, 2 is deleted and 3 stays
        // valid until the clock moves. Scores run from 100 to 400, which puts player 0 at rank 4.
        for (var i = 0; i < 4; i++)
        {
            var (client, player) = await server.SignInAsync();
            await client.PutAsJsonAsync("/v1/saves/Tovarix", new SaveWriteRequest([(byte)i], 10, "save " + i));
            await client.PostAsJsonAsync("/v1/leaderboards/clicker/scores", new ScoreRequest(100 * (i + 1)));
            players.Add((client, player));
        }
        string[] reads = ["/v1/saves", "/v1/leaderboards/clicker?top=10&around=2"];

        // Folds an answer into one string to compare. A 401 keeps its challenge header and whole
        // body, so any data sent along with the refusal would break the match; a 200 drops its
        // body and becomes "200 ".
        async Task<string> AnswerAsync(HttpClient client, string path)
        {
            var response = await client.GetAsync(path);
            var body = await response.Content.ReadAsStringAsync();
            return response.StatusCode == HttpStatusCode.Unauthorized
                ? $"401 {response.Headers.WwwAuthenticate} {body}"
                : $"{(int)response.StatusCode} {(response.StatusCode == HttpStatusCode.OK ? "" : body)}";
        }

        const string Refused = "401 Bearer {\"error\":\"Sign in first.\"}";
        var (first, firstPlayer) = players[0];
        Assert.Equal(["save 0"], (await first.GetFromJsonAsync<List<Tovarix.Services.Storage.SavedGameInfo>>(reads[0]))!.Select(g => g.Description));
        var board = (await first.GetFromJsonAsync<LeaderboardResponse>(reads[1]))!;
        Assert.Equal((4L, 100L, firstPlayer.Name), (board.Player!.Rank, board.Player.Score, board.Player.Name));
        Assert.Equal([400L, 300L, 200L, 100L], board.Top.Select(r => r.Score));

        // Values the board refuses: told to a signed-in player, but a bad token is told first.
        Assert.StartsWith("400 ", await AnswerAsync(first, "/v1/leaderboards/no-such-board"));
        Assert.StartsWith("400 ", await AnswerAsync(first, "/v1/leaderboards/clicker?top=0"));
        var stranger = server.Anonymous();
        stranger.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", "not-a-token");
        // The unknown board would give a signed-in player 400, so getting the refusal here shows
        // that the token is judged before the board's name.
        foreach (var path in reads.Append("/v1/leaderboards/no-such-board"))
        {
            Assert.Equal(Refused, await AnswerAsync(server.Anonymous(), path));
            Assert.Equal(Refused, await AnswerAsync(stranger, path));
        }

        // A revoked token and a deleted player, at once; then every token past its expiry.
        Assert.True(await repository.RevokeTokenAsync(players[1].Player.PlayerId));
        // The clock still stands at noon, so the refusals below come from the revoking and the
        // deletion, not from expiry. Player 3's 200 shows that other tokens are left alone.
        await repository.DeletePlayerForTestsAsync(players[2].Player.PlayerId);
        foreach (var path in reads)
        {
            Assert.Equal(Refused, await AnswerAsync(players[1].Client, path));
            Assert.Equal(Refused, await AnswerAsync(players[2].Client, path));
            Assert.Equal("200 ", await AnswerAsync(players[3].Client, path));
        }
        // Player 3's last request was at noon on day 0, so 31 days later the 30 are over.
        time.Now = Noon.AddDays(31);
        foreach (var path in reads) Assert.Equal(Refused, await AnswerAsync(players[3].Client, path));
    }

    [SkippableTheory]
    [InlineData("SQLite")]
    [InlineData("PostgreSQL")]
    public async Task FiftyParallelSavesOfNewNamesKeepExactlyTwenty(string storage)
    {
        await using ITestDatabase database = storage == "SQLite" ? new SqliteTestDatabase() : await PostgresTestDatabase.CreateAsync();
        await using var server = await TestServer.StartAsync(options => options.Database = database.Setting);
        var (client, _) = await server.SignInAsync();

        // The requests are started together without waiting for one another, so many can find the
        // player below the cap at the same moment.
        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(i =>
            client.PutAsJsonAsync($"/v1/saves/game-{i}", new SaveWriteRequest([(byte)i], i, ""))));

        Assert.Equal(20, answers.Count(a => a.StatusCode == HttpStatusCode.OK));
        // A conflict can also mean a shorter game than the stored one, but the 50 names all
        // differ, so here it can come only from the cap.
        Assert.Equal(30, answers.Count(a => a.StatusCode == HttpStatusCode.Conflict));
        // Counts what was stored, since the answers alone wouldn't show a save that was refused
        // and yet written.
        Assert.Equal(20, (await client.GetFromJsonAsync<List<Tovarix.Services.Storage.SavedGameInfo>>("/v1/saves"))!.Count);
    }

    [Fact]
    public async Task TheDocumentedHttpsCommandServesWithTheGivenCertificate()
    {
        // Declared first and so disposed last, after the app whose database and certificate files
        // lie in it.
        using var folder = new TempFolder();
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=tovarix-test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Valid from a day ago until a day ahead, so a small clock difference doesn't matter.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The certificate's PEM holds no private key, so the key goes into a second file and is
        // passed as KeyPath.
        File.WriteAllText(folder.File("cert.pem"), certificate.ExportCertificatePem());
        File.WriteAllText(folder.File("key.pem"), key.ExportPkcs8PrivateKeyPem());
        string[] args =
        [
            "--urls", "https://127.0.0.1:0", "--database", folder.File("services.db"), "--promotion-list", folder.File("list.json"),
            "--Kestrel:Certificates:Default:Path", folder.File("cert.pem"), "--Kestrel:Certificates:Default:KeyPath", folder.File("key.pem"),
        ];

        // The command line must have no answer of its own to these arguments, Kestrel's settings
        // included, before the same array starts the server.
        Assert.Null(ServicesCommandLine.Answer(args, TextWriter.Null, TextWriter.Null));
        await using var app = await ServicesServer.CreateAsync(args);
        await app.StartAsync();
        // Port 0 lets the system choose, so the real address is known only once the server has
        // started.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        // A self-signed certificate fails the default check. Accepting just this thumbprint lets
        // the client connect and also proves that the server presents the given certificate; a
        // missing one compares as null and is refused.
        using var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == certificate.Thumbprint,
        };
        using var client = new HttpClient(handler) { BaseAddress = new Uri(address), Timeout = TimeSpan.FromMinutes(1) };

        Assert.StartsWith("https://", address);
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("/v1/players", null)).StatusCode);
        await app.StopAsync();
        // Pooled SQLite connections keep the database file open, which on Windows stops the folder
        // from being deleted. The pools are cleared after the server stops, so that it doesn't
        // open new ones.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}
