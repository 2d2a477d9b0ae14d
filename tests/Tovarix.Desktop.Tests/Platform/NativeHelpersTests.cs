/*
 * Calls the thin helpers over native facilities: flushing a folder, trimming and tuning the native
 * heap, and setting the software rasteriser's thread count. Several checks can show no more than
 * that the call returns and the process still works. The rasteriser test changes a process-wide
 * environment variable, so it skips when the variable is already set and clears it at the end.
 */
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
        // The error for a missing folder is asserted on Linux alone; elsewhere just the flush of
        // an existing folder is exercised.
        if (OperatingSystem.IsLinux())
            Assert.Throws<IOException>(() => FolderSync.Flush(Path.Combine(_folder.Path, "gone")));
    }

    [Fact]
    public void TrimmingTheNativeHeapIsHarmless() => NativeHeap.Trim();

    [SkippableFact]
    public void TheRasterisersThreadsAreSetForTheDriverUnlessThePlayerChoseThem()
    {
        const string name = SoftwareRasteriser.ThreadsVariable;
        Skip.IfNot(OperatingSystem.IsLinux(), "only Linux has the driver's variable");
        Skip.If(Environment.GetEnvironmentVariable(name) is not null, "this run sets the variable itself");
        try
        {
            // The player's own choice: nothing is written.
            Environment.SetEnvironmentVariable(name, "2");
            Assert.Null(SoftwareRasteriser.Configure());
            // On Unix, .NET keeps its own copy of the environment, so the "2" set above does not
            // reach the native one. A null here therefore shows that Configure wrote nothing.
            Assert.Null(SoftwareRasteriser.NativeValue(name));

            Environment.SetEnvironmentVariable(name, null);
            var set = SoftwareRasteriser.Configure();
            // The count is capped by the machine: with fewer processors than Threads, the
            // processor count is used.
            Assert.Equal(Math.Min(SoftwareRasteriser.Threads, Environment.ProcessorCount), set);
            Assert.Equal(set.ToString(), SoftwareRasteriser.NativeValue(name));
        }
        finally
        {
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    /// <summary>
    /// Changed heap settings could show up later, in ordinary allocations, so 1 MiB (1 &lt;&lt; 20
    /// bytes) and 64 bytes are requested and freed after the call.
    /// </summary>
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
