namespace Tovarix.Desktop.Hosting;

/// <summary>Where the window was and how big, in screen coordinates, and whether it was full screen.</summary>
internal sealed record WindowPlacement
{
    public int Width { get; init; }
    public int Height { get; init; }
    public int X { get; init; }
    public int Y { get; init; }
    public bool FullScreen { get; init; }

    /// <summary>A size no screen could show is a damaged file, not a wish.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool IsPlausible => Width is >= 100 and <= 16384 && Height is >= 100 and <= 16384;

    /// <summary>
    /// The placement shrunk to fit the monitor it was on (the first one when it is on none now) and moved
    /// wholly onto it: a remembered size larger than today's screen would open off it, or too large to draw.
    /// </summary>
    /// <param name="margin">Room kept free for panels and the title bar.</param>
    public WindowPlacement FitTo(IReadOnlyList<MonitorArea> monitors, int margin)
    {
        if (monitors.Count == 0) return this;
        var monitor = monitors.FirstOrDefault(m => m.Contains(X, Y), monitors[0]);
        var width = Math.Clamp(Width, 1, Math.Max(1, monitor.Width - margin));
        var height = Math.Clamp(Height, 1, Math.Max(1, monitor.Height - margin));
        var x = Math.Clamp(X, monitor.X, monitor.X + monitor.Width - width);
        var y = Math.Clamp(Y, monitor.Y, monitor.Y + monitor.Height - height);
        return this with { Width = width, Height = height, X = x, Y = y };
    }
}

/// <summary>A monitor's place and size on the desktop.</summary>
internal readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}
