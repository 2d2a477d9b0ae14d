using System.Diagnostics;
using Raylib_cs;
using Tovarix.Desktop.Audio;
using Tovarix.Desktop.Input;
using Tovarix.Desktop.Platform;
using Tovarix.Desktop.Rendering;

namespace Tovarix.Desktop.Hosting;

/// <summary>
/// Runs the game's frames, built to cost almost nothing while the game idles. Between frames the loop waits
/// for the window's next event (or, where it cannot, polls about sixty times a second), so no press waits
/// for a slow frame; the game itself runs at the full rate only while something moves or the player acts,
/// at a slow rate otherwise. The scene is looked at when its version, the window size or a pending request
/// says the picture changed, and once a second regardless; only what changed is repainted and shown (see
/// <see cref="FrameCanvas"/>), otherwise nothing is presented and the window keeps its last frame. On a machine without a GPU each draw and present is the largest cost of a frame. With
/// --always-redraw it is the plain loop instead: every frame draws everything, at the full rate.
/// </summary>
internal sealed class FrameLoop
{
    private const double PollInterval = 1.0 / 60;
    private const double MinimizedPoll = 0.1;

    /// <summary>The log line written once the interface has faded in.</summary>
    public const string FadedInMessage = "FrameLoop: the interface has faded in.";

    private readonly DesktopOptions _options;
    private readonly Runtime _runtime;
    private readonly DesktopPlatform _platform;
    private readonly GameWindow _window;
    private readonly RaylibAudioOutput _audio;
    private readonly SceneRenderer _renderer;
    private readonly FrameCanvas _canvas;
    private readonly RunStats _stats;
    private readonly QuitSignals _signals;
    private readonly InputQueue _queue = new();
    private readonly RaylibInputSampler _sampler = new();
    private readonly FramePacer _pacer;
    private readonly RedrawTracker _redraw = new();
    private readonly Stopwatch _clock = new();
    private readonly Action _draw;
    private readonly Action<PixelRect?> _repaint;
    private readonly Action<Repaint> _painted;
    private readonly DamageTracker _damage = new();
    private readonly WindowEvents? _events;
    private double _now;
    private bool _prepared;
    private bool _paintAtOnce;
    private bool _frameRequested;
    private long _idleFrames;

    // Seconds of an idle frame spent getting hidden widgets ready: short enough not to delay the next frame.
    private const double PrepareBudget = 0.008;

    // How often a playing stream is fed at the latest, whatever the scene's pace: well within its buffered chunks.
    private const double StreamFeedInterval = 0.1;
    private const double PrepareAgainSeconds = 5;
    private double _prepareAgainAt;
    private long _lastVersion = -1;
    private bool _paused;
    private bool _focused = true;
    private (int Width, int Height) _size;
    private double _trimAt = double.PositiveInfinity;
    private bool _handCursor;

    public FrameLoop(DesktopOptions options, Runtime runtime, DesktopPlatform platform, GameWindow window, RaylibAudioOutput audio,
        SceneRenderer renderer, FrameCanvas canvas, RunStats stats, QuitSignals signals)
    {
        _options = options;
        _runtime = runtime;
        _platform = platform;
        _window = window;
        _audio = audio;
        _renderer = renderer;
        _canvas = canvas;
        _canvas.CapturePresented = options.ScreenshotPath is not null;
        _canvas.UsePartialPresents();
        _events = WindowEvents.Open();
        // Work queued for the frame's thread (a services answer, say) runs at once, not after a long idle sleep.
        _runtime.FrameRequested = () =>
        {
            Volatile.Write(ref _frameRequested, true);
            _events?.Wake();
        };
        _stats = stats;
        _signals = signals;
        _pacer = new FramePacer { AlwaysActive = options.AlwaysRedraw };
        _draw = () => _renderer.Draw(_now);
        _repaint = area => _renderer.DrawArea(area);
        _painted = _stats.Painted;
    }

    /// <summary>Runs until the player, the game, a signal or a frame or time limit ends it.</summary>
    public void Run()
    {
        _clock.Start();
        var previous = 0.0;
        while (true)
        {
            _now = _clock.Elapsed.TotalSeconds;
            if (QuitWanted()) break;
            if (_window.IsMinimized)
            {
                WhileMinimized();
                continue;
            }
            if (_paused) Resume();

            if (_now >= _pacer.NextFrameAt)
            {
                var start = _now;
                var pointerHeld = RunFrame(_pacer.FrameSeconds(start, previous), out var sceneChanged);
                _stats.FrameEnded();
                var localChange = !_options.AlwaysRedraw && _canvas.LastRepaint != Repaint.Whole;
                previous = start;
                if (_options.Frames is { } limit && _stats.FramesRun >= limit) break;
                _pacer.FrameRan(start, sceneChanged, pointerHeld, localChange, _renderer.FadeUnderWay, SecondsUntilDue(start));
                if (_paintAtOnce)
                {
                    _paintAtOnce = false;
                    _pacer.WakeNow(start);
                }
            }

            var next = _pacer.NextFrameAt;
            // A still scene may sleep a second; a stream holds two chunks (0.74 s), so it is fed in between.
            if (_audio.Streaming) next = Math.Min(next, _clock.Elapsed.TotalSeconds + StreamFeedInterval);
            if (_events is not null) _events.Wait(next - _clock.Elapsed.TotalSeconds);
            else Sleep(Math.Min(next, _clock.Elapsed.TotalSeconds + PollInterval) - _clock.Elapsed.TotalSeconds);
            _stats.WakeUps++;
            Raylib.PollInputEvents();
            _audio.Update();
            // Input runs the next frame now (the sampler tells the pacer); so does work another thread queued.
            Sample();
            if (Interlocked.Exchange(ref _frameRequested, false)) _pacer.WakeNow(_clock.Elapsed.TotalSeconds);
        }
        _stats.RepaintedPixels = _canvas.RepaintedPixels;
        _stats.LayerRenders = _renderer.LayerRenders;
        _stats.SlideRenders = _renderer.SlideRenders;
        _stats.ShownPixels = _canvas.ShownPixels;
        _stats.PartialPresents = _canvas.PresentsParts;
        _sampler.Dispose();
        if (_options.ScreenshotPath is { } path) SaveScreenshot(path);
    }

    /// <returns>True while a button or finger is held.</returns>
    private bool RunFrame(double dt, out bool sceneChanged)
    {
        _stats.FrameStarted();
        var input = _runtime.Input;
        if (!_queue.ApplyFrame(input)) input.MovePointer(_sampler.Position);
        int width = _window.Width, height = _window.Height;
        _runtime.SetScreenSize(width, height);
        TrimAfterResizing(width, height);
        // Files dropped onto the window: the game offers a dropped save for import.
        if (Raylib.IsFileDropped()) TakeDroppedFiles(input);
        if (_stats.FadedIn && input.PointerWentDown) _stats.PressesAfterFadeIn++;
        _runtime.Frame(dt);
        _stats.FramesRun++;
        CollectGarbage();
        ApplyScreenModeRequest();
        UpdateCursor();
        _stats.GameUpdated();

        var version = _runtime.Scene.Version;
        sceneChanged = version != _lastVersion;
        _lastVersion = version;
        // The first scene frame starts every component and then paints the whole picture for the first time:
        // together near two frames' time. While the first picture (the backdrop) is on screen anyway, the
        // painting is the next frame's, run at once.
        if (_stats.FramesRun == 1 && _stats.FramesPresented > 0 && !_options.AlwaysRedraw)
        {
            _paintAtOnce = true;
            return false;
        }
        if (_options.AlwaysRedraw)
        {
            _canvas.DrawToWindow(_draw);
            _stats.FramesRendered++;
        }
        else
        {
            // Coming back into focus may follow being covered: show the pixels again.
            if (_window.IsFocused != _focused) _redraw.Request();
            _focused = _window.IsFocused;
            if (!_redraw.NeedsDraw(version, width, height, _now) && !_renderer.WantsRedraw)
                return Idle();
            // Only what changed is repainted, into the kept picture, which is then presented whole; a version
            // that moved without changing a pixel presents nothing.
            var mustPresent = _redraw.MustPresent(width, height, _now);
            _renderer.Collect(_now, _damage);
            _renderer.RenderLayer();
            var presented = _canvas.PresentDamaged(width, height, _damage, _repaint, mustPresent, passing: _renderer.FadeUnderWay || _renderer.SlideUnderWay, painted: _painted);
            _redraw.Drawn(version, width, height, _now);
            if (mustPresent) _redraw.ShownWhole(_now);
            if (!presented) return Idle(collected: true);
            _stats.FramesRendered++;
        }
        // The first frame is on screen: now the audio device may take its time to open.
        if (_stats.FramesPresented == 0) _audio.Open();
        if (_stats.FramesRendered == 1) CollectStartGarbage();
        if (_stats.FadedIn) _stats.Presented(true);
        else
        {
            var (opaque, fading) = Panels();
            _stats.Presented(opaque, fading);
            // Said once in the log: from here the buttons take presses, which a driving script can wait for.
            if (_stats.FadedIn)
            {
                _runtime.Log.Info(FadedInMessage);
                _stats.RepaintedPixelsAtFadeIn = _canvas.RepaintedPixels;
            }
        }
        // Presenting polled the window: take what it brought before the next poll forgets the keys.
        Sample();
        return _sampler.Held || input.PointerHeld;
    }

    /// <summary>Hands the dropped files' paths to the game and frees the window's list, so each drop is taken once.</summary>
    private static unsafe void TakeDroppedFiles(Tovarix.Framework.Input.InputState input)
    {
        var list = Raylib.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } path) input.DropFile(path);
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    /// <summary>
    /// Real seconds until the next frame has work: the scene's own, or the host's (hidden widgets to get ready,
    /// late textures to show, the walk that comes again every few seconds). NaN keeps the idle rate.
    /// </summary>
    private double SecondsUntilDue(double now)
    {
        if (!_prepared || _renderer.WantsRedraw || _renderer.LayerWaiting) return double.NaN;
        return Math.Min(_runtime.SecondsUntilDue, Math.Max(0, _prepareAgainAt - now));
    }

    /// <summary>A frame that presented nothing: time to get hidden widgets ready for when they show.</summary>
    /// <param name="collected">The frame took stock of the scene, and with it went on with a waiting fade's layer.</param>
    /// <returns>True while a button or finger is held.</returns>
    private bool Idle(bool collected = false)
    {
        // The start's interface, about to fade in, is drawn into its layer a part at a time meanwhile, first.
        // Every other idle frame while the rest is still being got ready: the layer wants its pictures made too.
        if (_renderer.LayerWaiting && (_prepared || (_idleFrames++ & 1) == 1))
        {
            if (!collected) _renderer.ReadyLayer(_now, PrepareBudget);
        }
        else if (!_prepared || _now >= _prepareAgainAt)
        {
            _prepared = _renderer.Prepare(_now, PrepareBudget);
            // Again now and then: what a hidden widget was given since, and what was made stays in use.
            if (_prepared) _prepareAgainAt = _now + PrepareAgainSeconds;
        }
        return _sampler.Held || _runtime.Input.PointerHeld;
    }

    // Managed bytes a session may allocate between two collections of its short-lived garbage. Each collection
    // of so small a heap takes well under a millisecond; at 4 MB the heap kept about 3 MB more while playing.
    private const long GarbageAllowance = 1 << 20;
    private long _allocatedAtCollection;

    /// <summary>
    /// Collects the short-lived garbage (the texts of taps and ticks) between frames once a few megabytes of
    /// it piled up. Left alone, the runtime lets it grow to a budget sized for servers (tens of megabytes on a
    /// machine with a large cache) before the first collection, and the memory stays with the process.
    /// </summary>
    private void CollectGarbage()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - _allocatedAtCollection < GarbageAllowance) return;
        _allocatedAtCollection = allocated;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    /// <summary>
    /// Once, right after the first scene frame is shown. The start's painting and loading (the backdrop above
    /// all) leaves megabytes of garbage that only a full collection takes, and the fade that follows, with its
    /// window-sized layer, is the session's highest point of memory. Collected and handed back here, in the
    /// half second the interface waits before it fades in, they stay out of that peak (about 6 MiB, for about
    /// 6 ms of a frame that has time to spare).
    /// </summary>
    private static void CollectStartGarbage() =>
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>Whether every panel is opaque, and whether one is part way between transparent and opaque.</summary>
    private (bool Opaque, bool Fading) Panels()
    {
        bool opaque = true, fading = false;
        foreach (var panel in _runtime.Scene.FindObjectsOfType<Panel>())
        {
            if (panel.Alpha < 1) opaque = false;
            if (panel.Alpha is > 0 and < 1) fading = true;
        }
        return (opaque, fading);
    }

    /// <summary>
    /// A second after the window last changed size, hands the memory freed with the old sizes' textures back to
    /// the system; without it a storm of resizes leaves the process far larger than before.
    /// </summary>
    private void TrimAfterResizing(int width, int height)
    {
        if ((width, height) != _size)
        {
            _trimAt = _size == default ? double.PositiveInfinity : _now + 1;
            _size = (width, height);
        }
        else if (_now >= _trimAt)
        {
            _trimAt = double.PositiveInfinity;
            NativeHeap.Trim();
        }
    }

    /// <returns>True when something new was queued.</returns>
    private bool Sample()
    {
        var added = _sampler.Sample(_queue, out var toggleFullScreen);
        if (toggleFullScreen) _window.ToggleFullScreen();
        if (added) _pacer.InputArrived(_clock.Elapsed.TotalSeconds);
        return added;
    }

    /// <summary>A pointing hand over whatever a click would press, the arrow elsewhere.</summary>
    private void UpdateCursor()
    {
        var hand = _runtime.Scene.Hovered?.GetComponent<BoxCollider>()?.Enabled == true;
        if (hand == _handCursor) return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private void ApplyScreenModeRequest()
    {
        if (_platform.RequestedFullScreen is not { } fullScreen) return;
        _platform.ClearFullScreenRequest();
        _window.SetFullScreen(fullScreen);
    }

    // --seconds counts the time the game's frames were given, not the wall clock: a stall on a loaded machine
    // (which the longest frame caps) then delays the end as much as what the game shows, and a run of S
    // seconds always ends on the picture of S seconds of play.
    private bool QuitWanted() =>
        _platform.QuitRequested || _window.CloseRequested || _signals.Raised ||
        (_options.Seconds is { } seconds && _runtime.Clock.RealTime >= seconds);

    private void WhileMinimized()
    {
        if (!_paused)
        {
            _paused = true;
            _runtime.Pause(true);
            _audio.SetPaused(true);
        }
        Sleep(MinimizedPoll);
        Raylib.PollInputEvents();
        Sample();
    }

    private void Resume()
    {
        _paused = false;
        _runtime.Pause(false);
        _audio.SetPaused(false);
        // The window's pixels may be gone: draw and present at once.
        _redraw.Request();
        _pacer.WakeNow(_now);
    }

    private void SaveScreenshot(string path)
    {
        // What the window last showed; a run that never presented gets a fresh drawing instead.
        if (_canvas.SavePresentedPng(path)) return;
        _canvas.Render(_window.Width, _window.Height, _draw);
        if (!_canvas.SavePng(path)) _runtime.Log.Warning($"FrameLoop: the screenshot {path} could not be written.");
    }

    private static void Sleep(double seconds)
    {
        // Rounded up: waking a little late is harmless, waking early would spin.
        if (seconds > 0) Thread.Sleep(TimeSpan.FromMilliseconds(Math.Ceiling(seconds * 1000)));
    }
}
