using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tovarix.Desktop.Hosting;

/// <summary>
/// The game's window: portrait 540 × 960 (smaller when the screen is) the first time, then as the player
/// left it, or the size the command line asks for; resizable, no vertical sync (the
/// frame loop paces itself) and no multisampling (shape edges are smoothed by masks instead).
/// Escape is left to the game. Full screen is a borderless window over the monitor, which behaves on X11
/// where switching the video mode does not.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Tovarix Simulator";

    // Room left on a short screen for panels and the title bar.
    private const int ScreenMargin = 48;

    // On Windows the window library loads the gamepad library itself and unloads it when the window closes.
    // Under Wine that library runs a thread of its own, which can still be inside its code when it is unloaded,
    // and the game then crashed as it ended. Loaded here once more and never freed, it stays until the process
    // ends, when its thread is stopped first. The window library tries this name first; without it, it tries
    // older ones that run no such thread.
    private static void KeepGamepadLibraryLoaded()
    {
        if (OperatingSystem.IsWindows()) NativeLibrary.TryLoad("xinput1_4.dll", out _);
    }

    /// <param name="size">The size asked for on the command line; it wins over the remembered placement.</param>
    /// <param name="remembered">Where the window was when the game last closed.</param>
    public GameWindow(bool fullScreen, (int Width, int Height)? size = null, WindowPlacement? remembered = null)
    {
        if (size is not null) remembered = null;
        // Always run: minimised, the window library would otherwise wait for events inside its poll, so the loop
        // would neither save nor notice a quit signal until the window came back.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        KeepGamepadLibraryLoaded();
        // A remembered size is fitted to the monitor once the window exists: opened at that size first, one
        // far larger than the screen would be drawn whole before it could be shrunk.
        Raylib.InitWindow(size?.Width ?? DefaultWidth, size?.Height ?? DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
        if (remembered is not null) PlaceOnAMonitor(remembered);
        else if (size is null) FitToScreen();
        _windowed = CurrentPlacement();
        if (fullScreen || remembered?.FullScreen == true) SetFullScreen(true);
    }

    // The windowed placement, kept while full screen covers it, so the next start opens the window as it was.
    private WindowPlacement _windowed;

    /// <summary>The placement to remember: the windowed size and position, and whether it is full screen now.</summary>
    public WindowPlacement Placement => (IsFullScreen ? _windowed : CurrentPlacement()) with { FullScreen = IsFullScreen };

    /// <summary>The size the scene is drawn at, in pixels.</summary>
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullScreen(bool fullScreen)
    {
        if (fullScreen != IsFullScreen) ToggleFullScreen();
    }

    public void ToggleFullScreen()
    {
        if (!IsFullScreen) _windowed = CurrentPlacement();
        Raylib.ToggleBorderlessWindowed();
    }

    private static WindowPlacement CurrentPlacement()
    {
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement
        {
            Width = Raylib.GetScreenWidth(),
            Height = Raylib.GetScreenHeight(),
            X = (int)position.X,
            Y = (int)position.Y,
        };
    }

    /// <summary>
    /// Gives the window its remembered size and place, fitted to the monitor it was on (one may have been
    /// unplugged, or the screen made smaller since).
    /// </summary>
    private static void PlaceOnAMonitor(WindowPlacement placement)
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var fitted = placement.FitTo(monitors, ScreenMargin);
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        Raylib.SetWindowPosition(fitted.X, fitted.Y);
    }

    /// <summary>
    /// The size the window will most likely open at, known before it exists: what the command line asks for,
    /// else the remembered size, else the default (a short screen or full screen may still change it).
    /// </summary>
    public static (int Width, int Height) ExpectedSize((int Width, int Height)? size, WindowPlacement? remembered) =>
        size ?? (remembered is { Width: > 0, Height: > 0 } r ? (r.Width, r.Height) : (DefaultWidth, DefaultHeight));

    /// <summary>The size of the program's icon in the title bar and the task bar.</summary>
    public const int IconSize = 64;

    /// <summary>Gives the window the program's icon (the red star, <see cref="Art.AppIcon"/> at <see cref="IconSize"/>).</summary>
    public static unsafe void SetIcon(Art.ArtPicture icon)
    {
        // The window system copies the pixels.
        fixed (byte* pixels = icon.Rgba) Raylib.SetWindowIcon(Rendering.PictureTextures.AsImage(icon, pixels));
    }

    private static void FitToScreen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var available = Raylib.GetMonitorHeight(monitor) - ScreenMargin;
        if (available <= 0 || available >= DefaultHeight) return;
        var height = Math.Max(DefaultHeight / 4, available);
        Raylib.SetWindowSize(height * DefaultWidth / DefaultHeight, height);
    }

    public void Dispose() => Raylib.CloseWindow();
}
