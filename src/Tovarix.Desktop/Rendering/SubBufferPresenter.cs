using System.Runtime.InteropServices;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// Shows parts of the window's back buffer without swapping it, through the GLX extension that copies a
/// rectangle of the back buffer to the window (GLX_MESA_copy_sub_buffer). A swap hands the whole window to
/// the X server, so every frame that changed a label cost a full-window copy on top of the repaint; here a
/// frame costs the pixels it changed. Only taken with Mesa's software rasterisers, where every pixel is
/// CPU time: a GPU swaps whole frames for next to nothing and the extension is not on every driver that has
/// it the same. Null elsewhere (another system, Wayland, a GPU, no such extension).
/// </summary>
internal sealed unsafe partial class SubBufferPresenter
{
    private const string Gl = "libGL.so.1";
    private const int GlRenderer = 0x1F01;

    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copySubBuffer;

    private SubBufferPresenter(nint display, nint drawable, delegate* unmanaged<nint, nint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copySubBuffer = copy;
    }

    /// <summary>Call with the window's context current (after the window opened), on its thread.</summary>
    public static SubBufferPresenter? Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("TOVARIX_WHOLE_PRESENTS") == "1") return null;
        try
        {
            var display = GlXGetCurrentDisplay();
            var drawable = GlXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return null;
            if (Marshal.PtrToStringUTF8(GlGetString(GlRenderer)) is not { } renderer || !IsSoftware(renderer)) return null;
            if (Marshal.PtrToStringUTF8(GlXQueryExtensionsString(display, XDefaultScreen(display))) is not { } extensions ||
                !extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
                return null;
            var copy = GlXGetProcAddress("glXCopySubBufferMESA");
            return copy == 0 ? null : new SubBufferPresenter(display, drawable, (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Mesa's software rasterisers, which fill every pixel on the CPU.</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);

    /// <summary>Copies <paramref name="area"/> (window pixels, from the top left) of the back buffer to the window; flushes first.</summary>
    public void Show(PixelRect area, int windowHeight)
    {
        // GLX counts rows from the bottom.
        _copySubBuffer(_display, _drawable, area.X, windowHeight - area.Bottom, area.Width, area.Height);
    }

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDisplay")] private static partial nint GlXGetCurrentDisplay();
    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDrawable")] private static partial nint GlXGetCurrentDrawable();
    [LibraryImport(Gl, EntryPoint = "glXQueryExtensionsString")] private static partial nint GlXQueryExtensionsString(nint display, int screen);
    [LibraryImport(Gl, EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)] private static partial nint GlXGetProcAddress(string name);
    [LibraryImport(Gl, EntryPoint = "glGetString")] private static partial nint GlGetString(int name);
    [LibraryImport("libX11.so.6", EntryPoint = "XDefaultScreen")] private static partial int XDefaultScreen(nint display);
}
