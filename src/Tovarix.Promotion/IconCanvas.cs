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

    // Every sample tested alone, as the picture is defined: the tests' reference for the shortcuts.
    private readonly bool _bySample;

    /// <param name="bySample">Tests every sample of every pixel, taking none of the shortcuts.</param>
    public IconCanvas(int size, bool bySample = false)
    {
        Size = size;
        _bySample = bySample;
        _pixels = new float[size * size * 4];
        _inIcon = new ushort[size * size];
        for (var py = 0; py < size; py++)
        for (var px = 0; px < size; px++)
        {
            // Most pixels lie wholly inside or outside the rounded square (the distance from its inner square
            // against the corner's radius, as InIcon measures it); only those on its edge are tested by sample.
            float x0 = SampleX(px, 0), x1 = SampleX(px, Samples - 1), y0 = SampleY(py, 0), y1 = SampleY(py, Samples - 1);
            float fx = Math.Max(Math.Max(Corner - x0, x1 - (1 - Corner)), 0), fy = Math.Max(Math.Max(Corner - y0, y1 - (1 - Corner)), 0);
            float gx = Math.Max(Math.Max(Corner - x1, x0 - (1 - Corner)), 0), gy = Math.Max(Math.Max(Corner - y1, y0 - (1 - Corner)), 0);
            if (!bySample && MathF.Sqrt(fx * fx + fy * fy) <= Corner - Margin)
            {
                _inIcon[py * size + px] = ushort.MaxValue;
                continue;
            }
            if (!bySample && MathF.Sqrt(gx * gx + gy * gy) >= Corner + Margin) continue;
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
        }, (x0, y0, x1, y1) =>
        {
            // In the ellipse's own units its edge is the unit circle; the box's nearest and farthest points tell.
            float nx = Nearest(x0, x1, cx) - cx, ny = Nearest(y0, y1, cy) - cy;
            float fx = Farthest(x0, x1, cx) - cx, fy = Farthest(y0, y1, cy) - cy;
            var near = MathF.Sqrt(nx * nx / (rx * rx) + ny * ny / (ry * ry));
            var far = MathF.Sqrt(fx * fx / (rx * rx) + fy * fy / (ry * ry));
            return far <= 1 - Margin ? Cover.Inside : near >= 1 + Margin ? Cover.Outside : Cover.Mixed;
        });

    public void Rect(float x, float y, float width, float height, IconColor color, float radius = 0)
    {
        Fill(x, y, x + width, y + height, color, (px, py) =>
        {
            if (radius <= 0) return true;
            var qx = Math.Max(Math.Max(x + radius - px, px - (x + width - radius)), 0);
            var qy = Math.Max(Math.Max(y + radius - py, py - (y + height - radius)), 0);
            return qx * qx + qy * qy <= radius * radius;
        }, (x0, y0, x1, y1) =>
        {
            if (radius <= 0) return Cover.Inside;
            // The shape is the points within the radius of the inner rectangle: measure the box against that.
            float ix0 = x + radius, ix1 = x + width - radius, iy0 = y + radius, iy1 = y + height - radius;
            var gx = Math.Max(Math.Max(ix0 - x1, x0 - ix1), 0);
            var gy = Math.Max(Math.Max(iy0 - y1, y0 - iy1), 0);
            var fx = Math.Max(Math.Max(ix0 - x0, x1 - ix1), 0);
            var fy = Math.Max(Math.Max(iy0 - y0, y1 - iy1), 0);
            return MathF.Sqrt(fx * fx + fy * fy) <= radius - Margin ? Cover.Inside
                : MathF.Sqrt(gx * gx + gy * gy) >= radius + Margin ? Cover.Outside : Cover.Mixed;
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
        }, (x0, y0, x1, y1) =>
        {
            // No edge reaches the box: every point of it is on the same side, so one sample tells them all.
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
                if (SegmentMeetsBox(p[j], p[i], x0 - Margin, y0 - Margin, x1 + Margin, y1 + Margin)) return Cover.Mixed;
            return Cover.Same;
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
            // A close angle settles all but the samples next to a wedge's side, which take the exact one.
            var near = Wedge(Atan2Close(y - cy, x - cx), period, out var edge);
            if (edge > AngleError && !_bySample) return near;
            return Wedge(MathF.Atan2(y - cy, x - cx), period, out _);
        }, (x0, y0, x1, y1) =>
        {
            // Seen from the centre the box spans at most this angle either side of its middle; well inside one
            // wedge or one gap, every sample falls alike.
            float mx = (x0 + x1) / 2 - cx, my = (y0 + y1) / 2 - cy;
            var distance = MathF.Sqrt(mx * mx + my * my);
            var half = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0)) / 2;
            if (distance < 4 * half) return Cover.Mixed;
            Wedge(Atan2Close(my, mx), period, out var edge);
            return edge > 2 * half / distance + AngleError ? Cover.Same : Cover.Mixed;
        });
    }

    /// <summary>Whether an angle falls in a wedge rather than a gap, and how far it is from the nearest side.</summary>
    private static bool Wedge(float angle, float period, out float edge)
    {
        if (angle < 0) angle += 2 * MathF.PI;
        var within = angle % period;
        edge = Math.Min(Math.Min(within, Math.Abs(within - period / 2)), period - within);
        return within < period / 2;
    }

    // Radians within which Atan2Close may miss (its polynomial's 1e-5 and the rounding, with room to spare).
    private const float AngleError = 1e-4f;

    /// <summary>The angle of (x, y) to within 1e-5 radians: an odd polynomial for the arctangent on [0, 1].</summary>
    private static float Atan2Close(float y, float x)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (ax == 0 && ay == 0) return 0;
        var swap = ay > ax;
        var z = swap ? ax / ay : ay / ax;
        var z2 = z * z;
        var a = z * (0.9998660f + z2 * (-0.3302995f + z2 * (0.1801410f + z2 * (-0.0851330f + z2 * 0.0208351f))));
        if (swap) a = MathF.PI / 2 - a;
        if (x < 0) a = MathF.PI - a;
        return y < 0 ? -a : a;
    }

    /// <summary>The picture as a PNG file.</summary>
    public byte[] ToPng()
    {
        var bytes = new byte[_pixels.Length];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp(MathF.Round(_pixels[i] * 255), 0, 255);
        return PngWriter.Encode(Size, Size, bytes);
    }

    // How a pixel's box lies against a shape. Same: all its samples fall alike, as the first one does.
    private enum Cover { Outside, Inside, Same, Mixed }

    // Unit lengths by which a box must clear a shape's edge before its samples are judged together: far more
    // than single-precision rounding, so the picture is the one every sample tested alone would paint.
    private const float Margin = 1e-4f;

    private static float Nearest(float low, float high, float c) => Math.Clamp(c, low, high);

    private static float Farthest(float low, float high, float c) => c - low > high - c ? low : high;

    /// <summary>Whether the segment from a to b has a point in the box (clipped against each side in turn).</summary>
    private static bool SegmentMeetsBox(Vector2 a, Vector2 b, float x0, float y0, float x1, float y1)
    {
        float t0 = 0, t1 = 1, dx = b.X - a.X, dy = b.Y - a.Y;
        return Clip(-dx, a.X - x0, ref t0, ref t1) && Clip(dx, x1 - a.X, ref t0, ref t1) &&
               Clip(-dy, a.Y - y0, ref t0, ref t1) && Clip(dy, y1 - a.Y, ref t0, ref t1);

        static bool Clip(float p, float q, ref float t0, ref float t1)
        {
            if (p == 0) return q >= 0;
            var t = q / p;
            if (p < 0)
            {
                if (t > t1) return false;
                if (t > t0) t0 = t;
            }
            else
            {
                if (t < t0) return false;
                if (t < t1) t1 = t;
            }
            return true;
        }
    }

    /// <param name="inside">Whether a point is in the shape.</param>
    /// <param name="cover">How a pixel's box (in unit coordinates) lies against the shape, so that most pixels
    /// are judged once instead of sample by sample.</param>
    private void Fill(float minX, float minY, float maxX, float maxY, IconColor color, Func<float, float, bool> inside,
        Func<float, float, float, float, Cover> cover)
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
            var box = _bySample ? Cover.Mixed : cover(SampleX(px, 0), SampleY(py, 0), SampleX(px, Samples - 1), SampleY(py, Samples - 1));
            if (box == Cover.Same)
            {
                var first = System.Numerics.BitOperations.TrailingZeroCount(icon);
                box = inside(SampleX(px, first % Samples), SampleY(py, first / Samples)) ? Cover.Inside : Cover.Outside;
            }
            if (box == Cover.Inside) hits = System.Numerics.BitOperations.PopCount(icon);
            else if (box == Cover.Mixed)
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
