using System.Numerics;
using Raylib_cs;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// The finished picture. The scene is drawn into a render texture when it changed, and the texture is then
/// presented; while nothing changes nothing is presented, and the window keeps showing the last frame.
/// That stays correct on real drivers because a present never relies on the back buffer's old content,
/// which is undefined after a swap: it clears and copies the whole texture. A window that was covered,
/// restored or refocused gets a fresh present from the texture (the frame loop asks for one, and for one a
/// second in any case).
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

    /// <summary>Shows the texture in the window, whole; also polls the window's events.</summary>
    public void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Backdrop);
        if (_hasTarget)
        {
            var t = _target.Texture;
            // Render textures are stored bottom-up.
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
    }

    /// <summary>Draws straight into the window and shows it: the plain loop that redraws every frame.</summary>
    public static void DrawToWindow(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Backdrop);
        draw();
        Raylib.EndDrawing();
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
    }
}
