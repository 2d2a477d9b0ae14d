/*
 * Checks how PreferenceStore keeps text and int entries in a JSON file. Most tests write through
 * one instance and read through a second one built on the same path, so only what reached the disk
 * can satisfy the asserts. Loading happens in the constructor, which is why a test that needs a
 * damaged or odd file writes it before making the store. LoadFailed and BackupPath then tell a
 * plain load, a load that also kept a copy and a file moved aside apart. xUnit makes a new
 * instance for each test, so no test sees another's folder.
 */
using System.Text;

namespace Tovarix.Framework.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Only a path: the file exists once a test writes it or saves a store, and the missing-file
    /// test depends on that.
    /// </summary>
    private string PrefsPath => _folder.File("prefs.json");

    [Fact]
    public void EntriesSurviveSaveAndReloadWithTheirKind()
    {
        var store = new PreferenceStore(PrefsPath);
        // Quotes, a newline, a tab and a backslash all need escaping in JSON, and the emoji takes
        // two chars in a .NET string, so a slip in escaping or encoding shows up here.
        store.SetString("name", "Товарищ \"Ivan\"\n\t\\ 🚜");
        store.SetString("empty", "");
        store.SetString("digits", "42");
        store.SetInt("zero", 0);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetInt("name2", 5);
        store.SetString("name2", "overwritten"); // the last set wins, kind included
        store.Save();

        var loaded = new PreferenceStore(PrefsPath);

        Assert.False(loaded.LoadFailed);
        // Sorted first, so the test does not depend on the order of Keys. "name2" was set twice
        // but is listed once.
        Assert.Equal(["digits", "empty", "max", "min", "name", "name2", "zero"], loaded.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("Товарищ \"Ivan\"\n\t\\ 🚜", loaded.GetString("name"));
        // The fallback differs from the stored value, so a stored empty text cannot be mistaken
        // for a missing key; the zero below is checked against 7 for the same reason.
        Assert.Equal("", loaded.GetString("empty", "fallback"));
        Assert.Equal("overwritten", loaded.GetString("name2"));
        Assert.Equal(0, loaded.GetInt("zero", 7));
        Assert.Equal(int.MinValue, loaded.GetInt("min"));
        Assert.Equal(int.MaxValue, loaded.GetInt("max"));
        // A text entry is no number even when it reads like one; a number reads as its invariant text.
        Assert.Equal(-1, loaded.GetInt("digits", -1));
        Assert.Equal("-2147483648", loaded.GetString("min"));
        Assert.Equal("absent", loaded.GetString("missing", "absent"));
    }

    [Fact]
    public void DeletedKeysStayDeletedAfterReload()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetString("keep", "yes");
        store.SetInt("drop", 1);
        store.DeleteKey("drop");
        // Deleting a key that was never set must pass without an exception.
        store.DeleteKey("never-there");
        Assert.True(store.HasKey("keep"));
        Assert.False(store.HasKey("drop"));
        store.Save();

        var reloaded = new PreferenceStore(PrefsPath);
        Assert.Equal(["keep"], reloaded.Keys);

        reloaded.DeleteAll();
        Assert.Equal(0, reloaded.Count);
        Assert.False(reloaded.HasKey("keep"));
        // An emptied store must still be written: if Save skipped it, the old file would bring
        // "keep" back on the next load.
        reloaded.Save();

        var emptied = new PreferenceStore(PrefsPath);
        Assert.False(emptied.LoadFailed);
        Assert.Equal(0, emptied.Count);
    }

    [Fact]
    public void SaveLeavesOnlyTheFileNoTemporaryOne()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("a", 1);
        store.Save();
        // The first Save creates the file and this second one replaces it; neither may leave a
        // helper file behind.
        store.SetInt("a", 2);
        store.Save();

        Assert.Equal(["prefs.json"], _folder.FileNames());
        Assert.Equal(2, new PreferenceStore(PrefsPath).GetInt("a"));
    }

    [Fact]
    public void SaveCreatesAMissingFolder()
    {
        var path = Path.Combine(_folder.Path, "a", "b", "prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("a", 1);
        store.Save();

        Assert.Equal(1, new PreferenceStore(path).GetInt("a"));
    }

    [Fact]
    public void InMemoryStoreKeepsEntriesAndSaveWritesNothing()
    {
        // Taken before the store exists, so a file written to the working directory for want of a
        // path would show up as an extra name.
        var before = Directory.GetFiles(Environment.CurrentDirectory);
        var store = new PreferenceStore();
        store.SetInt("a", 1);
        store.Save();

        Assert.Null(store.FilePath);
        Assert.False(store.LoadFailed);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(before, Directory.GetFiles(Environment.CurrentDirectory));
    }

    [Fact]
    public void MissingFileIsAnEmptyStoreNotAFailure()
    {
        var store = new PreferenceStore(PrefsPath);

        Assert.False(store.LoadFailed);
        Assert.Null(store.BackupPath);
        Assert.Equal(0, store.Count);
        // Opening a store only reads; the file must not appear before a Save.
        Assert.Empty(_folder.FileNames());
    }

    /// <summary>
    /// In the first two rows the first value stands: a later empty "entries" does not wipe a = 7,
    /// and a repeated "a" does not turn it into 0. Both leave a copy because something in the file
    /// was passed over. A byte-order mark loses nothing, so no copy is made.
    /// </summary>
    [Theory]
    [InlineData("a second entries object", "{\"format\":\"tovarix-preferences\",\"version\":1,\"entries\":{\"a\":{\"int\":7}},\"entries\":{}}", true)]
    [InlineData("an entry twice", "{\"format\":\"tovarix-preferences\",\"version\":1,\"entries\":{\"a\":{\"int\":7},\"a\":{\"int\":0}}}", true)]
    [InlineData("a byte-order mark", "\uFEFF{\"format\":\"tovarix-preferences\",\"version\":1,\"entries\":{\"a\":{\"int\":7}}}", false)]
    public void WhatCanBeReadIsReadAndAFileNotWhollyUnderstoodIsKept(string kind, string content, bool copyKept)
    {
        // This encoding adds no mark of its own, so the only byte-order mark is the one in the
        // third row's content.
        File.WriteAllText(PrefsPath, content, new UTF8Encoding(false));

        var store = new PreferenceStore(PrefsPath);

        Assert.False(store.LoadFailed, kind);
        Assert.Equal(7, store.GetInt("a"));
        Assert.Equal(copyKept, store.BackupPath is not null);
        if (copyKept) Assert.Equal(content, File.ReadAllText(store.BackupPath!));
        // Saving after such a load must carry the value over, not just the copy.
        store.Save();
        Assert.Equal(7, new PreferenceStore(PrefsPath).GetInt("a"));
    }

    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        // Half of its 87 characters is 43, so the "truncated" row stops right after "version":1:
        // the format is recognisable but the JSON never closes. The rows that use Replace spoil
        // only entry "b" and leave "a" good.
        var valid = "{\"format\":\"tovarix-preferences\",\"version\":1,\"entries\":{\"a\":{\"int\":1},\"b\":{\"text\":\"x\"}}}";
        return new()
        {
            { "garbage", [0x00, 0x13, 0x37, 0xFF, 0x42, 0x0A] },
            { "empty file", [] },
            { "truncated", Encoding.UTF8.GetBytes(valid[..(valid.Length / 2)]) },
            { "invalid UTF-8", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
            { "another format", Encoding.UTF8.GetBytes("{\"format\":\"other-game\",\"entries\":{\"a\":{\"int\":1}}}") },
            { "no format", Encoding.UTF8.GetBytes("{\"entries\":{\"a\":{\"int\":1}}}") },
            { "array", Encoding.UTF8.GetBytes("[1,2,3]") },
            { "format not text", Encoding.UTF8.GetBytes("{\"format\":7,\"entries\":{}}") },
            // One good entry before a broken one: the good one must not be half-loaded.
            { "entry without value", Encoding.UTF8.GetBytes(valid.Replace("{\"text\":\"x\"}", "{}")) },
            { "entry not an object", Encoding.UTF8.GetBytes(valid.Replace("{\"text\":\"x\"}", "5")) },
            { "int not integral", Encoding.UTF8.GetBytes(valid.Replace("{\"text\":\"x\"}", "{\"int\":1.5}")) },
            { "int too large", Encoding.UTF8.GetBytes(valid.Replace("{\"text\":\"x\"}", "{\"int\":3000000000}")) },
            { "int as text", Encoding.UTF8.GetBytes(valid.Replace("{\"text\":\"x\"}", "{\"int\":\"1\"}")) },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileIsMovedAsideIntactAndTheStoreStartsEmpty(string kind, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        var log = new DebugLog();
        var warnings = new List<string>();
        // Subscribed before the store is built, because the warning is raised inside the
        // constructor.
        log.MessageLogged += m => { if (m.Kind == LogKind.Warning) warnings.Add(m.Text); };

        var store = new PreferenceStore(PrefsPath, log);

        Assert.True(store.LoadFailed, kind);
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.BackupPath);
        // The file is moved, not copied, which leaves the path free for the Save below.
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllBytes(store.BackupPath));
        // Assert.Single returns the one element, so this demands exactly one warning and that it
        // names the backup.
        Assert.Contains(store.BackupPath, Assert.Single(warnings));

        store.SetInt("fresh", 1);
        store.Save();
        var reopened = new PreferenceStore(PrefsPath);
        Assert.False(reopened.LoadFailed);
        Assert.Equal(["fresh"], reopened.Keys);
        Assert.Equal(content, File.ReadAllBytes(store.BackupPath)); // the backup is never overwritten
    }

    [Fact]
    public void SecondUnreadableFileGetsItsOwnBackup()
    {
        File.WriteAllBytes(PrefsPath, [1]);
        var first = new PreferenceStore(PrefsPath).BackupPath;
        // The first bad file has already been moved away, so this creates a new one whose backup
        // must not land on the earlier name.
        File.WriteAllBytes(PrefsPath, [2]);
        var second = new PreferenceStore(PrefsPath).BackupPath;

        Assert.NotEqual(first, second);
        Assert.Equal([1], File.ReadAllBytes(first!));
        Assert.Equal([2], File.ReadAllBytes(second!));
    }
}
