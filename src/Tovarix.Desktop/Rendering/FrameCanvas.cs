using System.Numerics;
using Raylib_cs;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// Where a picture goes: straight into the window (<see cref="DrawToWindow"/>), or into a render texture
/// for a screenshot. A window draw clears and draws everything, so it never relies on the back buffer's old
/// content, which is undefined after a swap on real drivers.
/// </summary>
internal sealed class FrameCanvas : IDisposable
{
    /// <summary>Where nothing is drawn: a dark poster red-black.</summary>
    public static readonly Raylib_cs.Color Backdrop = new(26, 10, 9, 255);

    // OpenGL blend constants, for keeping the texture's alpha opaque while drawing into it.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private RenderTexture2D _target;
    private bool _hasTarget;

    public int Width => _hasTarget ? _target.Texture.Width : 0;
    public int Height => _hasTarget ? _target.Texture.Height : 0;

    /// <summary>Draws <paramref name="draw"/> into the texture, made at the given size.</summary>
    public void Render(int width, int height, Action draw)
    {
        EnsureSize(width, height);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Backdrop);
        // Colours blend as usual, but alpha accumulates towards opaque, so the texture presents (and saves) as drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        draw();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Keep a copy of every picture presented, so a screenshot shows what the window last showed.</summary>
    public bool CapturePresented { get; set; }

    private Image _presented;
    private bool _hasPresented;

    /// <summary>Draws straight into the window and shows it.</summary>
    public void DrawToWindow(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Backdrop);
        draw();
        if (CapturePresented)
        {
            // Read the finished back buffer before the swap, when its content is still defined.
            Rlgl.DrawRenderBatchActive();
            if (_hasPresented) Raylib.UnloadImage(_presented);
            _presented = Raylib.LoadImageFromScreen();
            _hasPresented = true;
        }
        Raylib.EndDrawing();
    }

    /// <summary>Writes the last presented picture to a PNG file; false when nothing was presented.</summary>
    public bool SavePresentedPng(string path)
    {
        if (!_hasPresented) return false;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return Raylib.ExportImage(_presented, path);
    }

    /// <summary>Writes the texture's picture to a PNG file.</summary>
    public bool SavePng(string path)
    {
        if (!_hasTarget) return false;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return saved;
    }

    private void EnsureSize(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        _hasTarget = true;
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        if (_hasPresented) Raylib.UnloadImage(_presented);
        _hasPresented = false;
    }
}
