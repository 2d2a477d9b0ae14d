using System.Diagnostics;
using System.Text.Json;

namespace Tovarix.Desktop.Hosting;

/// <summary>The run's frame counts and costs, written as a small JSON file at exit for measurements.</summary>
internal sealed class RunStats
{
    public long FramesRun { get; set; }
    public long FramesRendered { get; set; }
    public long FramesPresented { get; set; }

    /// <summary>Milliseconds from the process start to the first frame on screen; null before it.</summary>
    public double? FirstPresentMs { get; private set; }

    private long _allocatedAtFirstPresent;

    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }

    public void Presented()
    {
        FramesPresented++;
        if (FirstPresentMs is not null) return;
        using var process = Process.GetCurrentProcess();
        FirstPresentMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
        _allocatedAtFirstPresent = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Write(string path)
    {
        using var process = Process.GetCurrentProcess();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("framesRun", FramesRun);
        w.WriteNumber("framesRendered", FramesRendered);
        w.WriteNumber("framesPresented", FramesPresented);
        w.WriteNumber("cpuSeconds", Math.Round(process.TotalProcessorTime.TotalSeconds, 3));
        w.WriteNumber("peakWorkingSetBytes", process.PeakWorkingSet64);
        if (FirstPresentMs is { } ms) w.WriteNumber("firstPresentMs", Math.Round(ms, 1));
        else w.WriteNull("firstPresentMs");
        // Garbage made by the main thread once running: shows whether frames allocate.
        w.WriteNumber("allocatedAfterFirstPresentBytes", FirstPresentMs is null ? 0 : GC.GetAllocatedBytesForCurrentThread() - _allocatedAtFirstPresent);
        w.WriteNumber("windowWidth", WindowWidth);
        w.WriteNumber("windowHeight", WindowHeight);
        w.WriteEndObject();
    }
}
