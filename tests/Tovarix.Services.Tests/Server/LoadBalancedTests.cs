/*
 * Runs two server processes on one PostgreSQL database behind haproxy and checks that clients see
 * one service, even while an instance dies. The test starts both instances, writes a haproxy
 * configuration with their addresses, and waits until answers come steadily through the proxy. It
 * then plays a small conflict scenario with one account on two clients, and after that a burst of
 * parallel saves during which the first instance is killed. What each player was last told is
 * saved is kept per player and compared at the end with what the surviving instance reads back.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using Tovarix.Services.Contract;
using Tovarix.Services.Storage;
using Tovarix.Services.Tests.Storage;

namespace Tovarix.Services.Tests.Server;

/// <summary>
/// Two instances, started together on one new PostgreSQL database, behind haproxy as an operator would run
/// them: two computers share a game through it, and one instance is killed in the middle of a burst.
/// </summary>
public sealed class LoadBalancedTests
{
    private const string Haproxy = "/usr/sbin/haproxy";

    [SkippableFact]
    public async Task TwoInstancesBehindHaproxyShareGamesAndLoseNoAcknowledgedSaveWhenOneIsKilled()
    {
        // Where PostgreSQL is required, a missing haproxy does not skip the test: it runs on and
        // fails when the program is started.
        Skip.If(!File.Exists(Haproxy) && !TestDatabases.PostgresRequired, "haproxy is not installed");
        await using var database = await PostgresTestDatabase.CreateAsync();
        using var folder = new TempFolder();
        // The limits lie far above what the test sends from one address (13 sign-ins and 720 saves
        // in the burst), so a refusal there does not come from rate limiting.
        string[] settings = ["--database", database.Setting, "--rate-limit", "100000", "--address-rate-limit", "100000",
            "--sign-in-limit", "1000", "--database-pool", "10", "--promotion-list", folder.File("promotion-list.json")];
        // Both start at the same moment, so they also prepare the empty database at the same time.
        var starts = await Task.WhenAll(ServerProcess.StartServicesAsync(settings), ServerProcess.StartServicesAsync(settings));
        await using var first = starts[0].Process;
        await using var second = starts[1].Process;

        var port = FreePort();
        // Each instance is checked every 200 ms and leaves the rotation after one failed check.
        // Until then, a request that meets a refused connection or an empty answer is tried again,
        // and redispatch lets the retry go to the other instance. The added line break is needed
        // because a raw string ends without one and haproxy wants its last line terminated.
        File.WriteAllText(folder.File("haproxy.cfg"), $"""
            global
                maxconn 500
            defaults
                mode http
                timeout connect 1s
                timeout client 20s
                timeout server 20s
                retries 3
                option redispatch 1
                retry-on conn-failure empty-response 502 503
            frontend services
                bind 127.0.0.1:{port}
                default_backend instances
            backend instances
                balance roundrobin
                option httpchk GET /readyz
                http-check expect status 200
                server first {starts[0].Address.Authority} check inter 200ms fall 1 rise 1
                server second {starts[1].Address.Authority} check inter 200ms fall 1 rise 1
            """ + "\n");
        // With -db haproxy stays in the foreground, so the process held here is the one that
        // serves and is killed on dispose.
        await using var haproxy = ServerProcess.Start(Haproxy, "-db", "-f", folder.File("haproxy.cfg"));
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(30) };
        await UntilReadyAsync(http, haproxy);

        await TwoComputersShareOneGameAsync(http);

        // The burst: every player writes longer and longer games; one instance dies once a third is through.
        var players = new List<HttpClient>();
        // Each player has an account of its own, so the parallel writes never compete for the same
        // saved game.
        for (var i = 0; i < 12; i++) players.Add(await SignInAsync(http.BaseAddress!));
        // The last playing time answered with OK, by player index. A player writes one save after
        // another, so its value only rises.
        var acknowledged = new ConcurrentDictionary<int, long>();
        var (answered, refused, afterKill) = (0, 0, 0);
        var killed = 0;
        const int writes = 60;
        await Task.WhenAll(players.Select((client, index) => Task.Run(async () =>
        {
            for (var seconds = 1L; seconds <= writes; seconds++)
            {
                // Counts attempts as they begin, not answers. With 12 players and 60 writes,
                // attempt 240 of 720 kills the first instance while the other players' requests
                // may be under way. Increment hands out each number once, so one task alone
                // reaches the kill.
                if (Interlocked.Increment(ref answered) == players.Count * writes / 3 && Interlocked.Exchange(ref killed, 1) == 0) first.Kill();
                try
                {
                    var answer = await client.PutAsJsonAsync("/v1/saves/Tovarix", new SaveWriteRequest([7], seconds, "Saved game"));
                    if (answer.StatusCode != HttpStatusCode.OK)
                    {
                        // A refused save is not repeated: the next round sends a longer game,
                        // which replaces it anyway.
                        Interlocked.Increment(ref refused);
                        continue;
                    }
                    acknowledged[index] = seconds;
                    if (Volatile.Read(ref killed) == 1) Interlocked.Increment(ref afterKill);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref refused);
                }
            }
        })));

        Assert.True(first.HasExited);
        // About 480 attempts follow the kill, and more than 360 saves must be answered with OK.
        // Some may fail during the switch, but the service has to carry on.
        Assert.True(afterKill > players.Count * writes / 2, $"{afterKill} saves answered after the kill, {refused} refused");
        for (var i = 0; i < players.Count; i++)
        {
            var stored = await players[i].GetFromJsonAsync<SavedGame>("/v1/saves/Tovarix");
            // More than the acknowledged time is allowed, because a save can be stored while its
            // answer is lost with the killed instance. Less would mean that an acknowledged save
            // had vanished. A player without a single acknowledged save fails here too, as the key
            // is missing.
            Assert.True(stored!.Info.PlayedSeconds >= acknowledged[i], $"player {i}: {stored.Info.PlayedSeconds} < {acknowledged[i]}");
        }
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/readyz")).StatusCode);
        Assert.False(second.HasExited, second.Output);
    }

    private static async Task TwoComputersShareOneGameAsync(HttpClient http)
    {
        // Both clients carry the same token and so act as one player. Round robin spreads their
        // requests over the instances, so each step must see what the other instance stored. A
        // time of 300 replaces 100, then 150 is answered with Conflict and the game of 300 stays.
        var home = await SignInAsync(http.BaseAddress!);
        using var work = new HttpClient { BaseAddress = http.BaseAddress };
        work.DefaultRequestHeaders.Authorization = home.DefaultRequestHeaders.Authorization;

        Assert.Equal(HttpStatusCode.OK, (await home.PutAsJsonAsync("/v1/saves/Tovarix", new SaveWriteRequest(Encoding.UTF8.GetBytes("home"), 100, "Saved game"))).StatusCode);
        Assert.Equal("home", Encoding.UTF8.GetString((await work.GetFromJsonAsync<SavedGame>("/v1/saves/Tovarix"))!.Data));
        Assert.Equal(HttpStatusCode.OK, (await work.PutAsJsonAsync("/v1/saves/Tovarix", new SaveWriteRequest(Encoding.UTF8.GetBytes("work"), 300, "Saved game"))).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await home.PutAsJsonAsync("/v1/saves/Tovarix", new SaveWriteRequest(Encoding.UTF8.GetBytes("old"), 150, "Saved game"))).StatusCode);
        Assert.Equal("work", Encoding.UTF8.GetString((await home.GetFromJsonAsync<SavedGame>("/v1/saves/Tovarix"))!.Data));
    }

    private static async Task<HttpClient> SignInAsync(Uri address)
    {
        // The 30 seconds are longer than haproxy's 20, so a slow instance shows up as an error
        // status from the proxy and not as a cancelled request, which the burst does not catch.
        var client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        var player = await (await client.PostAsync("/v1/players", null)).EnsureSuccessStatusCode().Content.ReadFromJsonAsync<SignInResponse>();
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", player!.Token);
        return client;
    }

    /// <summary>Waits, for at most half a minute, until haproxy has both instances up.</summary>
    private static async Task UntilReadyAsync(HttpClient http, ServerProcess haproxy)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        var up = 0;
        // Four OK answers in a row are needed, since round robin gives two of them to each
        // instance. Any other status or a failed connection sets the count back: OK, OK, 503
        // starts again from 0.
        while (up < 4)
        {
            // If haproxy has ended, for example because it could not bind its port, waiting is
            // pointless, and its output tells why.
            Assert.False(haproxy.HasExited, haproxy.Output);
            Assert.True(DateTime.UtcNow < deadline, "haproxy never answered: " + haproxy.Output);
            try
            {
                up = (await http.GetAsync("/readyz")).StatusCode == HttpStatusCode.OK ? up + 1 : 0;
            }
            catch (HttpRequestException)
            {
                up = 0;
            }
            if (up == 0) await Task.Delay(50);
        }
    }

    private static int FreePort()
    {
        // Binding to port 0 makes the system pick an unused port. The socket is closed on return,
        // which leaves the port for haproxy to bind.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
