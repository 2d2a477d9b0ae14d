using System.Numerics;
using Raylib_cs;
using Tovarix.Desktop.Art;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// Where a picture goes: into a render texture kept from frame to frame, repainted only where it is damaged
/// and copied whole into the window (<see cref="PresentDamaged"/>); or straight into the window, all of it
/// (<see cref="DrawToWindow"/>). Either way every presented frame is complete: nothing relies on the back
/// buffer's old content, which is undefined after a swap on real drivers.
/// </summary>
internal sealed class FrameCanvas : IDisposable
{
    /// <summary>Where nothing is drawn: a dark poster red-black.</summary>
    public static readonly Raylib_cs.Color Backdrop = new(26, 10, 9, 255);

    private RenderTexture2D _target;
    private bool _hasTarget;

    public int Width => _hasTarget ? _target.Texture.Width : 0;
    public int Height => _hasTarget ? _target.Texture.Height : 0;

    /// <summary>Draws <paramref name="draw"/> into the texture, made at the given size.</summary>
    public void Render(int width, int height, Action draw)
    {
        EnsureSize(width, height);
        BeginTexture();
        Raylib.ClearBackground(Backdrop);
        draw();
        EndTexture();
    }

    /// <summary>
    /// Repaints the kept picture where <paramref name="damage"/> says (all of it after a new size), with
    /// <paramref name="repaint"/> drawing the scene clipped to each area (null: everything), then shows it.
    /// </summary>
    /// <param name="mustPresent">Present even when nothing is damaged (the window's pixels may be gone).</param>
    /// <param name="passing">The picture is changing all over for a short while (a fade): a repaint of
    /// everything is drawn straight into the window, not kept, and the kept picture is repainted whole once
    /// it ends. Keeping each frame of a fade cost a whole-window copy more per frame.</param>
    /// <param name="painted">Told when the painting is done and the presenting begins, for the frame's timings.</param>
    /// <returns>False when nothing was damaged or had to be presented, so nothing was.</returns>
    public bool PresentDamaged(int width, int height, DamageTracker damage, Action<PixelRect?> repaint, bool mustPresent,
        bool passing = false, Action<Repaint>? painted = null)
    {
        if (EnsureSize(width, height)) damage.Invalidate();
        LastRepaint = damage.Everything ? Repaint.Whole : damage.Clean ? Repaint.None : Repaint.Parts;
        if (damage.Clean && !mustPresent) return false;
        if (damage.Everything && passing)
        {
            RepaintedPixels += (long)width * height;
            ShownPixels += (long)width * height;
            DrawToWindow(() => repaint(null), painted);
            // The kept picture missed this frame: the next one repaints it whole.
            damage.Invalidate();
            return true;
        }
        // Only parts changed and the window keeps the rest: show those parts alone, not the whole window.
        var parts = !damage.Clean && !damage.Everything && !mustPresent && !CapturePresented && _presenter is not null;
        if (parts)
        {
            _shown.Clear();
            _shown.AddRange(damage.Dirty);
        }
        if (!damage.Clean)
        {
            BeginTexture();
            if (damage.Everything)
            {
                Raylib.ClearBackground(Backdrop);
                repaint(null);
                RepaintedPixels += (long)width * height;
            }
            else
            {
                foreach (var area in damage.Dirty)
                {
                    RepaintedPixels += area.Area;
                    Scissor.SetArea(area);
                    // Clearing keeps to the scissor: only the damaged area starts again from the backdrop.
                    Raylib.ClearBackground(Backdrop);
                    repaint(area);
                }
                Scissor.SetArea(null);
            }
            EndTexture();
            damage.Drawn();
        }
        painted?.Invoke(LastRepaint);
        Raylib.BeginDrawing();
        // The copy is opaque: no blending, no filtering, one quad (cut to each part shown).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (parts)
        {
            foreach (var area in _shown)
            {
                Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
                Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
            }
            Raylib.EndScissorMode();
            Rlgl.EnableColorBlend();
            foreach (var area in _shown)
            {
                _presenter!.Show(area, height);
                ShownPixels += area.Area;
            }
            // No swap: the window keeps what it showed beyond these parts.
            return true;
        }
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        ShownPixels += (long)width * height;
        FinishWindowFrame();
        return true;
    }

    /// <summary>Pixels of the kept picture repainted so far, for the run's statistics.</summary>
    public long RepaintedPixels { get; private set; }

    /// <summary>Pixels handed to the window so far: whole frames swapped, or the parts shown alone.</summary>
    public long ShownPixels { get; private set; }

    private SubBufferPresenter? _presenter;
    private bool _presenterOpened;
    private readonly List<PixelRect> _shown = new();

    /// <summary>Shows changed parts of the window alone where the driver can (see <see cref="SubBufferPresenter"/>).</summary>
    public void UsePartialPresents()
    {
        if (_presenterOpened) return;
        _presenterOpened = true;
        _presenter = SubBufferPresenter.Open();
    }

    /// <summary>True when changed parts are shown alone.</summary>
    public bool PresentsParts => _presenter is not null;

    /// <summary>How much of the kept picture the last <see cref="PresentDamaged"/> repainted.</summary>
    public Repaint LastRepaint { get; private set; } = Repaint.Whole;

    private void BeginTexture()
    {
        Raylib.BeginTextureMode(_target);
        Blending.BeginTextureBlend();
    }

    private static void EndTexture()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Keep a copy of every picture presented, so a screenshot shows what the window last showed.</summary>
    public bool CapturePresented { get; set; }

    private Image _presented;
    private bool _hasPresented;

    /// <summary>Draws straight into the window and shows it; <paramref name="painted"/> is told between the two, for the frame's timings.</summary>
    public void DrawToWindow(Action draw, Action<Repaint>? painted = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Backdrop);
        draw();
        painted?.Invoke(Repaint.Whole);
        FinishWindowFrame();
    }

    private void FinishWindowFrame()
    {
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

    /// <summary>
    /// Shows <paramref name="picture"/> over the whole window, before the scene is ready: the first frame of a
    /// game whose interface is still transparent is its backdrop alone.
    /// </summary>
    /// <returns>False when the picture does not fit the window or could not be shown.</returns>
    public static bool ShowFirst(ArtPicture picture)
    {
        if (picture.Width != Raylib.GetRenderWidth() || picture.Height != Raylib.GetRenderHeight()) return false;
        if (PictureTextures.Load(picture) is not { } texture) return false;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Backdrop);
        Raylib.DrawTexture(texture, 0, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
        Raylib.UnloadTexture(texture);
        return true;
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

    /// <returns>True when the texture was made anew, its content undefined.</returns>
    private bool EnsureSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return false;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        _hasTarget = true;
        return true;
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        if (_hasPresented) Raylib.UnloadImage(_presented);
        _hasPresented = false;
    }
}
