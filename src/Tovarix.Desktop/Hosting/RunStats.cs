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

    /// <summary>Milliseconds from the first frame on screen to the first one with every panel fully opaque; null before it.</summary>
    public double? FadedInAfterFirstFrameMs { get; private set; }

    /// <summary>The longest wait between two presented frames while the interface faded in: a stutter shows here.</summary>
    public double LongestFadeFrameMs { get; private set; }

    private long _allocatedAtFirstPresent;
    private long _firstPresentAt;
    private bool _fading;

    // What the frames cost the rasteriser and the loop: every pixel of the kept picture repainted, the part of
    // it after the interface had faded in (what taps and timers damage), the presses that caused it, the
    // layer drawings of the fade, the pictures of sliding pages and the loop's wake-ups (frames run or not).
    public long RepaintedPixels { get; set; }
    public long RepaintedPixelsAtFadeIn { get; set; }
    public long PressesAfterFadeIn { get; set; }
    public long LayerRenders { get; set; }
    public long SlideRenders { get; set; }
    public long WakeUps { get; set; }
    public long ShownPixels { get; set; }
    public bool PartialPresents { get; set; }

    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }

    public bool FadedIn => FadedInAfterFirstFrameMs is not null;

    private long _frameStartedAt;

    // How long each frame's work took (from its start to its end, waits between frames left out), in whole
    // milliseconds; the last bucket holds every frame of a second or more. A freeze shows at the top.
    private readonly long[] _frameMs = new long[1001];
    private readonly List<(double AtSeconds, double Ms, string Parts)> _longFrames = [];

    // Where the frame begun last went: the game's update ended here, and the picture was painted by here.
    private long _gameEndedAt, _paintedAt;
    private Rendering.Repaint _repaint;

    /// <summary>Frames whose work took longer than this are listed with when they ran.</summary>
    public const double LongFrameMs = 33;

    /// <summary>The frame begun by <see cref="FrameStarted"/> has done its work (drawn and presented, or found nothing to draw).</summary>
    public void FrameEnded()
    {
        var now = Stopwatch.GetTimestamp();
        var ms = Stopwatch.GetElapsedTime(_frameStartedAt, now).TotalMilliseconds;
        _frameMs[Math.Min((int)ms, _frameMs.Length - 1)]++;
        LongestFrameMs = Math.Max(LongestFrameMs, ms);
        if (ms > LongFrameMs && _longFrames.Count < 100)
            _longFrames.Add((Stopwatch.GetElapsedTime(_firstPresentAt == 0 ? now : _firstPresentAt, now).TotalSeconds, ms, Parts(now)));
        if (ms > SlowFrameMs && _gameEndedAt >= _frameStartedAt) CountSlow(now);
    }

    /// <summary>Frames over this miss the 60-a-second budget; they are counted by the part that took longest.</summary>
    public const double SlowFrameMs = 17;

    // Frames over SlowFrameMs by their longest part: the game's update, the painting, the presenting, or the
    // idle frame's work after the update (getting hidden widgets ready).
    private readonly long[] _slowBy = new long[4];
    private static readonly string[] SlowParts = ["game", "paint", "present", "ready"];

    private void CountSlow(long now)
    {
        var game = _gameEndedAt - _frameStartedAt;
        if (_paintedAt < _gameEndedAt)
        {
            _slowBy[now - _gameEndedAt > game ? 3 : 0]++;
            return;
        }
        long paint = _paintedAt - _gameEndedAt, present = now - _paintedAt;
        _slowBy[present >= paint && present >= game ? 2 : paint >= game ? 1 : 0]++;
    }

    /// <summary>The frame's game update (input, scene, routines) is done; drawing comes next.</summary>
    public void GameUpdated() => _gameEndedAt = Stopwatch.GetTimestamp();

    /// <summary>The picture is painted (<paramref name="repaint"/> says how much of it); presenting comes next.</summary>
    public void Painted(Rendering.Repaint repaint)
    {
        _paintedAt = Stopwatch.GetTimestamp();
        _repaint = repaint;
    }

    // A long frame's milliseconds in the game, the painting and the presenting, so a run says where they went.
    private string Parts(long now)
    {
        if (_gameEndedAt < _frameStartedAt) return "";
        var game = Stopwatch.GetElapsedTime(_frameStartedAt, _gameEndedAt).TotalMilliseconds;
        if (_paintedAt < _gameEndedAt)
            return FormattableString.Invariant($" (game {game:F0}, ready {Stopwatch.GetElapsedTime(_gameEndedAt, now).TotalMilliseconds:F0})");
        var paint = Stopwatch.GetElapsedTime(_gameEndedAt, _paintedAt).TotalMilliseconds;
        var present = Stopwatch.GetElapsedTime(_paintedAt, now).TotalMilliseconds;
        var repaint = _repaint.ToString().ToLowerInvariant();
        return FormattableString.Invariant($" (game {game:F0}, paint {paint:F0} {repaint}, present {present:F0})");
    }

    public double LongestFrameMs { get; private set; }

    /// <summary>The share of frames whose work took at most <paramref name="ms"/> whole milliseconds.</summary>
    public double ShareOfFramesWithin(int ms)
    {
        long within = 0, all = 0;
        for (var i = 0; i < _frameMs.Length; i++)
        {
            all += _frameMs[i];
            if (i < ms) within += _frameMs[i];
        }
        return all == 0 ? 1 : within / (double)all;
    }

    /// <summary>A frame begins: the time from the previous one counts while the interface is fading in.</summary>
    public void FrameStarted()
    {
        var now = Stopwatch.GetTimestamp();
        if (_fading && !FadedIn) LongestFadeFrameMs = Math.Max(LongestFadeFrameMs, Stopwatch.GetElapsedTime(_frameStartedAt, now).TotalMilliseconds);
        _frameStartedAt = now;
    }

    /// <param name="opaque">Every panel of the picture just presented is fully opaque.</param>
    /// <param name="fading">Some panel of it is neither transparent nor opaque.</param>
    public void Presented(bool opaque, bool fading = false)
    {
        FramesPresented++;
        var now = Stopwatch.GetTimestamp();
        if (FirstPresentMs is null)
        {
            using var process = Process.GetCurrentProcess();
            FirstPresentMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
            _allocatedAtFirstPresent = GC.GetAllocatedBytesForCurrentThread();
            _firstPresentAt = now;
        }
        _fading |= fading;
        if (opaque && !FadedIn) FadedInAfterFirstFrameMs = Stopwatch.GetElapsedTime(_firstPresentAt, now).TotalMilliseconds;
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
        if (FadedInAfterFirstFrameMs is { } fade) w.WriteNumber("fadedInAfterFirstFrameMs", Math.Round(fade, 1));
        else w.WriteNull("fadedInAfterFirstFrameMs");
        w.WriteNumber("longestFadeFrameMs", Math.Round(LongestFadeFrameMs, 1));
        // Garbage made by the main thread once running: shows whether frames allocate.
        w.WriteNumber("allocatedAfterFirstPresentBytes", FirstPresentMs is null ? 0 : GC.GetAllocatedBytesForCurrentThread() - _allocatedAtFirstPresent);
        // The managed heap at exit and what was allocated before the first frame, for the memory breakdown.
        var heap = GC.GetGCMemoryInfo();
        w.WriteNumber("allocatedBeforeFirstPresentBytes", _allocatedAtFirstPresent);
        w.WriteNumber("managedHeapBytes", heap.HeapSizeBytes);
        w.WriteNumber("managedCommittedBytes", heap.TotalCommittedBytes);
        w.WriteNumber("collections", GC.CollectionCount(0));
        w.WriteNumber("fullCollections", GC.CollectionCount(2));
        w.WriteNumber("framesTimed", _frameMs.Sum());
        w.WriteNumber("longestFrameMs", Math.Round(LongestFrameMs, 1));
        w.WriteNumber("framesWithin17MsShare", Math.Round(ShareOfFramesWithin(17), 5));
        w.WriteNumber("framesWithin33MsShare", Math.Round(ShareOfFramesWithin(33), 5));
        // Each frame over 33 ms: seconds after the first frame, and how long it took.
        w.WriteStartObject("framesOver17MsBy");
        for (var i = 0; i < SlowParts.Length; i++) w.WriteNumber(SlowParts[i], _slowBy[i]);
        w.WriteEndObject();
        w.WriteStartArray("longFrames");
        foreach (var (at, took, parts) in _longFrames) w.WriteStringValue(FormattableString.Invariant($"{at:F1} s: {took:F0} ms{parts}"));
        w.WriteEndArray();
        w.WriteNumber("repaintedPixels", RepaintedPixels);
        w.WriteNumber("repaintedPixelsAfterFadeIn", RepaintedPixels - RepaintedPixelsAtFadeIn);
        w.WriteNumber("pressesAfterFadeIn", PressesAfterFadeIn);
        // Everything repainted once faded in, shared among the presses: the timers' small share included.
        if (PressesAfterFadeIn > 0) w.WriteNumber("repaintedPixelsPerPress", (RepaintedPixels - RepaintedPixelsAtFadeIn) / PressesAfterFadeIn);
        w.WriteNumber("layerRenders", LayerRenders);
        w.WriteNumber("slideRenders", SlideRenders);
        w.WriteNumber("wakeUps", WakeUps);
        // Pixels handed to the window, and whether changed parts were shown alone instead of whole frames.
        w.WriteNumber("shownPixels", ShownPixels);
        w.WriteBoolean("partialPresents", PartialPresents);
        w.WriteNumber("windowWidth", WindowWidth);
        w.WriteNumber("windowHeight", WindowHeight);
        w.WriteEndObject();
    }
}
