using Raylib_cs;

namespace Tovarix.Desktop.Hosting;

/// <summary>
/// The game's window: portrait 540 × 960 (smaller when the screen is), resizable, no vertical sync (the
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

    public GameWindow(bool fullScreen)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
        SetIcon();
        FitToScreen();
        if (fullScreen) SetFullScreen(true);
    }

    /// <summary>The size the scene is drawn at, in pixels.</summary>
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullScreen(bool fullScreen)
    {
        if (fullScreen != IsFullScreen) Raylib.ToggleBorderlessWindowed();
    }

    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>A red star for the title bar and the task bar.</summary>
    private static void SetIcon()
    {
        var png = Art.PosterArt.RenderStarPng(64, new SkiaSharp.SKColor(0xC8, 0x10, 0x2E));
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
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
