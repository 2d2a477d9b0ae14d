using SkiaSharp;

namespace Tovarix.Desktop.Art;

/// <summary>Procedural poster backgrounds and decorations; every measure is relative so any size works.</summary>
public static class PosterArt
{
    private const int BackgroundRays = 18;
    private const int ButtonRays = 16;

    /// <summary>Deep red field, rays fanning from a sun near the top centre, a large faint star and a vignette.</summary>
    public static ArtPicture RenderBackground(int width, int height)
    {
        ArtCanvas.CheckSide(width, nameof(width));
        ArtCanvas.CheckSide(height, nameof(height));
        return ArtCanvas.Render(width, height, canvas => DrawBackground(canvas, width, height));
    }

    public static byte[] RenderBackgroundPng(int width, int height) => RenderBackground(width, height).EncodePng();

    /// <summary>A five-pointed star filling the square, point up.</summary>
    public static ArtPicture RenderStar(int sizePx, SKColor color)
    {
        ArtCanvas.CheckSide(sizePx, nameof(sizePx));
        return ArtCanvas.Render(sizePx, sizePx, canvas =>
        {
            using var star = ArtCanvas.Star(sizePx * 0.5f, sizePx * 0.5f, sizePx * 0.49f);
            using var paint = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };
            canvas.DrawPath(star, paint);
        });
    }

    public static byte[] RenderStarPng(int sizePx, SKColor color) => RenderStar(sizePx, color).EncodePng();

    /// <summary>Gold rays radiating from the centre and fading out before the edge, on transparent.</summary>
    public static ArtPicture RenderRays(int sizePx)
    {
        ArtCanvas.CheckSide(sizePx, nameof(sizePx));
        return ArtCanvas.Render(sizePx, sizePx, canvas =>
        {
            var centre = new SKPoint(sizePx * 0.5f, sizePx * 0.5f);
            var radius = sizePx * 0.5f;
            using var rays = ArtCanvas.Rays(centre, radius, ButtonRays, -90f - 360f / (ButtonRays * 4));
            // Fading to nothing at the rim hides the square edge of the texture.
            using var shader = SKShader.CreateRadialGradient(centre, radius,
                [PosterPalette.LightGold, PosterPalette.Gold.WithAlpha(200), PosterPalette.Gold.WithAlpha(0)],
                [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader, IsAntialias = true, Style = SKPaintStyle.Fill };
            canvas.DrawPath(rays, paint);
        });
    }

    public static byte[] RenderRaysPng(int sizePx) => RenderRays(sizePx).EncodePng();

    private static void DrawBackground(SKCanvas canvas, int width, int height)
    {
        float w = width, h = height;
        var shortSide = MathF.Min(w, h);
        var sun = new SKPoint(w * 0.5f, h * 0.18f);
        // Far enough that the rays reach every corner whatever the aspect ratio.
        var reach = MathF.Sqrt(w * w + h * h) * 1.05f;
        var whole = new SKRect(0, 0, w, h);

        using (var field = SKShader.CreateRadialGradient(sun, reach,
                   [new SKColor(0xDC, 0x22, 0x38), PosterPalette.Red, PosterPalette.DeepRed, new SKColor(0x52, 0x03, 0x10)],
                   [0f, 0.25f, 0.65f, 1f], SKShaderTileMode.Clamp))
        using (var paint = ShaderPaint(field))
            canvas.DrawRect(whole, paint);

        using (var rays = ArtCanvas.Rays(sun, reach, BackgroundRays, 90f - 360f / (BackgroundRays * 4)))
        using (var rayShader = SKShader.CreateRadialGradient(sun, reach,
                   [PosterPalette.LightGold.WithAlpha(125), PosterPalette.Gold.WithAlpha(66), PosterPalette.Gold.WithAlpha(20), PosterPalette.Gold.WithAlpha(0)],
                   [0f, 0.3f, 0.65f, 1f], SKShaderTileMode.Clamp))
        using (var paint = ShaderPaint(rayShader))
            canvas.DrawPath(rays, paint);

        // The star sits low enough that the sun stays clear above it.
        using (var star = ArtCanvas.Star(w * 0.5f, h * 0.56f, shortSide * 0.44f))
        using (var body = new SKPaint { IsAntialias = true, Color = PosterPalette.Black.WithAlpha(34) })
        using (var edge = new SKPaint
               {
                   IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = MathF.Max(1f, shortSide * 0.008f),
                   StrokeJoin = SKStrokeJoin.Miter, Color = PosterPalette.Gold.WithAlpha(46),
               })
        {
            canvas.DrawPath(star, body);
            canvas.DrawPath(star, edge);
        }

        var glowRadius = shortSide * 0.42f;
        using (var glow = SKShader.CreateRadialGradient(sun, glowRadius,
                   [PosterPalette.Cream.WithAlpha(235), PosterPalette.LightGold.WithAlpha(150), PosterPalette.Gold.WithAlpha(40), PosterPalette.Gold.WithAlpha(0)],
                   [0f, 0.12f, 0.45f, 1f], SKShaderTileMode.Clamp))
        using (var paint = ShaderPaint(glow))
            canvas.DrawCircle(sun, glowRadius, paint);

        using (var vignette = SKShader.CreateRadialGradient(new SKPoint(w * 0.5f, h * 0.5f), MathF.Sqrt(w * w + h * h) * 0.5f,
                   [SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(130)],
                   [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
        using (var paint = ShaderPaint(vignette))
            canvas.DrawRect(whole, paint);
    }

    // A fresh paint per layer: a paint's own colour alpha would otherwise dim the shader.
    private static SKPaint ShaderPaint(SKShader shader) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = shader };
}
