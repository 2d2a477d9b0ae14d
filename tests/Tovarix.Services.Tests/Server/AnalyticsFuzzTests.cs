/*
 * Sends 400 seeded requests to the analytics endpoint, once with SQLite and once with PostgreSQL,
 * mixing edited copies of a valid batch, random text and raw bytes. Each answer must be 204 or
 * 400. After the loop the captured logs are searched for warnings and worse, and the stored event
 * names are read back and checked.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;
using Tovarix.Services.Tests.Storage;

namespace Tovarix.Services.Tests.Server;

/// <summary>
/// Random and mutated batches posted to the analytics endpoint over HTTP, on both storages. Each run is seeded,
/// so a failure names the iteration and reproduces: every batch is taken or refused as the client's fault,
/// nothing is logged above information, and what was stored is text either database keeps.
/// </summary>
public sealed class AnalyticsFuzzTests
{
    private const int Seed = 20261225;

    /// <summary>
    /// Holds broken structure, escapes for zero and lone surrogates, numbers beyond a double or a
    /// 64-bit integer, and dates at the edge of what .NET can hold. Adding or moving an entry
    /// changes what the same seed produces.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "\"", "{", "}", "[", "]", ":", ",", "\\", "\\u0000", "\\ud800", "\\udc00", "\\ud83d\\ude80", "\0", "null", "true", "-1",
        "1e400", "9223372036854775808", "\"dropped\":", "\"events\":", "\"name\":", "\"time\":", "\"params\":", "{}", "[]",
        "\"2026-12-24T12:00:00Z\"", "\"9999-12-31T23:59:59Z\"", "\"0001-01-01T00:00:00+14:00\"", "\"ж\"", "\uFFFD", "7",
    ];

    private const string Valid = """
        {"dropped":2,"events":[
          {"time":"2026-12-24T12:00:00.000Z","name":"AdCompleted","params":{"Provider":"House","Placement":"?"}},
          {"time":"2026-12-24T12:00:05.000Z","name":"OpenURL","params":{"URL":"https://example.org/"}}]}
        """;

    [SkippableTheory]
    [InlineData("SQLite")]
    [InlineData("PostgreSQL")]
    public async Task MutatedBatchesAreTakenOrRefusedAsTheClientsFaultAndNeverBreakTheServer(string storage)
    {
        // Declared before the server and so disposed after it, which keeps the database there
        // until the server has stopped.
        await using ITestDatabase database = storage == "SQLite" ? new SqliteTestDatabase() : await PostgresTestDatabase.CreateAsync();
        var logs = new CapturedLogs();
        await using var server = await TestServer.StartAsync(options =>
        {
            options.Database = database.Setting;
            // The limits are raised far above what 400 requests need, since a 429 would fail the
            // loop's check.
            options.AddressRateLimit = 100_000;
            options.AnalyticsEventsPerDay = 1_000_000;
            options.AnalyticsBytesPerDay = 100_000_000;
        }, builder => builder.Logging.AddProvider(logs));
        using var client = server.Anonymous();
        var random = new Random(Seed);
        var taken = 0;

        for (var i = 0; i < 400; i++)
        {
            var body = random.Next(8) == 0 ? RandomText(random) : Mutate(random, Valid);
            // Encoded text is well-formed UTF-8, so broken byte sequences come only from
            // RandomBytes, in about one request of ten.
            var content = new ByteArrayContent(random.Next(10) == 0 ? RandomBytes(random) : Encoding.UTF8.GetBytes(body));
            content.Headers.ContentType = new("application/json");
            var status = (await client.PostAsync("/v1/analytics/events", content)).StatusCode;
            Assert.True(status is HttpStatusCode.NoContent or HttpStatusCode.BadRequest,
                $"iteration {i}: {(int)status} for {Convert.ToBase64String(Encoding.UTF8.GetBytes(body))}");
            if (status == HttpStatusCode.NoContent) taken++;
        }

        // At least one batch must be taken and one refused, so that the run has reached both
        // outcomes.
        Assert.InRange(taken, 1, 399);
        var alarming = logs.Lines.Where(line => line.Contains(" Warning:") || line.Contains(" Error:") || line.Contains(" Critical:")).ToList();
        Assert.True(alarming.Count == 0, string.Join("\n", alarming));
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        foreach (var stored in (await server.Repository.ReadAnalyticsAsync(100_000)).Events)
        {
            Assert.DoesNotContain(stored.Name, char.IsControl);
            // The count itself is not needed: the strict encoding throws on a lone surrogate, and
            // that fails the test.
            strict.GetByteCount(stored.Name);
        }
    }

    /// <summary>One to four edits of the text: characters replaced, tokens inserted, ranges cut, doubled or truncated.</summary>
    private static string Mutate(Random random, string input)
    {
        var text = new StringBuilder(input);
        for (var edits = random.Next(1, 5); edits > 0; edits--)
        {
            var at = text.Length == 0 ? 0 : random.Next(text.Length);
            // An empty text has nothing to replace, cut or copy, so the guards send those cases to
            // default, which leaves it empty.
            switch (random.Next(5))
            {
                case 0 when text.Length > 0: text[at] = (char)random.Next(0, 0x3000); break;
                case 1: text.Insert(at, Tokens[random.Next(Tokens.Length)]); break;
                // Cuts 1 to 24 characters but never past the end: with 5 left from at, Next(1, 6)
                // gives 1 to 5.
                case 2 when text.Length > 0: text.Remove(at, random.Next(1, Math.Min(24, text.Length - at) + 1)); break;
                case 3 when text.Length > 0:
                    var length = random.Next(1, Math.Min(80, text.Length - at) + 1);
                    text.Insert(random.Next(text.Length), text.ToString(at, length));
                    break;
                default: text.Length = at; break;
            }
        }
        return text.ToString();
    }

    private static string RandomText(Random random)
    {
        var text = new StringBuilder();
        for (var n = random.Next(0, 40); n > 0; n--)
            text.Append(random.Next(3) == 0 ? Tokens[random.Next(Tokens.Length)] : (char)random.Next(32, 0x500));
        return text.ToString();
    }

    private static byte[] RandomBytes(Random random)
    {
        // Next excludes its upper bound, so the length runs from 0, an empty body, to 299.
        var bytes = new byte[random.Next(0, 300)];
        random.NextBytes(bytes);
        return bytes;
    }
}
