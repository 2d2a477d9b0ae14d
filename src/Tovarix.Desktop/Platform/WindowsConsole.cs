using System.Runtime.InteropServices;

namespace Tovarix.Desktop.Platform;

/// <summary>
/// The Windows build is a windowed program, so starting it from the menu opens no console beside the game.
/// Started from a console, it borrows that console, so that --help, --version and a mistake on the command
/// line are still printed where they were asked for.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    /// <summary>Attaches to the console of the program that started this one, if it has one.</summary>
    public static void AttachToParent()
    {
        // Fails harmlessly when there is no console to attach to, or when one is attached already.
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
