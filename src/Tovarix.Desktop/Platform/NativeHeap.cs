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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
