using Raylib_cs;
using SkiaSharp;
using Tovarix.Desktop.Art;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// The sprites' pictures as textures, painted by the art code at the size they take on screen (rounded up to
/// a size bucket) and kept for later drawings. The background is painted at the window's size (at most 8K's
/// pixels, stretched beyond); while the window is being resized it is stretched and painted again at most a
/// few times a second.
/// Textures not drawn for a while are unloaded. Pictures a hidden widget will need are painted ahead on
/// the thread pool (<see cref="PaintAhead"/>) and made textures between frames (<see cref="TakePainted"/>),
/// so a screen, a poster or a page shown the first time does not stall its frame on painting.
/// </summary>
internal sealed class ArtTextures : IDisposable
{
    // Seconds between two paintings of the background while the window size keeps changing.
    private const double BackgroundRepaint = 0.3;
    private const int UnusedDrawings = 600;

    private readonly DebugLog _log;
    private readonly Dictionary<(string Name, int Size), Entry> _textures = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<(string, int)> _stale = new();
    private readonly Dictionary<(string Name, int Size), WorkAhead<ArtPicture?>.Job> _painting = new();
    private readonly WorkAhead<ArtPicture?> _painters = new(MostPaintingAhead);
    private readonly List<(string, int)> _painted = new();
    private Texture2D? _background;
    private int _backgroundWidth, _backgroundHeight;
    private double _backgroundAt = double.NegativeInfinity;
    private long _drawing;

    private sealed class Entry
    {
        public Texture2D? Texture;
        public long LastUsed;
    }

    public ArtTextures(DebugLog log) => _log = log;

    private BackgroundPainting? _ahead;

    /// <summary>
    /// A background being painted off the main thread for a window of the given size. The scene takes the
    /// picture once (<see cref="Take"/>): held here after that, its window-sized pixels would outlive their upload.
    /// </summary>
    public sealed class BackgroundPainting(Task<ArtPicture> picture, int width, int height)
    {
        private Task<ArtPicture>? _picture = picture;

        public int Width { get; } = width;
        public int Height { get; } = height;

        public static BackgroundPainting Start(int width, int height) => new(Task.Run(() => PaintBackground(width, height)), width, height);

        /// <summary>Waits for the picture; null when painting it failed (the renderer tries again and says why) or it was taken.</summary>
        public ArtPicture? Finished()
        {
            try { return _picture?.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is not OutOfMemoryException) { return null; }
        }

        /// <summary>Waits for the picture and lets go of it; null once taken. Painting's failure is thrown here.</summary>
        public ArtPicture? Take()
        {
            var picture = Interlocked.Exchange(ref _picture, null);
            return picture?.GetAwaiter().GetResult();
        }
    }

    // The most the background is painted at: 8K's pixels. A larger window gets it painted smaller and
    // stretched, as a picture the size of a huge or absurd window would take gigabytes, or fail to paint.
    private const long LargestBackgroundPixels = 7680L * 4320;

    /// <summary>The size the background is painted at for a window: the window's, scaled down to the caps.</summary>
    public static (int Width, int Height) BackgroundPaintSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var scale = Math.Min(1.0, Math.Min((double)ArtCanvas.MaxSidePx / width, (double)ArtCanvas.MaxSidePx / height));
        scale = Math.Min(scale, Math.Sqrt(LargestBackgroundPixels / ((double)width * height)));
        return (Math.Clamp((int)(width * scale), 1, ArtCanvas.MaxSidePx), Math.Clamp((int)(height * scale), 1, ArtCanvas.MaxSidePx));
    }

    private static ArtPicture PaintBackground(int width, int height)
    {
        var (w, h) = BackgroundPaintSize(width, height);
        return PosterArt.RenderBackground(w, h);
    }

    /// <summary>The first frame takes its background from <paramref name="painting"/>, when the window is still that size.</summary>
    public void UseBackground(BackgroundPainting painting) => _ahead = painting;

    /// <summary>True when a picture was drawn stretched and should be drawn again once it is painted to size.</summary>
    public bool WantsRedraw { get; private set; }

    /// <summary>The picture for a sprite that covers <paramref name="widthPx"/> × <paramref name="heightPx"/> on screen.</summary>
    public Texture2D? Get(string name, float widthPx, float heightPx, int screenWidth, int screenHeight, double now)
    {
        var kind = ArtCatalog.Classify(name);
        if (kind == ArtKind.Background) return Background(screenWidth, screenHeight, now);
        if (kind == ArtKind.Unknown)
        {
            if (_warned.Add(name)) _log.Warning($"ArtTextures: no picture is called \"{name}\"; the sprite is not drawn.");
            return null;
        }
        var size = SizeBuckets.RoundUp(Math.Max(widthPx, heightPx));
        var key = (name, size);
        if (!_textures.TryGetValue(key, out var entry))
        {
            // Painted ahead: waiting for the rest of it costs no more than painting it here would; one still
            // queued is painted here, not after the queue.
            var picture = _painting.Remove(key, out var ahead) && !ahead.Claim()
                ? ahead.Done.Task.GetAwaiter().GetResult()
                : Picture(name, kind, size, _log);
            entry = new Entry { Texture = picture is null ? null : PictureTextures.Load(picture) };
            _textures[key] = entry;
        }
        entry.LastUsed = _drawing;
        return entry.Texture;
    }

    // Pictures painted ahead at once, one after the other on each of these workers. A few: a burst of them on
    // every core would slow the frames they are meant to spare.
    private const int MostPaintingAhead = 2;

    /// <summary>
    /// Queues, for the workers, the picture <see cref="Get"/> would want for a sprite of this size that is hidden
    /// now; a picture already made counts as used, so it stays while its widget may show.
    /// </summary>
    public void PaintAhead(string name, float widthPx, float heightPx)
    {
        var kind = ArtCatalog.Classify(name);
        if (kind is ArtKind.Background or ArtKind.Unknown) return;
        var size = SizeBuckets.RoundUp(Math.Max(widthPx, heightPx));
        var key = (name, size);
        if (_textures.TryGetValue(key, out var entry))
        {
            entry.LastUsed = _drawing;
            return;
        }
        if (_painting.ContainsKey(key)) return;
        var log = _log;
        _painting[key] = _painters.Queue(() => Picture(name, kind, size, log));
    }

    /// <summary>
    /// Makes textures of the pictures painted ahead that are finished, until the clock passes
    /// <paramref name="until"/> (a <see cref="System.Diagnostics.Stopwatch"/> timestamp); true when none is left.
    /// </summary>
    public bool TakePainted(long until = long.MaxValue)
    {
        foreach (var (key, job) in _painting)
            if (job.Done.Task.IsCompleted) _painted.Add(key);
        foreach (var key in _painted)
        {
            if (System.Diagnostics.Stopwatch.GetTimestamp() > until) break;
            _painting.Remove(key, out var job);
            var picture = job!.Done.Task.GetAwaiter().GetResult();
            _textures[key] = new Entry { Texture = picture is null ? null : PictureTextures.Load(picture), LastUsed = _drawing };
        }
        _painted.Clear();
        return _painting.Count == 0;
    }

    // Any thread: the art code paints into pictures of its own and reads only fixed tables.
    private static ArtPicture? Picture(string name, ArtKind kind, int size, DebugLog log)
    {
        try
        {
            return kind switch
            {
                ArtKind.Badge => IconRenderer.RenderBadge(name, size),
                ArtKind.Icon => IconRenderer.RenderIcon(name, size, SKColors.White),
                ArtKind.Star => PosterArt.RenderStar(size, SKColors.White),
                ArtKind.AdPoster => AdPosterArt.Render(name, size),
                _ => PosterArt.RenderRays(size),
            };
        }
        catch (Exception e)
        {
            // One broken picture must not stop the frame; it is not asked for again at this size.
            log.Warning($"ArtTextures: painting \"{name}\" at {size} px failed: {e.Message}");
            return null;
        }
    }

    private Texture2D? Background(int width, int height, double now)
    {
        if (_backgroundWidth == width && _backgroundHeight == height) return _background;
        if (_background is not null && now - _backgroundAt < BackgroundRepaint)
        {
            WantsRedraw = true;
            return _background;
        }
        if (_background is { } old) Raylib.UnloadTexture(old);
        _background = null;
        try
        {
            var ahead = _ahead;
            _ahead = null;
            var picture = (ahead is not null && ahead.Width == width && ahead.Height == height ? ahead.Take() : null)
                ?? PaintBackground(width, height);
            _background = PictureTextures.Load(picture);
            // Painted at the window's size it is drawn pixel for pixel; painted smaller, it is smoothed.
            var exact = picture.Width == width && picture.Height == height;
            if (_background is { } painted) Raylib.SetTextureFilter(painted, exact ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        catch (Exception e) { _log.Warning($"ArtTextures: painting the background failed: {e.Message}"); }
        _backgroundWidth = width;
        _backgroundHeight = height;
        _backgroundAt = now;
        return _background;
    }

    public void BeginDrawing() => WantsRedraw = false;

    /// <summary>
    /// Ends one drawing of the scene; unloads pictures that went unused long enough, or, with
    /// <paramref name="dropUnused"/>, every picture this drawing did not use.
    /// </summary>
    public void EndDrawing(bool dropUnused = false)
    {
        var current = _drawing++;
        if (!dropUnused && _drawing % 60 != 0) return;
        foreach (var (key, entry) in _textures)
            if (dropUnused ? entry.LastUsed != current : _drawing - entry.LastUsed > UnusedDrawings) _stale.Add(key);
        foreach (var key in _stale)
        {
            if (_textures[key].Texture is { } t) Raylib.UnloadTexture(t);
            _textures.Remove(key);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        // A picture still being painted is waited for, so no worker outlives the art it paints with.
        foreach (var job in _painting.Values)
            if (job.Claim()) job.Done.SetResult(null);
            else job.Done.Task.Wait();
        _painting.Clear();
        foreach (var entry in _textures.Values)
            if (entry.Texture is { } t) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_background is { } b) Raylib.UnloadTexture(b);
        _background = null;
    }
}
