namespace Tovarix.Framework.Hosting;

/// <summary>
/// Everything one running game has: the scene, the clocks, input, log, preference store, resources,
/// localisation, audio and platform. A host (the desktop window or the headless test host) creates one,
/// writes input and calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class Runtime
{
    private readonly int _mainThread;

    public Runtime(IPlatform platform, PreferenceStore prefs, IAudioOutput? audio = null, DebugLog? log = null,
        int screenWidth = 540, int screenHeight = 960, IClipboard? clipboard = null)
    {
        Clipboard = clipboard ?? new MemoryClipboard();
        Platform = platform;
        Prefs = prefs;
        Audio = audio ?? new SilentAudioOutput();
        Log = log ?? new DebugLog();
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _mainThread = Environment.CurrentManagedThreadId;
        Scene = new Scene(this);
    }

    public Scene Scene { get; }
    public GameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public DebugLog Log { get; }
    public PreferenceStore Prefs { get; }
    public ResourceRegistry Resources { get; } = new();
    public Localization Localization { get; } = new();
    public IAudioOutput Audio { get; }
    public IPlatform Platform { get; }

    /// <summary>The system's clipboard (an in-memory one where the host has none).</summary>
    public IClipboard Clipboard { get; }

    /// <summary>Window size in pixels.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>
    /// The player's text size, 1 for as designed: labels draw their text this much larger, wrapping onto more
    /// lines where their box has room and shrinking only where it has none.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set
        {
            var scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
            if (scale == _textScale) return;
            _textScale = scale;
            Scene.MarkChanged();
        }
    }

    private float _textScale = 1;

    /// <summary>The player asked for less movement: slides happen at once and nothing decorative moves.</summary>
    public bool ReducedMotion { get; set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThread;

    private int _wrongThreadCalls;
    private string? _firstWrongThreadCall;

    /// <summary>How many times the scene, a widget or the progress was touched off the frame's thread.</summary>
    public int WrongThreadCalls => Volatile.Read(ref _wrongThreadCalls);

    /// <summary>What the first of those calls touched, and from which thread; null while there was none.</summary>
    public string? FirstWrongThreadCall => Volatile.Read(ref _firstWrongThreadCall);

    /// <summary>
    /// Throws <see cref="WrongThreadException"/> unless called on the thread that runs the frame, and counts
    /// the call, so a fault on a thread that swallows exceptions is still seen. One comparison when all is well.
    /// </summary>
    public void CheckMainThread(string what)
    {
        if (Environment.CurrentManagedThreadId != _mainThread) WrongThread(what);
    }

    private void WrongThread(string what)
    {
        var thread = Thread.CurrentThread;
        var message = $"{what} was used on thread {thread.ManagedThreadId} ({thread.Name ?? "unnamed"}), not on the frame's thread.";
        Interlocked.Increment(ref _wrongThreadCalls);
        Interlocked.CompareExchange(ref _firstWrongThreadCall, message, null);
        throw new WrongThreadException(message);
    }

    public void SetScreenSize(int width, int height)
    {
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        Scene.MarkChanged();
    }

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/>: advances the clock, runs the scene, then clears the
    /// input's per-frame flags so the host can write the next frame's events.
    /// </summary>
    public void Frame(double realSeconds)
    {
        CheckMainThread("The frame");
        Clock.Advance(realSeconds);
        Scene.Update();
        Input.BeginFrame();
    }

    /// <summary>
    /// Real seconds from the frame just run until the scene next has work of its own: 0 for the very next
    /// frame, infinity when only input or <see cref="RequestFrame"/> wakes it, NaN when it cannot say (the host
    /// then keeps its slow idle rate). Changes the scene made are the host's to see through <see cref="Scene.Version"/>.
    /// </summary>
    public double SecondsUntilDue
    {
        get
        {
            var due = Scene.NextUpdateDue;
            if (double.IsNaN(due) || double.IsPositiveInfinity(due)) return due;
            var left = due - Clock.Time;
            if (left <= 0) return 0;
            return Clock.TimeScale > 0 ? left / Clock.TimeScale : double.PositiveInfinity;
        }
    }

    /// <summary>Set by the host: wakes its frame loop from its sleep between frames. Called from any thread.</summary>
    public Action? FrameRequested { get; set; }

    /// <summary>Asks the host for a frame soon (work was queued for the frame's thread); safe from any thread.</summary>
    public void RequestFrame() => FrameRequested?.Invoke();

    /// <summary>Reports that the application goes to the background (true) or comes back (false).</summary>
    public void Pause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Scene.Pause(paused);
    }

    /// <summary>Reports that the application is quitting.</summary>
    public void Quit() => Scene.Quit();
}
