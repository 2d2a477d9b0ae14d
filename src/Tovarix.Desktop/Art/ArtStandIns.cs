// TEMPORARY: throw-away stand-ins so this branch builds and shows something until the real art lands.
// The real IconRenderer and PosterArt replace this whole file; delete it at the merge.
using SkiaSharp;

namespace Tovarix.Desktop.Art;

/// <summary>TEMPORARY stand-in: plain shapes in place of the real icons and badges.</summary>
public static class IconRenderer
{
    private static readonly string[] IconNames =
        ["IconTheft", "IconTax", "IconInfluence", "IconCorruption", "Sound", "SoundOff", "Notifications", "NotificationsOff"];

    public static IReadOnlyCollection<string> Names => IconNames;

    /// <summary>
    /// Accepts any name that is not null or empty, so it is wider than Names: "Other" passes though
    /// it is not listed.
    /// </summary>
    public static bool Has(string spriteName) => !string.IsNullOrEmpty(spriteName);

    public static byte[] RenderIconPng(string spriteName, int sizePx, SKColor color) =>
        StandInPainter.Png(sizePx, sizePx, canvas =>
        {
            // One paint serves both shapes: first a stroked ring, whose outer edge reaches 0.43 of
            // the side and so stays inside the bitmap, then a filled dot once the style is
            // switched.
            using var paint = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = sizePx * 0.1f };
            canvas.DrawCircle(sizePx / 2f, sizePx / 2f, sizePx * 0.38f, paint);
            paint.Style = SKPaintStyle.Fill;
            canvas.DrawCircle(sizePx / 2f, sizePx / 2f, sizePx * 0.14f, paint);
        });

    public static byte[] RenderBadgePng(string spriteName, int sizePx) =>
        StandInPainter.Png(sizePx, sizePx, canvas =>
        {
            // The cast comes before the remainder, so a negative hash still gives a hue from 0 to
            // 359; a hash of -1, for example, gives 255. String hashes are seeded per process, so
            // a name keeps its colour within one run but may change it in the next.
            var hue = (uint)spriteName.GetHashCode(StringComparison.Ordinal) % 360;
            using var paint = new SKPaint { Color = SKColor.FromHsl(hue, 55, 42), IsAntialias = true };
            canvas.DrawRoundRect(sizePx * 0.06f, sizePx * 0.06f, sizePx * 0.88f, sizePx * 0.88f, sizePx * 0.18f, sizePx * 0.18f, paint);
            paint.Color = new SKColor(0xF5, 0xE6, 0xC8);
            canvas.DrawCircle(sizePx / 2f, sizePx / 2f, sizePx * 0.2f, paint);
        });
}

/// <summary>TEMPORARY stand-in: plain gradients and shapes in place of the real poster art.</summary>
public static class PosterArt
{
    public static byte[] RenderBackgroundPng(int width, int height) =>
        StandInPainter.Png(width, height, canvas =>
        {
            // With no positions given, the two colours spread evenly from the top edge to the
            // bottom.
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                [new SKColor(0x8E, 0x1B, 0x17), new SKColor(0x3A, 0x0B, 0x0A)], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader };
            canvas.DrawRect(0, 0, width, height, paint);
        });

    public static byte[] RenderStarPng(int sizePx, SKColor color) =>
        StandInPainter.Png(sizePx, sizePx, canvas =>
        {
            using var path = new SKPath();
            var c = sizePx / 2f;
            for (var i = 0; i < 10; i++)
            {
                // Even steps are the outer points and odd ones the notches, 36 degrees apart
                // starting straight up: step 0 lies at 0.48 of the side, step 1 at 0.19. The hub,
                // not the bounding box, sits at the middle of the square.
                var r = i % 2 == 0 ? sizePx * 0.48f : sizePx * 0.19f;
                var a = -MathF.PI / 2 + i * MathF.PI / 5;
                var p = new SKPoint(c + r * MathF.Cos(a), c + r * MathF.Sin(a));
                if (i == 0) path.MoveTo(p); else path.LineTo(p);
            }
            path.Close();
            using var paint = new SKPaint { Color = color, IsAntialias = true };
            canvas.DrawPath(path, paint);
        });

    public static byte[] RenderRaysPng(int sizePx) =>
        StandInPainter.Png(sizePx, sizePx, canvas =>
        {
            using var paint = new SKPaint { Color = new SKColor(0xFF, 0xD5, 0x6A, 0x50), IsAntialias = true };
            var c = sizePx / 2f;
            for (var i = 0; i < 12; i++)
            {
                using var path = new SKPath();
                var a0 = i * MathF.PI / 6;
                // A ray starts every 30 degrees and is about 12.9 wide, leaving gaps of about
                // 17.1. Neighbours therefore meet only at the centre, where they share a point,
                // and the translucent colour does not build up.
                var a1 = a0 + MathF.PI / 14;
                path.MoveTo(c, c);
                path.LineTo(c + c * MathF.Cos(a0), c + c * MathF.Sin(a0));
                path.LineTo(c + c * MathF.Cos(a1), c + c * MathF.Sin(a1));
                path.Close();
                canvas.DrawPath(path, paint);
            }
        });
}

/// <summary>TEMPORARY: draws into a transparent bitmap and encodes it as PNG.</summary>
internal static class StandInPainter
{
    public static byte[] Png(int width, int height, Action<SKCanvas> draw)
    {
        // A zero or negative side becomes 1 pixel instead of failing, but the callback still draws
        // with the size its caller captured, not the raised one.
        using var bitmap = new SKBitmap(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Premul));
        // The inner block disposes the canvas before the bitmap is encoded, so drawing is finished
        // by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        // PNG is lossless, so the quality of 100 costs no detail.
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
