namespace Tovarix.Framework.Widgets;

/// <summary>
/// A line over time, drawn into its rectangle: points of (x, y) with x from <see cref="MinX"/> to
/// <see cref="MaxX"/>, y scaled between the lowest and highest value shown. The host paints it into a
/// picture once per <see cref="Revision"/>, so a chart costs nothing between changes of its points.
/// </summary>
public sealed class LineChart : Widget
{
    private double[] _xs = [];
    private double[] _ys = [];
    private Color _lineColor = Color.White;
    private Color _gridColor = new(1, 1, 1, 0.15f);

    public IReadOnlyList<double> Xs => _xs;
    public IReadOnlyList<double> Ys => _ys;
    public double MinX { get; private set; }
    public double MaxX { get; private set; }

    /// <summary>Grows with every new set of points; the host repaints the chart when it changed.</summary>
    public long Revision { get; private set; }

    public Color LineColor
    {
        get => _lineColor;
        set { if (SetVisible(ref _lineColor, value)) Revision++; }
    }

    public Color GridColor
    {
        get => _gridColor;
        set { if (SetVisible(ref _gridColor, value)) Revision++; }
    }

    /// <summary>Replaces the points (x ascending) and the x range they are shown over.</summary>
    public void SetPoints(double[] xs, double[] ys, double minX, double maxX)
    {
        if (xs.Length != ys.Length) throw new ArgumentException("Every x needs its y.");
        _xs = xs;
        _ys = ys;
        MinX = minX;
        MaxX = maxX;
        Revision++;
        GameObject?.Scene.MarkChanged();
    }
}
