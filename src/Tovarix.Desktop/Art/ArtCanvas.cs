using SkiaSharp;

namespace Tovarix.Desktop.Art;

/// <summary>Drawing helpers shared by the icon and poster art.</summary>
internal static class ArtCanvas
{
    // Far beyond any texture the game uses; stops a bad argument from allocating gigabytes.
    public const int MaxSidePx = 8192;

    public static void CheckSide(int px, string paramName)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(px, paramName);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(px, MaxSidePx, paramName);
    }

    /// <summary>Draws onto a transparent RGBA surface and returns its pixels, alpha not premultiplied.</summary>
    public static unsafe ArtPicture Render(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info)
            ?? throw new InvalidOperationException($"Could not create a {width}x{height} drawing surface.");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        var rgba = new byte[width * height * 4];
        fixed (byte* pixels = rgba)
        {
            // Read back unpremultiplied, which is what the texture blending expects.
            if (!surface.ReadPixels(info.WithAlphaType(SKAlphaType.Unpremul), (IntPtr)pixels, width * 4, 0, 0))
                throw new InvalidOperationException($"Could not read the {width}x{height} drawing surface.");
        }
        return new ArtPicture(width, height, rgba);
    }

    /// <summary>A five-pointed star, point up, whose bounding box is centred on (cx, cy).</summary>
    public static SKPath Star(float cx, float cy, float outerRadius, float innerRatio = 0.382f)
    {
        var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var radius = i % 2 == 0 ? outerRadius : outerRadius * innerRatio;
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var point = new SKPoint(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
            if (i == 0) path.MoveTo(point); else path.LineTo(point);
        }
        path.Close();
        // A star's points sit higher than its lower tips reach, so centre its box rather than its hub.
        var bounds = path.Bounds;
        path.Offset(cx - bounds.MidX, cy - bounds.MidY);
        return path;
    }

    /// <summary>Alternating wedges around a centre: every other slice of <paramref name="count"/>*2.</summary>
    public static SKPath Rays(SKPoint centre, float radius, int count, float phaseDegrees = 0)
    {
        var path = new SKPath();
        var oval = new SKRect(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);
        var sweep = 360f / (count * 2);
        for (var i = 0; i < count; i++)
        {
            path.MoveTo(centre);
            path.ArcTo(oval, phaseDegrees + i * 2 * sweep, sweep, false);
            path.Close();
        }
        return path;
    }
}
