/*
 * Checks that the preference store copes with something other than a good file at its path, and
 * with saves that fail. Loading happens in the constructor, which reports trouble through
 * LoadFailed, BackupPath and one logged warning instead of throwing; Save is where exceptions
 * appear. Tests usually open a second store on the same path afterwards, to see what really
 * reached the disk rather than what the first store holds in memory.
 */
using System.Diagnostics;

namespace Tovarix.Framework.Tests.Storage;

/// <summary>What a hostile or broken disk puts where the store's file should be, and a disk that fills up.</summary>
public sealed class PreferenceStoreOddFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    public enum Odd { Pipe, LinkLoop, LinkToNothing, Folder, FolderWithFiles }

    private void Put(Odd odd)
    {
        switch (odd)
        {
            case Odd.Pipe:
                // The pipe must exist before the store is opened, so the command is waited for.
                using (var mkfifo = Process.Start("mkfifo", PrefsPath)) mkfifo.WaitForExit();
                break;
            case Odd.LinkLoop:
                // Two links pointing at each other, so following either never reaches a file.
                File.CreateSymbolicLink(PrefsPath, _folder.File("other.json"));
                File.CreateSymbolicLink(_folder.File("other.json"), PrefsPath);
                break;
            case Odd.LinkToNothing:
                File.CreateSymbolicLink(PrefsPath, _folder.File("gone.json"));
                break;
            case Odd.Folder:
                Directory.CreateDirectory(PrefsPath);
                break;
            case Odd.FolderWithFiles:
                Directory.CreateDirectory(PrefsPath);
                File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "kept");
                break;
        }
    }

    [Theory]
    [InlineData(Odd.Pipe)]
    [InlineData(Odd.LinkLoop)]
    [InlineData(Odd.LinkToNothing)]
    [InlineData(Odd.Folder)]
    [InlineData(Odd.FolderWithFiles)]
    public async Task SomethingThatIsNotARegularFileIsMovedAsideWithoutBlockingAndTheNextSaveWorks(Odd odd)
    {
        // The pipe is made with the mkfifo command, which is only relied on under Linux.
        if (odd == Odd.Pipe && !OperatingSystem.IsLinux()) return;
        Put(odd);
        var log = new DebugLog();
        var warnings = new List<string>();
        log.MessageLogged += m => { if (m.Kind == LogKind.Warning) warnings.Add(m.Text); };

        // A pipe would block the read until a writer comes: give it a bound rather than hang the run.
        var store = await Task.Run(() => new PreferenceStore(PrefsPath, log)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.True(store.LoadFailed);
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.BackupPath);
        Assert.Contains(store.BackupPath, Assert.Single(warnings));
        // Moving aside must take the folder with its contents, not just clear the path.
        if (odd == Odd.FolderWithFiles) Assert.Equal("kept", File.ReadAllText(Path.Combine(store.BackupPath, "inside.txt")));

        // The failed load must not stop the store from being used: it starts empty, and the saved
        // file then holds just the new key.
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(["fresh"], new PreferenceStore(PrefsPath).Keys);
    }

    /// <summary>
    /// With no backup possible, the file on disk is the only copy of its data. Loading therefore
    /// still succeeds with an empty store and a null BackupPath, but Save has to throw rather than
    /// replace those bytes.
    /// </summary>
    [Fact]
    public void AnUnreadableFileThatCannotBeMovedAsideIsNeitherThrownAboutNorOverwritten()
    {
        File.WriteAllBytes(PrefsPath, [0x00, 0x13, 0x37]);
        // An immutable file cannot be renamed, even by the administrator; where that flag does not exist there
        // is nothing to test.
        if (!Chattr("+i", PrefsPath)) return;
        try
        {
            var log = new DebugLog();
            var warnings = new List<string>();
            log.MessageLogged += m => { if (m.Kind == LogKind.Warning) warnings.Add(m.Text); };

            var store = new PreferenceStore(PrefsPath, log);

            Assert.True(store.LoadFailed);
            Assert.Null(store.BackupPath);
            Assert.Contains("could not be moved aside", Assert.Single(warnings));
            store.SetInt("fresh", 1);
            Assert.ThrowsAny<IOException>(store.Save);
            Assert.Equal([0x00, 0x13, 0x37], File.ReadAllBytes(PrefsPath));
        }
        finally
        {
            // The flag also blocks deletion, so it has to come off before the temporary folder is
            // removed, even when an assertion failed.
            Chattr("-i", PrefsPath);
        }
    }

    /// <summary>
    /// True only if the command ran and reported success. A missing command ends in the
    /// Win32Exception and counts as false, as does a refusal, so the caller skips its test.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true });
            chattr!.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Nothing was there at load time, so the check made by the constructor is not enough: Save has
    /// to look at the path again, and it sets BackupPath when it moves the folder.
    /// </summary>
    [Fact]
    public void AFolderThatAppearsAfterLoadingIsMovedAsideBeforeTheSave()
    {
        var store = new PreferenceStore(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(["a"], new PreferenceStore(PrefsPath).Keys);
        Assert.True(Directory.Exists(store.BackupPath));
    }

    [Fact]
    public void ASaveOnAFullDiskFailsKeepsTheOldFileAndLeavesNoTemporaryFile()
    {
        if (!File.Exists("/dev/full")) return;
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("a", 1);
        store.Save();
        var before = File.ReadAllBytes(PrefsPath);

        // Every write to this device fails with "no space left".
        File.CreateSymbolicLink(PrefsPath + ".tmp", "/dev/full");
        store.SetInt("a", 2);
        Assert.ThrowsAny<IOException>(store.Save);

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal(["prefs.json"], _folder.FileNames());
        // The failed save removed the planted link and the store still holds the value 2, so
        // simply saving again succeeds.
        store.Save();
        Assert.Equal(2, new PreferenceStore(PrefsPath).GetInt("a"));
    }

    [Fact]
    public void TheFolderIsFlushedAfterTheRename()
    {
        var flushed = new List<(string Folder, int Value)>();
        // The callback reads the file through a fresh store at the moment of the flush. Getting 7
        // proves that the new file is already under its final name; a flush before the rename
        // would not make the rename durable.
        var store = new PreferenceStore(PrefsPath, flushFolder: dir => flushed.Add((dir, new PreferenceStore(PrefsPath).GetInt("a"))));
        store.SetInt("a", 7);
        store.Save();
        Assert.Equal([(_folder.Path, 7)], flushed);
    }

    /// <summary>
    /// By the time the folder is flushed the new file is in place, so an error there is only a
    /// warning and Save does not throw.
    /// </summary>
    [Fact]
    public void AFolderFlushThatFailsIsLoggedAndTheSaveStands()
    {
        var log = new DebugLog();
        var warnings = new List<string>();
        log.MessageLogged += m => { if (m.Kind == LogKind.Warning) warnings.Add(m.Text); };
        var store = new PreferenceStore(PrefsPath, log, _ => throw new IOException("no sync here"));
        store.SetInt("a", 7);
        store.Save();
        Assert.Contains("no sync here", Assert.Single(warnings));
        Assert.Equal(7, new PreferenceStore(PrefsPath).GetInt("a"));
    }

    [Fact]
    public void KeepingACopyLeavesTheFileInPlaceAndCopiesOnlyOnce()
    {
        File.WriteAllText(PrefsPath, "{\"format\":\"tovarix-preferences\",\"version\":1,\"entries\":{\"a\":{\"int\":1}}}");
        var store = new PreferenceStore(PrefsPath);
        var copy = store.KeepCopy("holds entries nobody reads");
        Assert.NotNull(copy);
        Assert.Equal(File.ReadAllBytes(PrefsPath), File.ReadAllBytes(copy));
        // A second call returns the first copy's path even though the reason differs, so the
        // folder ends up with two files: the original and one copy.
        Assert.Equal(copy, store.KeepCopy("again"));
        Assert.Equal(2, _folder.FileNames().Length);
    }
}
