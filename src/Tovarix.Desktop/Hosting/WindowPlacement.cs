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
}
