/*
 * Checks reading and writing of single files when something odd stands at the path: pipes, links,
 * folders, wrong encodings or a full disk. Each test works in its own temporary folder, puts the
 * obstacle in place, makes one call and then looks at what is left on disk. Writes go through a
 * neighbour with ".tmp" added to the name, which is why several tests plant their obstacle there.
 */
using System.Text;
using Tovarix.Framework.Storage;

namespace Tovarix.Framework.Tests.Storage;

/// <summary>The one reader and the one writer of the data folder's files.</summary>
public sealed class GuardedFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string FilePath => _folder.File("data.txt");

    [Theory]
    [InlineData(Hostile.Pipe, GuardedReadStatus.Empty)]
    [InlineData(Hostile.LinkToDevZero, GuardedReadStatus.Empty)]
    [InlineData(Hostile.LinkLoop, GuardedReadStatus.Empty)]
    [InlineData(Hostile.Folder, GuardedReadStatus.SetAside)]
    [InlineData(Hostile.Sparse, GuardedReadStatus.SetAside)]
    [InlineData(Hostile.Utf16, GuardedReadStatus.SetAside)]
    [InlineData(Hostile.Garbage, GuardedReadStatus.SetAside)]
    public void AHostileFileIsNeitherOpenedForEverNorReadWholeAndWhatWasThereIsKept(Hostile kind, GuardedReadStatus expected)
    {
        HostileFiles.Put(FilePath, kind, "some text");
        var log = new DebugLog();
        var lines = new List<string>();
        log.MessageLogged += m => lines.Add(m.Text);

        // The limit is 1024 bytes. Whatever the reason for refusing, the text is empty rather than
        // null, and the status tells an empty result from a file that was moved away.
        var read = GuardedFile.ReadText(FilePath, 1024, log, "Test");

        Assert.Equal(expected, read.Status);
        Assert.Equal("", read.Text);
        if (expected != GuardedReadStatus.SetAside) return;
        Assert.NotNull(read.AsidePath);
        Assert.Matches(@"data\.txt\.unreadable-\d{8}-\d{6}$", read.AsidePath);
        Assert.False(Path.Exists(FilePath));
        Assert.True(Path.Exists(read.AsidePath) || new FileInfo(read.AsidePath).LinkTarget is not null);
        // One log line in total, and it must name the new path so that the moved file can be
        // found.
        Assert.Contains(read.AsidePath, Assert.Single(lines));
    }

    /// <summary>
    /// The mark's three bytes EF BB BF must not show up as a character in the text. The null log
    /// shows that reading works without one.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x61, 0xD0, 0xB6 }, "aж")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x61 }, "a")]
    public void UTF8TextIsReadWithOrWithoutAByteOrderMark(byte[] bytes, string expected)
    {
        File.WriteAllBytes(FilePath, bytes);

        Assert.Equal(expected, GuardedFile.ReadText(FilePath, 1024, null, "Test").Text);
    }

    [Fact]
    public void ANewFileIsTheOwnersOnlyAndItsFolderToo()
    {
        // Unix file modes do not exist on Windows, and asking for them there throws.
        if (OperatingSystem.IsWindows()) return;
        var nested = Path.Combine(_folder.Path, "data", "file.json");

        AtomicFile.Write(nested, "{}"u8);

        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(Path.GetDirectoryName(nested)!));
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(nested));
        using (PrivateFiles.OpenAppend(_folder.File("log.txt"))) { }
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(_folder.File("log.txt")));
    }

    /// <summary>
    /// Both failures come after the old file is complete. On the full disk the temporary file
    /// cannot be filled; with the folder, the target itself cannot be replaced by a file. The
    /// closing check covers both: no ".tmp" entry may remain.
    /// </summary>
    [Theory]
    [InlineData("full disk")]
    [InlineData("folder in the way")]
    public void AFailedWriteKeepsTheOldFileAndLeavesNoTemporaryFile(string failure)
    {
        AtomicFile.Write(FilePath, "old"u8);
        if (failure == "full disk")
        {
            if (!File.Exists("/dev/full")) return;
            // Every write to this device fails with "no space left".
            File.CreateSymbolicLink(FilePath + ".tmp", "/dev/full");
            Assert.ThrowsAny<IOException>(() => AtomicFile.Write(FilePath, "new"u8));
            Assert.Equal("old", File.ReadAllText(FilePath));
        }
        else
        {
            var folder = _folder.File("in-the-way");
            Directory.CreateDirectory(folder);
            Assert.ThrowsAny<IOException>(() => AtomicFile.Write(folder, "new"u8));
        }

        Assert.Equal(["data.txt"], _folder.FileNames());
    }

    /// <summary>
    /// Opening a pipe for writing waits until somebody reads from it, so a leftover pipe at the
    /// temporary name would block the save for good. It has to be removed before the file is
    /// opened.
    /// </summary>
    [Fact]
    public void APipeWhereTheTemporaryFileGoesDoesNotHoldTheWrite()
    {
        HostileFiles.Put(FilePath + ".tmp", Hostile.Pipe);

        AtomicFile.Write(FilePath, "new"u8);

        Assert.Equal("new", File.ReadAllText(FilePath));
        Assert.Equal(["data.txt"], _folder.FileNames());
    }

    /// <summary>
    /// Reading the line back works only if a regular file has taken the pipe's place.
    /// </summary>
    [Fact]
    public void AppendingReplacesAPipeInsteadOfWaitingForAReader()
    {
        HostileFiles.Put(FilePath, Hostile.Pipe);

        using (var stream = PrivateFiles.OpenAppend(FilePath)) stream.Write("line\n"u8);

        Assert.Equal("line\n", File.ReadAllText(FilePath, Encoding.UTF8));
    }
}
