using System.Diagnostics;
using System.Text;
using Tovarix.SaveLoop;

namespace Tovarix.Engine.Tests.Storage;

/// <summary>
/// Kills a process that saves a preference file in a loop, at a random moment, many times, and checks that the
/// file left behind is always one complete save: never partial, empty, mixed or unreadable.
/// </summary>
public sealed class PreferenceStoreCrashTests
{
    private const int Rounds = 40;

    // ~90 bytes each, so one save is some 40 KB and takes long enough for kills to land inside it.
    private const int Entries = 400;

    private static readonly TimeSpan RoundLimit = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task KilledMidSave_LeavesACompleteFile()
    {
        using var folder = new TempFolder();
        var random = new Random(1917);
        string? previous = null;
        var reused = 0;

        for (var round = 0; round < Rounds; round++)
        {
            // Every other round starts on the file the last round left, so a save must also replace a complete old one.
            var reuse = previous is not null && round % 2 == 1;
            var path = reuse ? previous! : folder.File($"round{round}.json");
            if (reuse) reused++;
            var savesBeforeKill = random.Next(1, 21);

            var lastReported = await RunAndKill(path, savesBeforeKill, round);

            var store = new PreferenceStore(path);
            Assert.False(store.LoadFailed, $"round {round}: the file was unreadable after the kill (kept as {store.BackupPath}).");
            var iteration = store.GetInt("iteration", -1);
            Assert.True(iteration >= lastReported, $"round {round}: the file holds save {iteration}, but save {lastReported} had been reported.");
            var expected = SaveLoopText.For(iteration);
            for (var k = 0; k < Entries; k++)
                Assert.True(store.GetString($"k{k}", "<missing>") == expected, $"round {round}: k{k} is \"{store.GetString($"k{k}", "<missing>")}\" in save {iteration}.");
            Assert.Equal(Entries + 1, store.Count);
            previous = path;
        }

        Assert.True(reused > 0);
        Assert.DoesNotContain(folder.FileNames(), n => n.Contains(".unreadable-", StringComparison.Ordinal));
    }

    /// <summary>Starts the save loop, waits for it to report <paramref name="saves"/> saves, kills it at once.</summary>
    /// <returns>The last save it reported.</returns>
    private static async Task<int> RunAndKill(string path, int saves, int round)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SaveLoopText).Assembly.Location);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(Entries.ToString(System.Globalization.CultureInfo.InvariantCulture));

        using var child = Process.Start(start) ?? throw new InvalidOperationException("The save loop did not start.");
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        child.BeginErrorReadLine();
        var lastReported = 0;
        try
        {
            while (lastReported < saves)
            {
                string? line;
                try
                {
                    line = await child.StandardOutput.ReadLineAsync().WaitAsync(RoundLimit);
                }
                catch (TimeoutException)
                {
                    Assert.Fail($"round {round}: the save loop reported nothing for {RoundLimit.TotalSeconds} s after save {lastReported}.");
                    throw;
                }
                if (line is null)
                {
                    await child.WaitForExitAsync().WaitAsync(RoundLimit);
                    string text;
                    lock (errors) text = errors.ToString();
                    Assert.Fail($"round {round}: the save loop exited with {child.ExitCode} after save {lastReported}: {text}");
                }
                Assert.Equal($"saved {lastReported + 1}", line);
                lastReported++;
            }
        }
        finally
        {
            // The loop is somewhere in its next save now; stop it without any chance to finish.
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync().WaitAsync(RoundLimit);
        }
        return lastReported;
    }

    /// <summary>The dotnet executable running the tests, so the child uses the same runtime.</summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
