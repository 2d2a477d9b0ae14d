using Raylib_cs;
using SkiaSharp;
using Tovarix.Desktop.Art;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// One small texture that every shape is cut from: a solid white block for flat parts, a whole disc for pie
/// fills, and quarter discs painted at the whole-pixel radii the shapes are drawn with, added as they are
/// first needed. A corner is therefore drawn at its own size, without mipmaps or trilinear sampling, and
/// every piece of every shape comes from the same texture, so Raylib batches them together.
/// </summary>
internal sealed unsafe class CornerAtlas : IDisposable
{
    public const int Size = 512;

    /// <summary>The largest radius painted; bigger corners stretch this one.</summary>
    public const int LargestRadius = 200;

    private const int DiscDiameter = 128;

    private readonly Dictionary<int, Rectangle> _quarters = new();
    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private int _nextShelfY;

    public CornerAtlas()
    {
        var blank = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(255, 255, 255, 0));
        Texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        if (Texture.Id == 0) throw new InvalidOperationException("The shape texture could not be made.");
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);

        // Sampled inside its border only, so smoothing never reaches the transparent texels around it.
        var block = Allocate(4, 4)!.Value;
        Upload(block, ArtCanvas.Render(4, 4, canvas => canvas.Clear(SKColors.White)));
        Solid = new Rectangle(block.X + 1, block.Y + 1, 2, 2);

        var cell = Allocate(DiscDiameter + 2, DiscDiameter + 2)!.Value;
        Upload(cell, ArtCanvas.Render(cell.Width, cell.Height, canvas => PaintDisc(canvas, DiscDiameter / 2f)));
        Disc = new Rectangle(cell.X + 1, cell.Y + 1, DiscDiameter, DiscDiameter);
    }

    public Texture2D Texture { get; }

    /// <summary>Where the texture is solid white.</summary>
    public Rectangle Solid { get; }

    /// <summary>A whole disc touching the edges of this square.</summary>
    public Rectangle Disc { get; }

    /// <summary>
    /// The top-left quarter of a disc of <paramref name="radius"/> pixels (rounded to whole pixels): a square
    /// whose bottom-right corner is the disc's centre. Flip it for the other corners.
    /// </summary>
    public Rectangle Quarter(float radius)
    {
        var r = Math.Clamp((int)MathF.Round(radius), 1, LargestRadius);
        if (_quarters.TryGetValue(r, out var source)) return source;
        if (Allocate(r + 2, r + 2) is { } cell)
        {
            // A disc centred one pixel in from the cell's far corner: its quarter fills the cell but for a clear
            // row and column on the outer sides, and the solid inner sides reach one texel past the quarter.
            Upload(cell, ArtCanvas.Render(cell.Width, cell.Height, canvas => PaintDisc(canvas, r, 1 + r)));
            source = new Rectangle(cell.X + 1, cell.Y + 1, r, r);
        }
        else
        {
            // The texture is full: the nearest quarter painted so far, stretched.
            source = Nearest(r);
        }
        _quarters[r] = source;
        return source;
    }

    private Rectangle Nearest(int r)
    {
        var best = Solid;
        var bestDistance = int.MaxValue;
        foreach (var (radius, source) in _quarters)
        {
            if (Math.Abs(radius - r) >= bestDistance) continue;
            bestDistance = Math.Abs(radius - r);
            best = source;
        }
        return best;
    }

    private static void PaintDisc(SKCanvas canvas, float radius, float? centre = null)
    {
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var c = centre ?? 1 + radius;
        canvas.DrawCircle(c, c, radius, paint);
    }

    private PixelRect? Allocate(int width, int height)
    {
        for (var i = 0; i < _shelves.Count; i++)
        {
            var (y, shelfHeight, x) = _shelves[i];
            // A shelf takes pieces up to its height and not much lower, so little room is wasted above them.
            if (height > shelfHeight || height * 3 < shelfHeight * 2 || x + width > Size) continue;
            _shelves[i] = (y, shelfHeight, x + width);
            return new PixelRect(x, y, width, height);
        }
        if (_nextShelfY + height > Size || width > Size) return null;
        _shelves.Add((_nextShelfY, height, width));
        _nextShelfY += height;
        return new PixelRect(0, _nextShelfY - height, width, height);
    }

    private void Upload(PixelRect cell, ArtPicture picture)
    {
        fixed (byte* pixels = picture.Rgba)
            Raylib.UpdateTextureRec(Texture, new Rectangle(cell.X, cell.Y, cell.Width, cell.Height), pixels);
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
