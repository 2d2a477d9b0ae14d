using System.Numerics;

namespace Tovarix.Framework.Hosting;

/// <summary>
/// Runs a runtime without a window: a manual wall clock, a recording platform, silent audio and a
/// preference file in a temporary folder (removed on dispose). Each frame advances the game clock and the
/// wall clock by <see cref="FrameSeconds"/>; nothing sleeps. Pointer helpers act like a real finger unless
/// told otherwise.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDir;

    public HeadlessHost(DateTime? utcNow = null, string? dataDir = null, SystemLanguage language = SystemLanguage.English,
        int width = 540, int height = 960, TimeZoneInfo? zone = null)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tovarix-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        WallClock = new ManualWallClock(utcNow ?? new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc), zone);
        Platform = new RecordingPlatform(DataDir, language);
        Clipboard = new MemoryClipboard();
        Audio = new SilentAudioOutput();
        Log = new DebugLog();
        // Worker threads log too (an ad network's, a download's).
        Log.MessageLogged += m => { lock (Messages) Messages.Add(m); };
        Prefs = new PreferenceStore(Path.Combine(DataDir, "preferences.json"), Log);
        Runtime = new Runtime(Platform, Prefs, Audio, Log, width, height, Clipboard);
    }

    public string DataDir { get; }
    public Runtime Runtime { get; }
    public ManualWallClock WallClock { get; }
    public RecordingPlatform Platform { get; }
    public SilentAudioOutput Audio { get; }
    public MemoryClipboard Clipboard { get; }
    public DebugLog Log { get; }
    public PreferenceStore Prefs { get; }
    public Scene Scene => Runtime.Scene;
    public List<LogMessage> Messages { get; } = new();

    /// <summary>Seconds one frame lasts; 1/60 by default.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            WallClock.Advance(TimeSpan.FromSeconds(FrameSeconds));
            Runtime.Frame(FrameSeconds);
        }
    }

    /// <summary>Runs as many frames as fit in <paramref name="seconds"/>.</summary>
    public void Seconds(double seconds) => Frame(Math.Max(1, (int)Math.Round(seconds / FrameSeconds)));

    /// <summary>Moves the wall clock without running frames, as if the application had been away.</summary>
    public void Away(TimeSpan time) => WallClock.Advance(time);

    public Vector2 ScreenPointOf(GameObject go)
    {
        var camera = Camera.Main(Scene) ?? throw new InvalidOperationException("The scene has no camera.");
        var collider = go.GetComponent<BoxCollider>();
        var world = go.Position;
        if (collider is not null)
        {
            var b = collider.WorldBounds;
            world = new Vector3((b.MinX + b.MaxX) / 2, (b.MinY + b.MaxY) / 2, 0);
        }
        return camera.WorldToScreen(world);
    }

    public void PointerDown(Vector2 screen, bool byDevice = true, KeyModifiers modifiers = KeyModifiers.None,
        PointerDevice device = PointerDevice.Touch)
    {
        Runtime.Input.PointerDown(screen, byDevice, modifiers, device);
        Frame();
    }

    public void PointerUp(Vector2 screen, bool byDevice = true, KeyModifiers modifiers = KeyModifiers.None,
        PointerDevice device = PointerDevice.Touch)
    {
        Runtime.Input.PointerUp(screen, byDevice, modifiers, device);
        Frame();
    }

    public void PointerMove(Vector2 screen)
    {
        Runtime.Input.MovePointer(screen);
        Frame();
    }

    /// <summary>Presses and releases at a screen point, then waits long enough for the next click to count.</summary>
    public void Click(Vector2 screen, bool byDevice = true, KeyModifiers modifiers = KeyModifiers.None,
        PointerDevice device = PointerDevice.Touch)
    {
        PointerDown(screen, byDevice, modifiers, device);
        Frame(2);
        PointerUp(screen, byDevice, modifiers, device);
        Frame(6);
    }

    public void Click(GameObject go, bool byDevice = true, KeyModifiers modifiers = KeyModifiers.None,
        PointerDevice device = PointerDevice.Touch) =>
        Click(ScreenPointOf(go), byDevice, modifiers, device);

    /// <summary>Drags from one point to another in <paramref name="steps"/> moves, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from);
        for (var i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        PointerUp(to);
    }

    /// <param name="repeat">True for a held key's auto-repeat rather than a press.</param>
    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None, bool repeat = false)
    {
        Runtime.Input.KeyDown(key, modifiers, repeat);
        Frame();
    }

    /// <summary>The label of the object with that name.</summary>
    public Label Label(string objectName) =>
        Scene.Find(objectName)?.GetComponent<Label>() ?? throw new KeyNotFoundException($"No label on {objectName}.");

    public GameObject Object(string name) => Scene.Find(name) ?? throw new KeyNotFoundException($"No object {name}.");

    public void Dispose()
    {
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
