using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tovarix.Desktop.Hosting;

/// <summary>Sends Raylib's own warnings and errors to the game's log instead of standard output.</summary>
internal static unsafe class RaylibLog
{
    // Raylib calls back into a static function; it finds the log here.
    private static DebugLog? _log;
    private static bool _quiet;

    public static void Attach(DebugLog log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Runs <paramref name="action"/> with Raylib's warnings kept to the log file, for steps whose failure is expected.</summary>
    public static void Quietly(Action action)
    {
        _quiet = true;
        try { action(); }
        finally { _quiet = false; }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "Raylib: " + Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (_quiet) _log?.Info(message);
            else if (level >= (int)TraceLogLevel.Error) _log?.Error(message);
            else if (level >= (int)TraceLogLevel.Warning) _log?.Warning(message);
            else _log?.Info(message);
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }
}
