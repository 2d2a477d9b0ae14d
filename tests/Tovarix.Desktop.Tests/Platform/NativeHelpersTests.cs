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

    [Fact]
    public void ReturningLargeBlocksLeavesTheHeapWorking()
    {
        NativeHeap.ReturnLargeBlocks();
        // A large block and a small one are still given and taken back.
        var large = System.Runtime.InteropServices.Marshal.AllocHGlobal(1 << 20);
        var small = System.Runtime.InteropServices.Marshal.AllocHGlobal(64);
        Assert.True(large != 0 && small != 0);
        System.Runtime.InteropServices.Marshal.FreeHGlobal(large);
        System.Runtime.InteropServices.Marshal.FreeHGlobal(small);
    }
}
