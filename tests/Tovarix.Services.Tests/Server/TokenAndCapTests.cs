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
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task ATokenUnusedForTheExpiryTimeStopsWorking()
    {
        var time = new ManualTime(Noon);
        await using var server = await TestServer.StartAsync(options => options.TokenExpiryDays = 30,
            builder => builder.Services.AddSingleton<TimeProvider>(time));
        var (client, _) = await server.SignInAsync();
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/v1/me")).StatusCode);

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
        await client.PutAsJsonAsync("/v1/saves/Tovarix", new SaveWriteRequest([1, 2, 3], 10, ""));

        var response = await client.PostAsync("/v1/me/token", null);
        var token = (await response.Content.ReadFromJsonAsync<TokenResponse>())!.Token;

        Assert.NotEqual(player.Token, token);
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync("/v1/me")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.PostAsync("/v1/me/token", null)).StatusCode);
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        Assert.Equal(player.PlayerId, (await client.GetFromJsonAsync<PlayerResponse>("/v1/me"))!.PlayerId);
        Assert.Equal([1, 2, 3], (await client.GetFromJsonAsync<Tovarix.Services.Storage.SavedGame>("/v1/saves/Tovarix"))!.Data);
    }

    [SkippableTheory]
    [InlineData("SQLite")]
    [InlineData("PostgreSQL")]
    public async Task FiftyParallelSavesOfNewNamesKeepExactlyTwenty(string storage)
    {
        await using ITestDatabase database = storage == "SQLite" ? new SqliteTestDatabase() : await PostgresTestDatabase.CreateAsync();
        await using var server = await TestServer.StartAsync(options => options.Database = database.Setting);
        var (client, _) = await server.SignInAsync();

        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(i =>
            client.PutAsJsonAsync($"/v1/saves/game-{i}", new SaveWriteRequest([(byte)i], i, ""))));

        Assert.Equal(20, answers.Count(a => a.StatusCode == HttpStatusCode.OK));
        Assert.Equal(30, answers.Count(a => a.StatusCode == HttpStatusCode.Conflict));
        Assert.Equal(20, (await client.GetFromJsonAsync<List<Tovarix.Services.Storage.SavedGameInfo>>("/v1/saves"))!.Count);
    }

    [Fact]
    public async Task TheDocumentedHttpsCommandServesWithTheGivenCertificate()
    {
        using var folder = new TempFolder();
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=tovarix-test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        File.WriteAllText(folder.File("cert.pem"), certificate.ExportCertificatePem());
        File.WriteAllText(folder.File("key.pem"), key.ExportPkcs8PrivateKeyPem());
        string[] args =
        [
            "--urls", "https://127.0.0.1:0", "--database", folder.File("services.db"), "--promotion-list", folder.File("list.json"),
            "--Kestrel:Certificates:Default:Path", folder.File("cert.pem"), "--Kestrel:Certificates:Default:KeyPath", folder.File("key.pem"),
        ];

        Assert.Null(ServicesCommandLine.Answer(args, TextWriter.Null, TextWriter.Null));
        await using var app = await ServicesServer.CreateAsync(args);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        using var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == certificate.Thumbprint,
        };
        using var client = new HttpClient(handler) { BaseAddress = new Uri(address), Timeout = TimeSpan.FromMinutes(1) };

        Assert.StartsWith("https://", address);
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("/v1/players", null)).StatusCode);
        await app.StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}
