using Tovarix.Desktop.Platform;

namespace Tovarix.Desktop.Tests.Platform;

public sealed class NativeHelpersTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AFolderIsFlushedAndAMissingOneIsAnInputOutputError()
    {
        FolderSync.Flush(_folder.Path);
        if (OperatingSystem.IsLinux())
            Assert.Throws<IOException>(() => FolderSync.Flush(Path.Combine(_folder.Path, "gone")));
    }

    [Fact]
    public void TrimmingTheNativeHeapIsHarmless() => NativeHeap.Trim();
}
