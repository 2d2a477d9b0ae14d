using System.Numerics;

namespace Tovarix.Promotion;

/// <summary>
/// A small square picture painted with flat shapes in unit coordinates (0 to 1, y down), each pixel
/// sampled 4 × 4 times for smooth edges. Everything is clipped to a rounded square, the shape of an app
/// icon. Enough for the promotion icons; no native library needed, so the game and the services draw the
/// same pictures.
/// </summary>
internal sealed class IconCanvas
{
    private const int Samples = 4;
    private const float Corner = 0.2f;
    private readonly float[] _pixels;

    // Which of each pixel's samples fall inside the rounded square, one bit each: worked out once per canvas
    // rather than again for every sample of every shape.
    private readonly ushort[] _inIcon;

    public IconCanvas(int size)
    {
        Size = size;
        _pixels = new float[size * size * 4];
        _inIcon = new ushort[size * size];
        for (var py = 0; py < size; py++)
        for (var px = 0; px < size; px++)
        {
            var mask = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
                if (InIcon(SampleX(px, sx), SampleY(py, sy))) mask |= 1 << (sy * Samples + sx);
            _inIcon[py * size + px] = (ushort)mask;
        }
    }

    public int Size { get; }

    public void Ellipse(float cx, float cy, float rx, float ry, IconColor color) =>
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, color, (x, y) =>
        {
            var dx = (x - cx) / rx;
            var dy = (y - cy) / ry;
            return dx * dx + dy * dy <= 1;
        });

    public void Rect(float x, float y, float width, float height, IconColor color, float radius = 0)
    {
        Fill(x, y, x + width, y + height, color, (px, py) =>
        {
            if (radius <= 0) return true;
            var qx = Math.Max(Math.Max(x + radius - px, px - (x + width - radius)), 0);
            var qy = Math.Max(Math.Max(y + radius - py, py - (y + height - radius)), 0);
            return qx * qx + qy * qy <= radius * radius;
        });
    }

    public void Polygon(ReadOnlySpan<Vector2> points, IconColor color)
    {
        var p = points.ToArray();
        float minX = 1, minY = 1, maxX = 0, maxY = 0;
        foreach (var v in p)
        {
            minX = Math.Min(minX, v.X); maxX = Math.Max(maxX, v.X);
            minY = Math.Min(minY, v.Y); maxY = Math.Max(maxY, v.Y);
        }
        Fill(minX, minY, maxX, maxY, color, (x, y) =>
        {
            var inside = false;
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                    inside = !inside;
            }
            return inside;
        });
    }

    /// <summary>A five-pointed star, one point straight up.</summary>
    public void Star(float cx, float cy, float radius, IconColor color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? radius : radius * 0.4f;
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = new Vector2(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }
        Polygon(points, color);
    }

    /// <summary>
    /// Poster rays: <paramref name="count"/> wedges from a centre to past the edges, each as wide as the gap
    /// after it. One pass over the picture by angle, not one polygon per wedge.
    /// </summary>
    public void Rays(float cx, float cy, int count, IconColor color)
    {
        var period = 2 * MathF.PI / count;
        Fill(0, 0, 1, 1, color, (x, y) =>
        {
            var angle = MathF.Atan2(y - cy, x - cx);
            if (angle < 0) angle += 2 * MathF.PI;
            return angle % period < period / 2;
        });
    }

    /// <summary>The picture as a PNG file.</summary>
    public byte[] ToPng()
    {
        var bytes = new byte[_pixels.Length];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp(MathF.Round(_pixels[i] * 255), 0, 255);
        return PngWriter.Encode(Size, Size, bytes);
    }

    private void Fill(float minX, float minY, float maxX, float maxY, IconColor color, Func<float, float, bool> inside)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(minX * Size));
        var y0 = Math.Max(0, (int)MathF.Floor(minY * Size));
        var x1 = Math.Min(Size - 1, (int)MathF.Ceiling(maxX * Size));
        var y1 = Math.Min(Size - 1, (int)MathF.Ceiling(maxY * Size));
        for (var py = y0; py <= y1; py++)
        for (var px = x0; px <= x1; px++)
        {
            var icon = _inIcon[py * Size + px];
            if (icon == 0) continue;
            var hits = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
                if ((icon & (1 << (sy * Samples + sx))) != 0 && inside(SampleX(px, sx), SampleY(py, sy))) hits++;
            if (hits > 0) Blend(px, py, color, color.A * hits / (Samples * Samples));
        }
    }

    private float SampleX(int px, int sx) => (px + (sx + 0.5f) / Samples) / Size;

    private float SampleY(int py, int sy) => (py + (sy + 0.5f) / Samples) / Size;

    private static bool InIcon(float x, float y)
    {
        var qx = Math.Max(Math.Max(Corner - x, x - (1 - Corner)), 0);
        var qy = Math.Max(Math.Max(Corner - y, y - (1 - Corner)), 0);
        return qx * qx + qy * qy <= Corner * Corner;
    }

    // Straight alpha, source over destination.
    private void Blend(int x, int y, IconColor color, float alpha)
    {
        var i = (y * Size + x) * 4;
        var da = _pixels[i + 3];
        var oa = alpha + da * (1 - alpha);
        if (oa <= 0) return;
        _pixels[i] = (color.R * alpha + _pixels[i] * da * (1 - alpha)) / oa;
        _pixels[i + 1] = (color.G * alpha + _pixels[i + 1] * da * (1 - alpha)) / oa;
        _pixels[i + 2] = (color.B * alpha + _pixels[i + 2] * da * (1 - alpha)) / oa;
        _pixels[i + 3] = oa;
    }
}
