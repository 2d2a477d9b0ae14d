namespace Tovarix.Desktop.Hosting;

/// <summary>How the desktop host was asked to run, as read from the command line.</summary>
internal sealed record DesktopOptions
{
    /// <summary>Run this many frames, then quit; null runs until the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Run for this many seconds of wall time, then quit; null runs until the player quits.</summary>
    public double? Seconds { get; init; }

    /// <summary>PNG file that receives the last frame when a frame or time limit ends the run.</summary>
    public string? ScreenshotPath { get; init; }

    public bool FullScreen { get; init; }

    /// <summary>The window's size in pixels; null opens it at the size it had last time.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Where preferences and the log go; null uses the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>"English", "Russian" or "French"; null follows the system.</summary>
    public string? Language { get; init; }

    public int? StartPage { get; init; }

    /// <summary>Draw the whole scene every frame at full rate (the baseline for cost comparisons).</summary>
    public bool AlwaysRedraw { get; init; }

    /// <summary>File that receives the run's frame and cost figures at exit.</summary>
    public string? StatsPath { get; init; }

    /// <summary>The services server to use; null uses the services built into the game.</summary>
    public Uri? ServicesUrl { get; init; }

    /// <summary>The network time servers to ask; null asks the public ones.</summary>
    public IReadOnlyList<string>? TimeServers { get; init; }

    /// <summary>Record no analytics events at all, neither for the services nor in the player's file.</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>Runs the game without its ad network.</summary>
    public bool NoAds { get; init; }

    /// <summary>Print the usage text and quit without opening a window.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>Print the version and quit without opening a window.</summary>
    public bool ShowVersion { get; init; }
}
