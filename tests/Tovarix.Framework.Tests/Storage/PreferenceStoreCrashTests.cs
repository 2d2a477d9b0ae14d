using Tovarix.SaveLoop;

namespace Tovarix.Framework.Tests.Storage;

/// <summary>
/// Kills a process that saves a preference file in a loop, at a random moment, many times, and checks that the
/// file left behind is always one complete save: never partial, empty, mixed or unreadable.
/// </summary>
public sealed class PreferenceStoreCrashTests
{
    private const int Rounds = 40;

    // ~90 bytes each, so one save is some 40 KB and takes long enough for kills to land inside it.
    private const int Entries = 400;

    [Fact]
    public async Task KilledMidSaveLeavesACompleteFile()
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

            var lastReported = await SaveLoopRunner.RunAndKill(savesBeforeKill, path, Entries.ToString(System.Globalization.CultureInfo.InvariantCulture));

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
}
