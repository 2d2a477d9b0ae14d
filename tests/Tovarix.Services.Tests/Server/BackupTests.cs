/*
 * Drives the backup and restore commands through ServicesCommandLine.Answer, in process, and
 * checks the resulting databases by opening them. The first test copies a live database while
 * eight players save, then compares the restored file with what the server had acknowledged before
 * the copy began. The second feeds restore five unusable files and checks that the target keeps
 * its data. The last covers misuse of the command line, which exits with 2, where a refused
 * restore exits with 1.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using Microsoft.Data.Sqlite;
using Tovarix.Services.Contract;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Tests.Server;

/// <summary>backup and restore as an operator runs them, against a server taking saves.</summary>
public sealed class BackupTests
{
    /// <summary>
    /// A null answer means that the command line asks for the server to start; it becomes -1 here
    /// so that it cannot pass for an exit code.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = ServicesCommandLine.Answer(args, output, errors) ?? -1;
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public async Task ABackupTakenDuringABurstOfSavesRestoresEverySaveAcknowledgedBeforeItBegan()
    {
        using var folder = new TempFolder();
        var backup = folder.File("backup.db");
        // Holds the latest played seconds per player that the server answered with OK. A player's
        // entry is written only after that answer, so a save still under way is not counted.
        var acknowledged = new ConcurrentDictionary<string, long>();
        Dictionary<string, long> before;
        await using (var server = await TestServer.StartAsync(options => (options.RateLimit, options.AddressRateLimit) = (100_000, 100_000)))
        {
            var players = new List<(HttpClient Client, SignInResponse Player)>();
            for (var i = 0; i < 8; i++) players.Add(await server.SignInAsync());
            // Each player saves on and on; the backup starts once all have 20 saves acknowledged, and each
            // player goes on for 10 more after it ends, so the copy is made while saves arrive.
            var warmedUp = new TaskCompletionSource();
            var warm = 0;
            var backupDone = false;
            var burst = players.Select(p => Task.Run(async () =>
            {
                var after = 0;
                // The counter after moves only once backupDone is true, because || skips its right
                // side until then. It then lets through the values 0 to 9, which makes the 10
                // further saves.
                for (var seconds = 1L; !Volatile.Read(ref backupDone) || after++ < 10; seconds++)
                {
                    var answer = await p.Client.PutAsJsonAsync("/v1/saves/Tovarix", new SaveWriteRequest([1, 2, 3], seconds, "Saved game"));
                    Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
                    acknowledged[p.Player.PlayerId] = seconds;
                    // Increment hands out 1 to 8, one to each player, so only the last to reach 20
                    // saves sees 8 and SetResult runs once; a second call would throw.
                    if (seconds == 20 && Interlocked.Increment(ref warm) == players.Count) warmedUp.SetResult();
                }
            })).ToList();
            var all = Task.WhenAll(burst);
            // If all players fail before the warm-up, their combined task ends first and the
            // assertion shows the exceptions. A warm-up that stalls is cut off after a minute.
            await Task.WhenAny(warmedUp.Task, all).WaitAsync(TimeSpan.FromMinutes(1));
            Assert.True(warmedUp.Task.IsCompleted, all.Exception?.ToString());

            // Taken before the backup starts, so every save in it must be in the copy.
            before = new Dictionary<string, long>(acknowledged);
            var (code, _, errors) = await Task.Run(() => Run("backup", backup, "--database", server.Options.Database));
            // Set before the exit code is checked, so the players stop even when the backup
            // failed.
            Volatile.Write(ref backupDone, true);
            Assert.True(code == 0, errors);
            await all.WaitAsync(TimeSpan.FromMinutes(1));
        }

        var restored = folder.File("restored.db");
        var (restoreCode, _, restoreErrors) = Run("restore", backup, "--database", restored);
        Assert.True(restoreCode == 0, restoreErrors);
        using var repository = ServicesDatabase.Open(restored);
        await repository.InitialiseAsync();
        // Saves that land between the snapshot and the copy may be included, hence >=: with 20 in
        // the snapshot, 23 passes and 19 fails. A missing save gives null, and null >= 20 is
        // false.
        foreach (var (player, seconds) in before)
            Assert.True((await repository.ReadSavedGameAsync(player, "Tovarix"))?.Info.PlayedSeconds >= seconds, player);
        await using var check = new SqliteConnection($"Data Source={restored};Pooling=false");
        await check.OpenAsync();
        await using var command = new SqliteCommand("PRAGMA integrity_check", check);
        Assert.Equal("ok", await command.ExecuteScalarAsync());
    }

    [Fact]
    public async Task RestoreRefusesAFileThatIsNoSoundBackupAndLeavesTheDatabaseAlone()
    {
        using var folder = new TempFolder();
        var database = folder.File("services.db");
        using (var repository = ServicesDatabase.Open(database))
        {
            await repository.InitialiseAsync();
            await repository.CreatePlayerAsync(new PlayerRecord("kept", "Ivan", DateTimeOffset.UnixEpoch), "hash");
        }
        // Pooled connections keep the file open after their Dispose; this closes them before the
        // commands work on it.
        SqliteConnection.ClearAllPools();
        File.WriteAllText(folder.File("text.db"), "not a database at all, only words");
        var damaged = folder.File("damaged.db");
        Assert.Equal(0, Run("backup", damaged, "--database", database).Code);
        var bytes = File.ReadAllBytes(damaged);
        // Overwrites bytes 4096 to 8191 and leaves the SQLite header at the start intact, so the
        // file still looks like a database and only a deeper check finds the damage. The backup
        // must be at least 8192 bytes long, or Fill throws.
        Array.Fill<byte>(bytes, 0x5A, 4096, 4096);
        File.WriteAllBytes(damaged, bytes);
        // A sound SQLite file, but with a foreign table in place of the services' own.
        var empty = folder.File("empty.db");
        using (var other = new SqliteConnection($"Data Source={empty};Pooling=false")) { other.Open(); using var c = other.CreateCommand(); c.CommandText = "CREATE TABLE x (y)"; c.ExecuteNonQuery(); }
        Directory.CreateDirectory(folder.File("folder.db"));

        foreach (var file in new[] { "text.db", "damaged.db", "empty.db", "folder.db", "missing.db" })
        {
            var (code, _, errors) = Run("restore", folder.File(file), "--database", database);
            Assert.True(code == 1, file);
            Assert.Contains("restore refused", errors);
        }
        using var after = ServicesDatabase.Open(database);
        Assert.NotNull(await after.GetPlayerAsync("kept"));
    }

    [Theory]
    [InlineData(new[] { "backup" }, "backup needs a FILE")]
    [InlineData(new[] { "restore", "--database", "x.db" }, "restore needs a FILE")]
    [InlineData(new[] { "operator", "passwd" }, "operator needs set-password")]
    [InlineData(new[] { "backup", "b.db", "--bogus", "1" }, "Unknown option --bogus")]
    [InlineData(new[] { "backup", "b.db", "--database", "Host=db;Database=t" }, "pg_dump")]
    [InlineData(new[] { "restore", "b.db", "--database", "Host=db;Database=t" }, "pg_restore")]
    public void ACommandMisusedSaysWhatIsWrong(string[] args, string said)
    {
        var (code, _, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(said, errors);
    }
}
