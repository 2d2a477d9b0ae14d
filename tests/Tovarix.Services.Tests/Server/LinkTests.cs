/*
 * Follows one player across computers: a signed-in client issues a short code, another claims it
 * without a token, and both then share the player's saves under tokens of their own. LinkTests
 * holds the scenarios, and LinkServer runs the application on a free loopback port with a clock
 * that moves only when a test sets it. Clients come from LinkServer.Client, which can also choose
 * the address they connect from, since limits on guessing count by address. A server disposes its
 * clients and, if it created the database itself, that too; tests that restart on existing data
 * keep hold of the database.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tovarix.Services.Contract;
using Tovarix.Services.Players;
using Tovarix.Services.Storage;
using Tovarix.Services.Tests.Storage;

namespace Tovarix.Services.Tests.Server;

/// <summary>One player on several computers, end to end over real HTTP, on SQLite and on PostgreSQL.</summary>
public sealed class LinkTests
{
    /// <summary>
    /// The alphabet is pasted into a character class, so it must hold no character with a special
    /// meaning there. A code is 9 characters long with its dash.
    /// </summary>
    private static readonly Regex CodeShape = new($"^[{LinkServices.Alphabet}]{{4}}-[{LinkServices.Alphabet}]{{4}}$");

    /// <summary>
    /// Each name reaches LinkServer.CreateDatabaseAsync as kind, where anything but "postgres"
    /// gives SQLite.
    /// </summary>
    public static TheoryData<string> Databases => new() { "sqlite", "postgres" };

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task ACodeLinksASecondComputerOnceAndUnlinkingRevokesItsTokenAtOnce(string kind)
    {
        await using var server = await LinkServer.StartAsync(kind);
        var (a, player) = await server.SignInAsync();
        Assert.Equal(HttpStatusCode.NoContent, (await a.PutAsJsonAsync("/v1/me/computer", new ComputerNameRequest("Kitchen"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await a.PutAsJsonAsync("/v1/saves/Tovarix", Save("A", 100))).StatusCode);

        var code = await server.IssueAsync(a);
        Assert.Matches(CodeShape, code.Code);
        Assert.Equal(server.Time.GetUtcNow() + LinkServices.CodeLifetime, code.Expires);

        server.Time.Now += TimeSpan.FromSeconds(30);
        // Typed without the dash and in lower case, as a player might.
        var claim = await server.ClaimAsync(code.Code.Replace("-", "").ToLowerInvariant(), "Attic");
        Assert.Equal(HttpStatusCode.OK, claim.StatusCode);
        var linked = (await claim.Content.ReadFromJsonAsync<SignInResponse>())!;
        Assert.Equal(player.PlayerId, linked.PlayerId);
        // The second computer gets a token of its own for the same player, which is what lets one
        // be revoked without the other.
        Assert.NotEqual(player.Token, linked.Token);
        var b = server.Client(linked.Token);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.ClaimAsync(code.Code, "Cellar")).StatusCode);

        // Two computers write the one game: the longest played time still wins.
        Assert.Equal("A", Encoding.UTF8.GetString((await b.GetFromJsonAsync<SavedGame>("/v1/saves/Tovarix"))!.Data));
        Assert.Equal(HttpStatusCode.OK, (await b.PutAsJsonAsync("/v1/saves/Tovarix", Save("B", 500))).StatusCode);
        // 300 is more than this computer's own last save of 100 but less than the 500 the other
        // one stored, so the comparison is with the game's stored save, whoever wrote it.
        Assert.Equal(HttpStatusCode.Conflict, (await a.PutAsJsonAsync("/v1/saves/Tovarix", Save("A again", 300))).StatusCode);
        Assert.Equal("B", Encoding.UTF8.GetString((await a.GetFromJsonAsync<SavedGame>("/v1/saves/Tovarix"))!.Data));

        // The second computer was linked at 12:00:30 and makes this request at 12:03:30, so its
        // first and last sighting must differ.
        server.Time.Now += TimeSpan.FromMinutes(3);
        await b.GetAsync("/v1/me");
        var computers = (await a.GetFromJsonAsync<List<ComputerResponse>>("/v1/computers"))!;
        // Current marks the computer whose token asks, so the list is fetched with the first
        // computer's client.
        Assert.Equal([("Kitchen", true), ("Attic", false)], computers.Select(c => (c.Name, c.Current)));
        Assert.Equal(server.Time.GetUtcNow(), computers[1].LastSeen);
        Assert.True(computers[1].FirstSeen < computers[1].LastSeen);

        // Replacing a token replaces that computer's alone.
        var replaced = await b.PostAsync("/v1/me/token", null);
        Assert.Equal(HttpStatusCode.OK, replaced.StatusCode);
        using var bAgain = server.Client((await replaced.Content.ReadFromJsonAsync<TokenResponse>())!.Token);
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.GetAsync("/v1/me")).StatusCode);
        Assert.Equal(player.PlayerId, (await bAgain.GetFromJsonAsync<PlayerResponse>("/v1/me"))!.PlayerId);
        Assert.Equal(HttpStatusCode.OK, (await a.GetAsync("/v1/me")).StatusCode);
        // From here b carries the new token, so the 401 after the removal below comes from the
        // removal and not from the replacement.
        b = bAgain;

        var (stranger, _) = await server.SignInAsync();
        // Another player's computer is answered like one that does not exist, so the reply does
        // not tell a stranger that the id is in use.
        Assert.Equal(HttpStatusCode.NotFound, (await stranger.DeleteAsync("/v1/computers/" + computers[1].Id)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await a.DeleteAsync("/v1/computers/no-such-computer")).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await a.DeleteAsync("/v1/computers/" + computers[1].Id)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.GetAsync("/v1/saves")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await a.GetAsync("/v1/saves")).StatusCode);
        Assert.Single((await a.GetFromJsonAsync<List<ComputerResponse>>("/v1/computers"))!);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task ACodeExpiresAfterTenMinutesAndANewCodeReplacesTheOld(string kind)
    {
        await using var server = await LinkServer.StartAsync(kind);
        var (a, _) = await server.SignInAsync();

        var replaced = await server.IssueAsync(a);
        var late = await server.IssueAsync(a);
        // The claims in this test come from different addresses, so a refusal here cannot add to
        // the failures counted against a later claim.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.ClaimAsync(replaced.Code, "B", "127.0.0.2")).StatusCode);
        // The end is exclusive: exactly one lifetime after the issue the code is dead, while a
        // second earlier, as tried below, it still works.
        server.Time.Now += LinkServices.CodeLifetime;
        Assert.Equal(HttpStatusCode.BadRequest, (await server.ClaimAsync(late.Code, "B", "127.0.0.3")).StatusCode);

        var inTime = await server.IssueAsync(a);
        server.Time.Now += LinkServices.CodeLifetime - TimeSpan.FromSeconds(1);
        Assert.Equal(HttpStatusCode.OK, (await server.ClaimAsync(inTime.Code, "B", "127.0.0.4")).StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task GuessingIsLimitedPerAddressAndPerCodeAndNoCodeReachesTheLog(string kind)
    {
        var logs = new CapturedLogs();
        await using var server = await LinkServer.StartAsync(kind, logs);
        var (a, _) = await server.SignInAsync();
        var code = (await server.IssueAsync(a)).Code;

        // One address: five wrong codes, then even the right one is turned away until the window has passed.
        for (var i = 0; i < LinkClaimGuard.MaxFailures; i++)
            Assert.Equal(HttpStatusCode.BadRequest, (await server.ClaimAsync(WrongCode(i), "guess", "127.0.0.2")).StatusCode);
        // The status tells the cases apart: 400 means that the code was judged and found wrong,
        // 429 that the address was turned away. The next claim succeeds from another address, so
        // this one did not use the code up.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.ClaimAsync(code, "guess", "127.0.0.2")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.ClaimAsync(code, "right", "127.0.0.3")).StatusCode);
        server.Time.Now += LinkClaimGuard.Window;
        // A 400 instead of 429 shows that the address is heard again once the window has passed.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.ClaimAsync(WrongCode(0), "guess", "127.0.0.2")).StatusCode);

        // One code: five wrong endings from five addresses kill it, so the right ending no longer works.
        var target = (await server.IssueAsync(a)).Code;
        for (var i = 0; i < LinkServices.MaxCodeFailures; i++)
        {
            // Keeps the first group and its dash, 5 characters, and swaps the ending, so the guess
            // counts against this code. For a target ABCD-EFGH the guess is ABCD- followed by one
            // letter of the alphabet and XYZ.
            var wrong = target[..5] + WrongCode(i)[5..];
            // Wrong endings finish in Z and this substitute in Y, so it cannot equal a target that
            // matched one of them.
            if (wrong == target) wrong = target[..5] + "ZZZY";
            // A new address for every guess keeps the limit per address out of play, so only the
            // one per code can act.
            Assert.Equal(HttpStatusCode.BadRequest, (await server.ClaimAsync(wrong, "guess", $"127.0.1.{i + 1}")).StatusCode);
        }
        // This address has no failures yet, so the refusal of the right code must come from the
        // code itself.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.ClaimAsync(target, "right", "127.0.2.1")).StatusCode);

        var lines = string.Join("\n", logs.Lines);
        // Proves that the log was captured and covers the claims; without it the checks below
        // would also pass on an empty log.
        Assert.Contains("127.0.0.2", lines);
        foreach (var c in new[] { code, target })
        {
            Assert.DoesNotContain(c, lines);
            Assert.DoesNotContain(c.Replace("-", ""), lines);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public async Task TheServerTellsItsIdentityToAnyoneAndKeepsItAcrossRestarts(string kind)
    {
        // The test owns the database and hands it to both servers, so disposing the first leaves
        // the data for the second.
        await using var database = await LinkServer.CreateDatabaseAsync(kind);
        string first;
        await using (var server = await LinkServer.StartAsync(database))
        {
            var info = (await server.Client(null).GetFromJsonAsync<ServerInfoResponse>("/v1/info"))!;
            Assert.Matches("^[A-Za-z0-9_-]{16}$", info.ServerId);
            Assert.False(string.IsNullOrWhiteSpace(info.Version));
            first = info.ServerId;
        }
        await using (var again = await LinkServer.StartAsync(database))
            Assert.Equal(first, (await again.Client(null).GetFromJsonAsync<ServerInfoResponse>("/v1/info"))!.ServerId);
    }

    [Fact]
    public async Task APlayerOfAnOlderDatabaseKeepsTheirTokenAsTheirFirstComputer()
    {
        await using var database = new SqliteTestDatabase();
        await using (var connection = new SqliteConnection("Data Source=" + database.Setting))
        {
            await connection.OpenAsync();
            // Builds the schema as it stood after the first two migration steps, with {blob}
            // filled in for SQLite. The version row of 2 tells the starting server to go on from
            // there.
            var statements = SchemaMigrations.Steps.Take(2).SelectMany(s => s).Select(s => s.Replace("{blob}", "BLOB"))
                .Concat([
                    "CREATE TABLE schema_version (version INTEGER NOT NULL)", "INSERT INTO schema_version (version) VALUES (2)",
                    $"INSERT INTO players (id, token_hash, name, created_ms) VALUES ('old', '{PlayerTokens.Hash("old-token")}', 'Comrade 1917', 1)",
                ]);
            foreach (var sql in statements)
            {
                await using var command = connection.CreateCommand();
                command.CommandText = sql;
                await command.ExecuteNonQueryAsync();
            }
        }
        // Closes the pooled connection, which would otherwise keep the file open while the server
        // migrates it.
        SqliteConnection.ClearAllPools();

        await using var server = await LinkServer.StartAsync(database);
        using var old = server.Client("old-token");
        Assert.Equal("Comrade 1917", (await old.GetFromJsonAsync<PlayerResponse>("/v1/me"))!.Name);
        // The old schema knew the token only as the player's own, so finding exactly one computer
        // shows that the migration made it from that token.
        var computer = Assert.Single((await old.GetFromJsonAsync<List<ComputerResponse>>("/v1/computers"))!);
        Assert.True(computer.Current);
        Assert.Equal(HttpStatusCode.OK, (await old.PostAsync("/v1/links", null)).StatusCode);
    }

    /// <summary>
    /// The text is stored as UTF-8 bytes, so a test can read back which computer's save won.
    /// </summary>
    private static SaveWriteRequest Save(string text, long played) => new(Encoding.UTF8.GetBytes(text), played, "Saved game");

    /// <summary>A well-formed code that was never issued (its first group starts with a letter no issued code here shares by chance only).</summary>
    private static string WrongCode(int i) => "WRNG-" + LinkServices.Alphabet[i] + "XYZ";
}

/// <summary>
/// The real server on 127.0.0.1 with a clock the test moves; clients may come from other loopback addresses
/// (127.0.0.2 …), each a network address of its own to the server.
/// </summary>
public sealed class LinkServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Null when the caller keeps the database; DisposeAsync then leaves it alone.
    /// </summary>
    private readonly ITestDatabase? _owned;
    /// <summary>
    /// Every client handed out, so that tests need not dispose them. The list has no lock, so
    /// Client is to be called from one thread at a time.
    /// </summary>
    private readonly List<HttpClient> _clients = new();

    private readonly TempFolder _folder;

    private LinkServer(WebApplication app, ITestDatabase? owned, TempFolder folder, Uri address, ManualTime time)
    {
        _folder = folder;
        _app = app;
        _owned = owned;
        Address = address;
        Time = time;
    }

    public Uri Address { get; }
    public ManualTime Time { get; }

    public static async Task<ITestDatabase> CreateDatabaseAsync(string kind) =>
        kind == "postgres" ? await PostgresTestDatabase.CreateAsync() : new SqliteTestDatabase();

    /// <summary>
    /// The caller gets no hold on the database made here, so the server must own it.
    /// </summary>
    public static async Task<LinkServer> StartAsync(string kind, CapturedLogs? logs = null) =>
        await StartAsync(await CreateDatabaseAsync(kind), logs, owned: true);

    public static async Task<LinkServer> StartAsync(ITestDatabase database, CapturedLogs? logs = null, bool owned = false)
    {
        var time = new ManualTime(new DateTimeOffset(2026, 12, 25, 12, 0, 0, TimeSpan.Zero));
        var folder = new TempFolder();
        // Port 0 lets the system choose a free port, so servers can run side by side.
        var app = await ServicesServer.CreateAsync(["--urls", "http://127.0.0.1:0"], options =>
        {
            options.Database = database.Setting;
            options.PromotionList = folder.File("promotion-list.json");
        }, builder =>
        {
            // Comes before the early return below, as the clock is needed with or without captured
            // logs.
            builder.Services.AddSingleton<TimeProvider>(time);
            if (logs is null) return;
            builder.Logging.SetMinimumLevel(LogLevel.Trace);
            // A category's own filter outranks the minimum level, so Microsoft categories need
            // this rule of their own to be logged in full.
            builder.Logging.AddFilter("Microsoft", LogLevel.Trace);
            builder.Logging.AddProvider(logs);
        });
        await app.StartAsync();
        // Read only after the start, when the feature holds the port really bound instead of 0.
        // Single fits the one URL given above.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new LinkServer(app, owned ? database : null, folder, new Uri(address), time);
    }

    /// <summary>A client sending <paramref name="token"/> (none when null) from the loopback address <paramref name="from"/>.</summary>
    public HttpClient Client(string? token, string from = "127.0.0.1")
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    // Binding before connecting sets the address the server sees as the sender;
                    // port 0 leaves the local port to the system. The machine must accept the
                    // chosen loopback address.
                    socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
                    await socket.ConnectAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, cancel);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    // The stream owns the socket only once it has been returned, so a failed bind
                    // or connect must release it here.
                    socket.Dispose();
                    throw;
                }
            },
        };
        var client = new HttpClient(handler) { BaseAddress = Address, Timeout = TimeSpan.FromMinutes(1) };
        if (token is not null) client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        _clients.Add(client);
        return client;
    }

    /// <summary>
    /// Creates a new player through an anonymous client and returns a second client that carries
    /// the player's token.
    /// </summary>
    public async Task<(HttpClient Client, SignInResponse Player)> SignInAsync()
    {
        var response = await Client(null).PostAsync("/v1/players", null);
        response.EnsureSuccessStatusCode();
        var player = (await response.Content.ReadFromJsonAsync<SignInResponse>())!;
        return (Client(player.Token), player);
    }

    public async Task<LinkCodeResponse> IssueAsync(HttpClient signedIn)
    {
        var response = await signedIn.PostAsync("/v1/links", null);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<LinkCodeResponse>())!;
    }

    /// <summary>
    /// Uses a fresh client without a token, since the code alone is the proof, and so a fresh
    /// connection from the given address. The status is left unchecked because most callers expect
    /// a refusal.
    /// </summary>
    public Task<HttpResponseMessage> ClaimAsync(string code, string computer, string from = "127.0.0.1") =>
        Client(null, from).PostAsJsonAsync("/v1/links/claim", new LinkClaimRequest(code, computer));

    /// <summary>
    /// The server must stop before the database and the folder go, as it uses both while it runs.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients) client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_owned is not null) await _owned.DisposeAsync();
        _folder.Dispose();
    }
}
