using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using HdrHistogram;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tovarix.Services.Contract;
using Tovarix.Services.Storage;

namespace Tovarix.Load;

/// <summary>
/// Puts the services server under load beside a trivial endpoint measured the same way, and prints the ratios.
///   floor URL                      serves "ok" at / (the floor: what the web stack alone answers)
///   seed DATABASE COUNT            gives the board "clicker" COUNT scores of COUNT players, straight in the database
///   run SERVICES FLOOR [PLAYERS] [SECONDS]
///                                  each of PLAYERS clients on its own connection, closed loop, SECONDS an endpoint
/// </summary>
internal static class Program
{
    // A board the services know; the seeded scores and the load players' share it.
    public const string Board = "clicker";

    private static async Task<int> Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "floor":
                // The web stack as the services server sets it up, with nothing behind the one endpoint.
                var builder = WebApplication.CreateBuilder();
                builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
                var app = builder.Build();
                app.MapGet("/", () => "ok");
                await app.RunAsync(args[1]);
                return 0;
            case "seed":
                await SeedAsync(args[1], long.Parse(args[2], CultureInfo.InvariantCulture));
                return 0;
            case "run":
                return await RunAsync(new Uri(args[1]), new Uri(args[2]),
                    args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1000,
                    args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 15);
            default:
                Console.Error.WriteLine("usage: Tovarix.Load floor URL | seed DATABASE COUNT | run SERVICES_URL FLOOR_URL [PLAYERS] [SECONDS]");
                return 2;
        }
    }

    /// <summary>Players and their scores made by the database itself, in one statement each: a million in seconds.</summary>
    private static async Task SeedAsync(string setting, long count)
    {
        using (var repository = ServicesDatabase.Open(setting)) await repository.InitialiseAsync();
        var postgres = ServicesDatabase.LooksLikePostgres(setting);
        await using DbConnection connection = postgres
            ? new NpgsqlConnection(setting)
            : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = setting }.ToString());
        await connection.OpenAsync();
        var numbers = postgres
            ? $"SELECT g AS n FROM generate_series(1, {count}) g"
            : $"WITH RECURSIVE g(n) AS (SELECT 1 UNION ALL SELECT n + 1 FROM g WHERE n < {count}) SELECT n FROM g";
        var random = postgres ? "floor(random() * 1000000000)::bigint" : "abs(random()) % 1000000000";
        var statements = new[]
        {
            $"INSERT INTO players (id, token_hash, name, created_ms) SELECT 'seed-' || n, 'seed-' || n, 'Comrade ' || n, 0 FROM ({numbers}) s",
            $"INSERT INTO scores (leaderboard_id, player_id, score, written_ms) SELECT '{Board}', 'seed-' || n, {random}, {random} FROM ({numbers}) s",
            postgres ? "VACUUM ANALYZE" : "ANALYZE",
        };
        var clock = Stopwatch.StartNew();
        foreach (var sql in statements)
        {
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.CommandTimeout = 600;
            await command.ExecuteNonQueryAsync();
        }
        Console.WriteLine($"seeded {count} scores in {clock.Elapsed.TotalSeconds:F1} s");
    }

    private static async Task<int> RunAsync(Uri services, Uri floor, int players, int seconds)
    {
        var duration = TimeSpan.FromSeconds(seconds);
        var clients = Enumerable.Range(0, players).Select(_ => Client()).ToArray();
        Console.WriteLine($"{players} players, each on its own connection, closed loop, {seconds} s an endpoint");

        var floorResult = await LoadAsync("floor (GET / -> \"ok\")", clients, duration, (client, _, _) => client.GetAsync(floor));
        Print(floorResult, null);

        // Every player signs in once, then keeps its token for the other endpoints.
        var tokens = await Task.WhenAll(clients.Select(async client => await SignInAsync(client, services)));
        for (var i = 0; i < players; i++)
            clients[i].DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", tokens[i]);
        var save = new byte[8 * 1024];
        Random.Shared.NextBytes(save);
        var played = new long[players];
        var steps = new (string Name, bool Write, Func<HttpClient, int, Random, Task<HttpResponseMessage>> Send)[]
        {
            ("sign-in", true, (c, _, _) => c.PostAsync(new Uri(services, "/v1/players"), null)),
            ("save (8 KiB)", true, (c, i, _) => c.PutAsJsonAsync(new Uri(services, "/v1/saves/bench"),
                new SaveWriteRequest(save, ++played[i], "bench"))),
            ("list saves", false, (c, _, _) => c.GetAsync(new Uri(services, "/v1/saves"))),
            ("submit a score", true, (c, _, r) => c.PostAsJsonAsync(new Uri(services, $"/v1/leaderboards/{Board}/scores"),
                new ScoreRequest(r.NextInt64(1_000_000_000)))),
            ("top 10 with own rank", false, (c, _, _) => c.GetAsync(new Uri(services, $"/v1/leaderboards/{Board}?top=10&around=2"))),
        };
        var failed = false;
        foreach (var (name, write, send) in steps)
        {
            var result = await LoadAsync(name, clients, duration, send);
            failed |= !Print(result, (floorResult, write));
        }

        // One client alone: how long the board's read takes when nothing else runs.
        var one = await LoadAsync("top 10 with own rank, one client", clients[..1], duration, steps[^1].Send);
        Print(one, null);
        Console.WriteLine($"  goal for one client: p99 <= 10 ms: {(one.P99Ms <= 10 ? "met" : "NOT met")}");
        return failed ? 1 : 0;
    }

    private static HttpClient Client() => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 1,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        UseProxy = false,
    })
    {
        Timeout = TimeSpan.FromSeconds(60),
    };

    private static async Task<string> SignInAsync(HttpClient client, Uri services)
    {
        using var answer = await client.PostAsync(new Uri(services, "/v1/players"), null);
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<SignInResponse>())!.Token;
    }

    private sealed record Result(string Name, long Count, long Errors, double Seconds, double P50Ms, double P99Ms, double MaxMs, string? FirstError)
    {
        public double PerSecond => Count / Seconds;
    }

    /// <summary>Every client sends, waits for the answer, sends again, until the time is up; latencies in microseconds.</summary>
    private static async Task<Result> LoadAsync(string name, HttpClient[] clients, TimeSpan duration,
        Func<HttpClient, int, Random, Task<HttpResponseMessage>> send)
    {
        // A short warm-up per endpoint, not counted, so the figures are of a server in its stride.
        await RunForAsync(clients, TimeSpan.FromSeconds(1), send);
        var (histograms, errors, firstError, elapsed) = await RunForAsync(clients, duration, send);
        var total = new LongHistogram(TimeStamp.Minutes(5), 3);
        foreach (var h in histograms) total.Add(h);
        double Ms(double percentile) => total.TotalCount == 0 ? double.NaN : total.GetValueAtPercentile(percentile) / 1000.0;
        return new Result(name, total.TotalCount, errors, elapsed.TotalSeconds, Ms(50), Ms(99), total.GetMaxValue() / 1000.0, firstError);
    }

    private static async Task<(LongHistogram[] Histograms, long Errors, string? FirstError, TimeSpan Elapsed)> RunForAsync(
        HttpClient[] clients, TimeSpan duration, Func<HttpClient, int, Random, Task<HttpResponseMessage>> send)
    {
        var histograms = clients.Select(_ => new LongHistogram(TimeStamp.Minutes(5), 3)).ToArray();
        long errors = 0;
        string? firstError = null;
        var clock = Stopwatch.StartNew();
        var end = duration.Ticks;
        await Task.WhenAll(clients.Select((client, i) => Task.Run(async () =>
        {
            var random = new Random(i);
            while (clock.Elapsed.Ticks < end)
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var answer = await send(client, i, random);
                    await answer.Content.LoadIntoBufferAsync();
                    if (answer.StatusCode is not (HttpStatusCode.OK or HttpStatusCode.NoContent))
                    {
                        Interlocked.Increment(ref errors);
                        Interlocked.CompareExchange(ref firstError, $"{(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}", null);
                        continue;
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    Interlocked.Increment(ref errors);
                    Interlocked.CompareExchange(ref firstError, e.Message, null);
                    continue;
                }
                histograms[i].RecordValue((long)Stopwatch.GetElapsedTime(started).TotalMicroseconds);
            }
        })));
        return (histograms, errors, firstError, clock.Elapsed);
    }

    /// <returns>False when a goal against the floor is missed or a request failed.</returns>
    private static bool Print(Result r, (Result Floor, bool Write)? against)
    {
        Console.Write(string.Create(CultureInfo.InvariantCulture,
            $"  {r.Name,-34} {r.PerSecond,9:F0} req/s  p50 {r.P50Ms,8:F1} ms  p99 {r.P99Ms,8:F1} ms  max {r.MaxMs,8:F1} ms  errors {r.Errors}"));
        var ok = r.Errors == 0;
        if (against is { Floor: var floor, Write: var write })
        {
            var goal = write ? WriteGoal : 0.25;
            var rate = r.PerSecond / floor.PerSecond;
            var tail = r.P99Ms / floor.P99Ms;
            ok &= r.Count > 0 && rate >= goal && tail <= 3;
            Console.Write(string.Create(CultureInfo.InvariantCulture,
                $"  | {rate:F3}x req/s (goal >= {goal:F2}x)  {tail:F2}x p99 (goal <= 3x)  {(rate >= goal && tail <= 3 ? "met" : "NOT met")}"));
        }
        Console.WriteLine();
        if (r.FirstError is not null) Console.WriteLine($"    first error: {r.FirstError}");
        return ok;
    }

    /// <summary>Writes against the floor: 0.10x on PostgreSQL, 0.05x on SQLite; the script says which it runs.</summary>
    private static double WriteGoal => Environment.GetEnvironmentVariable("TOVARIX_LOAD_WRITE_GOAL") is { } goal
        ? double.Parse(goal, CultureInfo.InvariantCulture)
        : 0.10;
}
