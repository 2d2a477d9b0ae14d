namespace Tovarix.Framework.Platform;

/// <summary>Where a desktop application keeps its user data on each operating system.</summary>
public static class DataFolders
{
    /// <summary>
    /// The XDG data home on Linux (~/.local/share), Application Support on macOS, the roaming
    /// application-data folder on Windows; each followed by the application's name.
    /// </summary>
    public static string UserData(string appName)
    {
        string baseDir;
        if (OperatingSystem.IsWindows())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, appName);
    }
}
