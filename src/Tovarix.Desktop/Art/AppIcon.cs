using SkiaSharp;

namespace Tovarix.Desktop.Art;

/// <summary>
/// The program's icon, for the window and for the desktop's menus: the red star on a cream disc with a gold
/// rim, and faint gold rays behind the star where the icon is large enough to show them.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes, in pixels, that the desktop's icon theme folders expect.</summary>
    public static readonly IReadOnlyList<int> ThemeSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    // Below this the rays would only muddy the disc.
    private const int SmallestWithRays = 48;
    private const int Rays = 12;

    public static ArtPicture Render(int sizePx)
    {
        ArtCanvas.CheckSide(sizePx, nameof(sizePx));
        return ArtCanvas.Render(sizePx, sizePx, canvas => Draw(canvas, sizePx));
    }

    public static byte[] RenderPng(int sizePx) => Render(sizePx).EncodePng();

    private static void Draw(SKCanvas canvas, int sizePx)
    {
        float size = sizePx;
        var centre = new SKPoint(size * 0.5f, size * 0.5f);
        // A pixel-wide rim at least, so the disc keeps its edge at 16 px.
        var rimWidth = MathF.Max(1f, size * 0.04f);
        var radius = size * 0.5f - rimWidth * 0.5f;

        using (var field = SKShader.CreateRadialGradient(centre, radius, [PosterPalette.Cream, PosterPalette.LightGold], [0.55f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = field })
            canvas.DrawCircle(centre, radius, paint);

        if (sizePx >= SmallestWithRays)
        {
            using var rays = ArtCanvas.Rays(centre, radius, Rays, -90f - 360f / (Rays * 4));
            using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = PosterPalette.Gold.WithAlpha(70) };
            canvas.DrawPath(rays, paint);
        }

        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = rimWidth, Color = PosterPalette.DarkGold })
            canvas.DrawCircle(centre, radius, rim);

        using var star = ArtCanvas.Star(centre.X, centre.Y + size * 0.02f, radius * 0.86f);
        using (var body = SKShader.CreateLinearGradient(new SKPoint(0, size * 0.1f), new SKPoint(0, size * 0.9f),
                   [new SKColor(0xE0, 0x1E, 0x37), PosterPalette.Red, PosterPalette.DeepRed], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = body })
            canvas.DrawPath(star, paint);
        if (sizePx >= 32)
        {
            using var edge = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Miter,
                StrokeWidth = size * 0.012f, Color = PosterPalette.DeepRed,
            };
            canvas.DrawPath(star, edge);
        }
    }
}
