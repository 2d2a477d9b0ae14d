using System.Runtime.InteropServices;

namespace Tovarix.Desktop.Platform;

/// <summary>
/// Hands native memory that was freed back to the system. The C library keeps freed blocks for reuse in
/// per-thread pools; after the drawing stack freed the textures of many window sizes, those pools keep the
/// process large for the rest of the run. Only the GNU C library on Linux has this; elsewhere it does nothing.
/// </summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): nothing to trim with.
        }
    }

    // The C library's option number for the size from which a block gets pages of its own.
    private const int MmapThreshold = -3;
    private const int LargeBlock = 128 * 1024;

    /// <summary>
    /// Makes every large block (a picture's pixels, a texture, a font atlas) take pages of its own that go back
    /// to the system when it is freed. By default the C library raises that size to the largest block freed so
    /// far, so after the start has painted and uploaded its pictures the next ones stay in the pools, and the
    /// process keeps megabytes it no longer uses. Called before the window opens.
    /// </summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it returns large blocks anyway.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
