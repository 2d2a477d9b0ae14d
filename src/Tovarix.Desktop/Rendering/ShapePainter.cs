using System.Numerics;
using Raylib_cs;
using SkiaSharp;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// Draws sprites without a picture: rounded rectangles and ellipses in the sprite's colour, outlined or not,
/// filled in part. The scene is drawn into a texture without multisampling, so smooth edges come from a mask
/// painted once by SkiaSharp: an anti-aliased rounded square whose quarters make the corners of any rounded
/// rectangle and whose whole makes any ellipse.
/// </summary>
internal sealed class ShapePainter : IDisposable
{
    // The mask: two quarter circles of MaskRadius with a two-texel straight strip between them.
    private const int MaskRadius = 127;
    private const int MaskSize = 2 * MaskRadius + 2;

    private static readonly Rectangle WholeMask = new(0, 0, MaskSize, MaskSize);
    private static readonly Rectangle SolidMask = new(MaskRadius, MaskRadius, 2, 2);

    private readonly Texture2D _mask;
    private readonly Vector2[] _fan = new Vector2[PieFan.MaxPoints];

    public ShapePainter()
    {
        _mask = PngTextures.Load(PaintMask()) ?? throw new InvalidOperationException("The shape mask could not be made.");
        // Corners are often far smaller than the mask: mipmaps keep their edges smooth when scaled down.
        var mask = _mask;
        Raylib.GenTextureMipmaps(ref mask);
        Raylib.SetTextureFilter(mask, TextureFilter.Trilinear);
        _mask = mask;
    }

    /// <param name="rect">The sprite's rectangle in window pixels.</param>
    /// <param name="pixelsPerUnit">Window pixels per unit of the sprite's corner radius and outline.</param>
    /// <param name="alpha">Opacity of the panels above the sprite.</param>
    public void Draw(Sprite sprite, Rectangle rect, float pixelsPerUnit, float alpha)
    {
        var fill = sprite.FillAmount;
        if (fill <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var color = RaylibColors.From(sprite.Color, alpha);
        var radius = sprite.Ellipse ? -1 : Math.Clamp(sprite.CornerRadius * pixelsPerUnit, 0, Math.Min(rect.Width, rect.Height) / 2);

        if (fill < 1 && sprite.FillDirection == FillDirection.Radial)
        {
            // The pie's edges are the rectangle's, so a rounded rectangle's corners show square here.
            var n = PieFan.Build(fill, _fan);
            TexturedFan.Draw(_mask, sprite.Ellipse ? WholeMask : SolidMask, rect, _fan.AsSpan(0, n), color);
            return;
        }

        var clipped = fill < 1;
        if (clipped) Clip(rect, fill, sprite.FillDirection);
        var outline = sprite.OutlineWidth * pixelsPerUnit;
        if (outline <= 0)
            Shape(rect, radius, color);
        else if (sprite.Color.A >= 0.999f)
        {
            // Opaque: the outline colour underneath, the fill inset on top; both edges stay smooth.
            Shape(rect, radius, RaylibColors.From(sprite.OutlineColor, alpha));
            var inner = new Rectangle(rect.X + outline, rect.Y + outline, rect.Width - 2 * outline, rect.Height - 2 * outline);
            if (inner.Width > 0 && inner.Height > 0) Shape(inner, radius < 0 ? -1 : Math.Max(0, radius - outline), color);
        }
        else
        {
            // See-through: the outline must not show through the fill, so it is stroked on its own.
            Shape(rect, radius, color);
            Stroke(rect, radius, outline, RaylibColors.From(sprite.OutlineColor, alpha));
        }
        if (clipped) Scissor.EndInner();
    }

    private void Shape(Rectangle r, float radius, Raylib_cs.Color color)
    {
        if (radius < 0) { Raylib.DrawTexturePro(_mask, WholeMask, r, Vector2.Zero, 0, color); return; }
        if (radius < 0.5f) { Raylib.DrawTexturePro(_mask, SolidMask, r, Vector2.Zero, 0, color); return; }
        // Nine pieces: the mask's quarters at the corners, its straight strips along the edges, its centre inside.
        float x0 = r.X, x1 = r.X + radius, x2 = r.X + r.Width - radius, x3 = r.X + r.Width;
        float y0 = r.Y, y1 = r.Y + radius, y2 = r.Y + r.Height - radius, y3 = r.Y + r.Height;
        const float a = 0, b = MaskRadius, c = MaskRadius + 2;
        Piece(a, a, b, b, x0, y0, x1, y1, color);
        Piece(b, a, 2, b, x1, y0, x2, y1, color);
        Piece(c, a, b, b, x2, y0, x3, y1, color);
        Piece(a, b, b, 2, x0, y1, x1, y2, color);
        Piece(b, b, 2, 2, x1, y1, x2, y2, color);
        Piece(c, b, b, 2, x2, y1, x3, y2, color);
        Piece(a, c, b, b, x0, y2, x1, y3, color);
        Piece(b, c, 2, b, x1, y2, x2, y3, color);
        Piece(c, c, b, b, x2, y2, x3, y3, color);
    }

    private void Piece(float sx, float sy, float sw, float sh, float dx0, float dy0, float dx1, float dy1, Raylib_cs.Color color)
    {
        if (dx1 - dx0 <= 0 || dy1 - dy0 <= 0) return;
        Raylib.DrawTexturePro(_mask, new Rectangle(sx, sy, sw, sh), new Rectangle(dx0, dy0, dx1 - dx0, dy1 - dy0), Vector2.Zero, 0, color);
    }

    private static void Stroke(Rectangle r, float radius, float width, Raylib_cs.Color color)
    {
        if (radius < 0)
        {
            var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            Raylib.DrawEllipseLines((int)center.X, (int)center.Y, r.Width / 2, r.Height / 2, color);
            return;
        }
        var roundness = radius / (Math.Min(r.Width, r.Height) / 2);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, width, color);
    }

    /// <summary>Limits drawing to the filled part: the left share, or the bottom share.</summary>
    private static void Clip(Rectangle r, float fill, FillDirection direction)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int right = (int)MathF.Ceiling(r.X + r.Width), bottom = (int)MathF.Ceiling(r.Y + r.Height);
        if (direction == FillDirection.Horizontal) right = (int)MathF.Round(r.X + r.Width * fill);
        else y = (int)MathF.Round(r.Y + r.Height * (1 - fill));
        Scissor.BeginInner(new Rectangle(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y)));
    }

    private static byte[] PaintMask()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(MaskSize, MaskSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawRoundRect(new SKRect(0, 0, MaskSize, MaskSize), MaskRadius, MaskRadius, paint);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void Dispose() => Raylib.UnloadTexture(_mask);
}
