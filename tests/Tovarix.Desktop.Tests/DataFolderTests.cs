/*
 * Drives the readers of the data folder through one table, Readers, which pairs a file name and
 * valid content with a delegate that reads the file and then writes it. The hostile-file theory
 * and the fuzz loop both run that table. Separate tests look closer at the services database, the
 * token and the Unix file modes. xUnit makes a new instance for each test case, so each has its
 * own temporary folder and log.
 */
using System.Text;
using Tovarix.Desktop.Hosting;
using Tovarix.Desktop.Notifications;
using Tovarix.Desktop.Services;
using Tovarix.Game;

namespace Tovarix.Desktop.Tests;

/// <summary>
/// Every reader of the data folder against what a hostile user or a broken disk leaves in its file's place,
/// and a seeded fuzz of each one's content: none may hang, throw or read without bound, and each must be
/// able to write its file again afterwards.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// A fixed seed makes each run draw the same mutations, so a failure can be repeated.
    /// </summary>
    private const int Seed = 20261225;

    private readonly TempFolder _dir = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A reader: its file name, a valid content, and a start that reads then writes the file.</summary>
    private sealed record Reader(string FileName, string Valid, Action<string, DebugLog> StartAndWrite);

    private static readonly Dictionary<string, Reader> Readers = new()
    {
        ["history"] = new(HistoryFile.FileName, "time,balance,theft,tax,influence,corruption,inflation\n60,1,2,3,4,5,6\n", (dir, log) =>
        {
            var history = new HistoryFile(dir, log, () => 120);
            history.Add(new HistoryPoint(120, 1, 0, 0, 0, 0, 0));
        }),
        ["analytics queue"] = new(AnalyticsQueue.FileName,
            "{\"dropped\":3}\n{\"time\":\"2026-01-01T00:00:00.000Z\",\"name\":\"AdCompleted\",\"params\":{\"Network\":\"House\"}}\n", (dir, log) =>
            {
                var queue = new AnalyticsQueue(dir, log, toMainThread: a => a());
                // Reading and removing come before the enqueue, so damaged content is met first
                // and the write follows on the same queue.
                queue.Remove(queue.Peek(1).Events, 0);
                queue.Enqueue(new AnalyticsEvent(DateTime.UnixEpoch, "OpenURL", []));
            }),
        ["analytics log"] = new(JsonLinesAnalyticsSink.FileName, "{}\n", (dir, log) =>
            new JsonLinesAnalyticsSink(dir, log).Send(new AnalyticsEvent(DateTime.UnixEpoch, "OpenURL", []))),
        ["window"] = new(WindowPlacementStore.FileName, "{\"width\":540,\"height\":960,\"x\":10,\"y\":20,\"fullScreen\":false}", (dir, log) =>
        {
            var store = new WindowPlacementStore(dir, log);
            _ = store.Load();
            store.Save(new WindowPlacement { Width = 540, Height = 960 });
        }),
        ["reminders"] = new(ReminderStore.FileName, "{\"units\":[\"a\"],\"pending\":[{\"title\":\"t\",\"text\":\"x\",\"due\":\"2026-01-01T00:00:00Z\"}]}", (dir, log) =>
        {
            var store = new ReminderStore(dir, log);
            // Save reports failure by its result, so it has to be asserted; otherwise a failed
            // write would go unnoticed in the fuzz loop.
            Assert.True(store.Save(store.Load()));
        }),
        ["services database"] = new(EmbeddedGameServices.DatabaseName, "SQLite format 3\0", (dir, log) =>
        {
            using var services = new EmbeddedGameServices(dir, log: log);
            // Task.Run keeps the call off the test's synchronisation context, so the blocking wait
            // cannot hold up its continuations. GetResult rethrows the exception itself, not an
            // AggregateException.
            Task.Run(() => services.SignInAsync()).GetAwaiter().GetResult();
        }),
        ["token"] = new(TokenFile.NameFor(null), "0123456789abcdef", (dir, log) =>
        {
            var token = new TokenFile(Path.Combine(dir, TokenFile.NameFor(null)));
            // A token that can be read is left as it is; only a null result leads to a write.
            if (token.Read(log) is null) token.Write("fresh-token");
        }),
    };

    /// <summary>
    /// Pairs each reader with each Hostile value. The cases carry the key because the private
    /// Reader type cannot appear in this public signature.
    /// </summary>
    public static TheoryData<string, Hostile> HostileCases()
    {
        var cases = new TheoryData<string, Hostile>();
        foreach (var reader in Readers.Keys)
            foreach (var kind in Enum.GetValues<Hostile>())
                cases.Add(reader, kind);
        return cases;
    }

    [Theory]
    [MemberData(nameof(HostileCases))]
    public void AHostileFileNeitherHangsNorFailsTheReaderAndTheFileIsWrittenAnew(string reader, Hostile kind)
    {
        var file = Path.Combine(_dir.Path, Readers[reader].FileName);
        HostileFiles.Put(file, kind, Readers[reader].Valid);

        Readers[reader].StartAndWrite(_dir.Path, _log);

        // Exists is false for a directory, and LinkTarget must be null, so a directory or link in
        // the file's place has to give way to a regular file. The upper bound catches a reader
        // that kept oversized content.
        Assert.True(new FileInfo(file) is { Exists: true, LinkTarget: null, Length: > 0 and < 1024 * 1024 }, $"{reader} after {kind}");
        // A leftover .tmp file would mean that a write was begun but not completed.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [Fact]
    public void MutatedFilesNeverThrowOutOfAnyReader()
    {
        // One generator serves the whole loop, so each input depends on all the draws before it.
        // Changing the readers or the count changes later inputs, which is why a failure prints
        // its input.
        var random = new Random(Seed);
        foreach (var (name, reader) in Readers)
        {
            var valid = Encoding.UTF8.GetBytes(reader.Valid);
            for (var i = 0; i < 150; i++)
            {
                // A folder for each iteration keeps files left by one input from affecting the
                // next.
                var folder = Path.Combine(_dir.Path, $"{name}-{i}");
                Directory.CreateDirectory(folder);
                var input = Mutate(random, valid);
                File.WriteAllBytes(Path.Combine(folder, reader.FileName), input);
                // Assertion failures from a delegate pass through unchanged; any other exception
                // is reported with the input that caused it.
                try
                {
                    reader.StartAndWrite(folder, _log);
                }
                catch (Exception e) when (e is not Xunit.Sdk.XunitException)
                {
                    Assert.Fail($"{name}, iteration {i}: {e.GetType().Name}: {e.Message}\ninput: {Convert.ToBase64String(input)}");
                }
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public async Task ADamagedServicesDatabaseIsSetAsideAndANewOneStarted()
    {
        var database = Path.Combine(_dir.Path, EmbeddedGameServices.DatabaseName);
        // Two pages' worth of 'x' has no SQLite header, so it cannot be opened as a database.
        File.WriteAllBytes(database, Encoding.ASCII.GetBytes(new string('x', 8192)));
        using var services = new EmbeddedGameServices(_dir.Path, log: _log);

        var player = await services.SignInAsync();

        Assert.False(string.IsNullOrEmpty(player.Id));
        Assert.NotNull(services.DatabaseKeptAside);
        // The file set aside must still hold the player's old bytes, not just exist.
        Assert.Equal(new string('x', 8192), File.ReadAllText(services.DatabaseKeptAside!));
    }

    [Fact]
    public async Task AMutatedServicesDatabaseFailsAtMostOneCallAndThenServesAgain()
    {
        // The starting database comes from real use, with a player and a saved game, so the
        // mutations strike filled tables.
        var seedDir = Directory.CreateDirectory(Path.Combine(_dir.Path, "seed")).FullName;
        using (var services = new EmbeddedGameServices(seedDir))
        {
            await services.SignInAsync();
            await services.WriteSavedGameAsync("Tovarix", new byte[3000], TimeSpan.FromHours(5), "five hours");
        }
        // Pooled SQLite connections can keep the file open after the services are disposed;
        // clearing the pools closes them before the bytes are read.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var valid = File.ReadAllBytes(Path.Combine(seedDir, EmbeddedGameServices.DatabaseName));
        var token = File.ReadAllBytes(Path.Combine(seedDir, TokenFile.NameFor(null)));
        var random = new Random(Seed + 1);
        for (var i = 0; i < 40; i++)
        {
            var folder = Directory.CreateDirectory(Path.Combine(_dir.Path, $"db-{i}")).FullName;
            var input = Mutate(random, valid);
            File.WriteAllBytes(Path.Combine(folder, EmbeddedGameServices.DatabaseName), input);
            // The token belongs to the seed database, so sign-in meets the damage with an existing
            // player's token.
            File.WriteAllBytes(Path.Combine(folder, TokenFile.NameFor(null)), token);
            using var services = new EmbeddedGameServices(folder, log: _log);
            var served = false;
            var failures = new List<string>();
            // Sign-in and listing must both succeed within one attempt. The first attempt may
            // fail, the second may not, and an exception other than GameServicesException ends the
            // test at once.
            for (var attempt = 0; attempt < 2 && !served; attempt++)
            {
                try
                {
                    await services.SignInAsync();
                    await services.ListSavedGamesAsync();
                    served = true;
                }
                catch (GameServicesException e)
                {
                    // A damaged database may fail the call that finds the damage, not the next one.
                    failures.Add($"{e.InnerException?.GetType().Name} {(e.InnerException as System.Data.Common.DbException)?.ErrorCode}: {e.Message}");
                }
            }
            // The input is too large to print: the seed and the iteration reproduce it.
            Assert.True(served, $"iteration {i}: the services never served again: {string.Join(" / ", failures)}");
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    [Fact]
    public void ADamagedTokenIsKeptAsideNotForgotten()
    {
        var path = Path.Combine(_dir.Path, TokenFile.NameFor(null));
        File.WriteAllBytes(path, [0x00, 0xFF, 0x13, 0x37]);
        var token = new TokenFile(path);

        // Read has to come first: it finds the damage, returns null and sets KeptAside.
        Assert.Null(token.Read(_log));

        Assert.NotNull(token.KeptAside);
        Assert.Equal([0x00, 0xFF, 0x13, 0x37], File.ReadAllBytes(token.KeptAside!));
    }

    [Fact]
    public void TheDataFolderAndItsFilesAreThePlayersOnly()
    {
        // Windows has no Unix file modes, and File.GetUnixFileMode throws there.
        if (OperatingSystem.IsWindows()) return;
        var dataDir = Path.Combine(_dir.Path, "data");
        // The test does not create the folder itself, so its mode is the one the application's own
        // code gives it. All three are disposed before the modes are read.
        using (DataFolderLock.Take(dataDir, out _))
        using (new EmbeddedGameServices(dataDir))
        using (new Tovarix.Desktop.Logging.LogFile(dataDir, TextWriter.Null)) { }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dataDir));
        // The mask leaves just the bits beyond the owner's read and write: 0600 leaves 0, while
        // 0644 leaves 0044 and fails.
        foreach (var file in Directory.GetFiles(dataDir))
            Assert.True((File.GetUnixFileMode(file) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) == 0, Path.GetFileName(file));
    }

    /// <summary>
    /// Works on a copy and applies one to four edits, since the upper bound of Next is exclusive;
    /// the caller's valid bytes stay intact for the next iteration.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] input)
    {
        var bytes = new List<byte>(input);
        for (var edits = random.Next(1, 5); edits > 0; edits--)
        {
            var at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            // On an empty list the guarded cases 0 to 2 fall through to the default, which then
            // removes nothing; only an insertion can make it grow again.
            switch (random.Next(5))
            {
                case 0 when bytes.Count > 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when bytes.Count > 0: bytes[at] = (byte)random.Next(256); break;
                // Removes 1 to 16 bytes but not past the end: with 5 bytes left, Next(1, 6) gives
                // 1 to 5.
                case 2 when bytes.Count > 0: bytes.RemoveRange(at, random.Next(1, Math.Min(16, bytes.Count - at) + 1)); break;
                // The fragments upset JSON and CSV parsers: stray quotes and braces, a lone
                // surrogate escape, a negative number and the largest 64-bit integer.
                case 3: bytes.InsertRange(at, Encoding.UTF8.GetBytes(new[] { "\"", "{", "}", "\\ud800", "-1", "9223372036854775807", "\n", "null" }[random.Next(8)])); break;
                // Cuts the content off at the chosen position; position 0 leaves an empty file.
                default: bytes.RemoveRange(at, bytes.Count - at); break;
            }
        }
        return bytes.ToArray();
    }
}
