using SkiaSharp;

namespace Tovarix.Desktop.Art;

/// <summary>
/// Paints a <see cref="LineChart"/>: three faint grid lines, the line, and a soft fill under it. The points
/// are first reduced to the lowest and highest of each pixel column, so a week of minutes costs as much as
/// the chart is wide and no peak is lost.
/// </summary>
internal static class ChartPainter
{
    public static ArtPicture Paint(LineChart chart, int width, int height)
    {
        ArtCanvas.CheckSide(width, nameof(width));
        ArtCanvas.CheckSide(height, nameof(height));
        return ArtCanvas.Render(width, height, canvas => Draw(canvas, chart, width, height));
    }

    private static void Draw(SKCanvas canvas, LineChart chart, int width, int height)
    {
        var pad = Math.Max(2f, height * 0.04f);
        using (var grid = new SKPaint { Color = Skia(chart.GridColor), StrokeWidth = 1, IsAntialias = false })
            for (var g = 0; g <= 2; g++)
            {
                var y = MathF.Round(pad + (height - 2 * pad) * g / 2f) + 0.5f;
                canvas.DrawLine(0, y, width, y, grid);
            }

        var (columns, low, high) = Columns(chart, width);
        if (columns.Count == 0) return;
        var min = low.Min();
        var max = high.Max();
        var span = max - min;
        float Y(double v) => span <= 0 ? height / 2f : (float)(height - pad - (v - min) / span * (height - 2 * pad));

        using var line = new SKPath();
        for (var i = 0; i < columns.Count; i++)
        {
            var x = columns[i] + 0.5f;
            if (i == 0) line.MoveTo(x, Y(low[i]));
            else line.LineTo(x, Y(low[i]));
            if (high[i] != low[i]) line.LineTo(x, Y(high[i]));
        }
        using var fill = new SKPath(line);
        fill.LineTo(columns[^1] + 0.5f, height);
        fill.LineTo(columns[0] + 0.5f, height);
        fill.Close();
        var colour = Skia(chart.LineColor);
        using (var under = new SKPaint { Color = colour.WithAlpha((byte)(colour.Alpha / 4)), IsAntialias = true })
            canvas.DrawPath(fill, under);
        using var stroke = new SKPaint
        {
            Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, height / 70f),
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
        canvas.DrawPath(line, stroke);
    }

    /// <summary>For each pixel column that holds points: its x, and the lowest and highest value there.</summary>
    internal static (List<int> Columns, List<double> Low, List<double> High) Columns(LineChart chart, int width)
    {
        var columns = new List<int>();
        var low = new List<double>();
        var high = new List<double>();
        var range = chart.MaxX - chart.MinX;
        if (range <= 0) return (columns, low, high);
        for (var i = 0; i < chart.Xs.Count; i++)
        {
            var x = chart.Xs[i];
            var y = chart.Ys[i];
            if (x < chart.MinX || x > chart.MaxX || !double.IsFinite(y)) continue;
            var column = (int)Math.Min(width - 1, (x - chart.MinX) / range * width);
            if (columns.Count > 0 && columns[^1] == column)
            {
                low[^1] = Math.Min(low[^1], y);
                high[^1] = Math.Max(high[^1], y);
                continue;
            }
            columns.Add(column);
            low.Add(y);
            high.Add(y);
        }
        return (columns, low, high);
    }

    private static SKColor Skia(Color c) =>
        new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
