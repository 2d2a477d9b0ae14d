using System.Runtime.InteropServices;

namespace Tovarix.Desktop.Platform;

/// <summary>
/// Sizes Mesa's software rasteriser (llvmpipe, what draws the window on a machine without a usable GPU)
/// for this game's window. It starts a thread per core and wakes all of them for every batch it draws; the
/// game repaints small damaged areas of a portrait window, where waking a thread per core costs more than
/// they draw. Four fill even a whole-window repaint well within a frame, and in paired runs cut the CPU
/// while playing by about a third and while idle by about a sixth, with the same frame times. A player's
/// own LP_NUM_THREADS is left alone, and a real GPU driver never reads the variable.
/// </summary>
internal static partial class SoftwareRasteriser
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const int Threads = 4;

    /// <summary>Sets the thread count for the driver to read when the window opens; called before that.</summary>
    /// <returns>The count set, or null when the player chose one or the system has no such driver.</returns>
    public static int? Configure()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) is not null) return null;
        var threads = Math.Min(Threads, Environment.ProcessorCount);
        try
        {
            // The driver reads the C library's environment, which Environment.SetEnvironmentVariable leaves as it is.
            if (SetEnv(ThreadsVariable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return threads;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>The C library's value of a variable, as the driver would read it.</summary>
    internal static string? NativeValue(string name) => Marshal.PtrToStringUTF8(GetEnv(name));

    // The answer points into the environment itself: read, never freed.
    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);
}
