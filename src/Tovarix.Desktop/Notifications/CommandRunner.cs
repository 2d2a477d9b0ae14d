/*
 * Resolves a program name to a full path by testing files on disk. Callers end up in the
 * two-argument Find, which walks the search path in order and tries the names from CandidateNames
 * in each folder until IsExecutable accepts one. Nothing is cached, so a later call sees changes
 * to PATH or the disk.
 */
namespace Tovarix.Desktop.Notifications;

/// <summary>Finds programs the way a shell would, without running one.</summary>
public static class CommandRunner
{
    public static bool Exists(string program) => Find(program) is not null;

    /// <summary>The full path of <paramref name="program"/> on PATH, or null.</summary>
    public static string? Find(string program) =>
        Find(program, Environment.GetEnvironmentVariable("PATH"));

    internal static string? Find(string program, string? pathVariable)
    {
        if (string.IsNullOrWhiteSpace(program)) return null;
        // A name with a folder in it is not looked up on PATH, as in a shell.
        if (program.Contains(Path.DirectorySeparatorChar) || program.Contains(Path.AltDirectorySeparatorChar))
            return IsExecutable(program) ? Path.GetFullPath(program) : null;

        foreach (var folder in (pathVariable ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in CandidateNames(program))
            {
                string candidate;
                try { candidate = Path.Combine(folder, name); }
                catch (ArgumentException) { continue; }
                if (IsExecutable(candidate)) return Path.GetFullPath(candidate);
            }
        }
        return null;
    }

    private static IEnumerable<string> CandidateNames(string program)
    {
        yield return program;
        // On Windows "tool" is tried bare, then with each PATHEXT ending in turn; "tool.exe" is
        // tried only as it stands.
        if (!OperatingSystem.IsWindows() || Path.HasExtension(program)) yield break;
        var extensions = Environment.GetEnvironmentVariable("PATHEXT") ?? ".COM;.EXE;.BAT;.CMD";
        foreach (var extension in extensions.Split(';', StringSplitOptions.RemoveEmptyEntries))
            yield return program + extension;
    }

    private static bool IsExecutable(string path)
    {
        try
        {
            // Also false for a folder, which on Unix usually carries execute bits and would pass
            // the test below.
            if (!File.Exists(path)) return false;
            if (OperatingSystem.IsWindows()) return true;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            // One execute bit is enough: mode 0744 passes, 0644 gives zero and fails.
            return (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A file that cannot be examined counts as no match, so the search moves on to the
            // next candidate.
            return false;
        }
    }
}
