using System.Numerics;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// The outline of a radial fill: the part of a unit square (y down) swept by a clock hand from twelve
/// o'clock, clockwise, through <c>fill</c> of a turn. The points form a fan around the centre: the centre
/// first, then the boundary in clockwise order.
/// </summary>
internal static class PieFan
{
    /// <summary>Most points a fan has: centre, start, four corners, end.</summary>
    public const int MaxPoints = 7;

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    // The corners in clockwise order from twelve o'clock, with the share of a turn at which the hand passes them.
    private static readonly (float Turn, Vector2 Point)[] Corners =
        [(0.125f, new(1, 0)), (0.375f, new(1, 1)), (0.625f, new(0, 1)), (0.875f, new(0, 0))];

    /// <summary>Writes the fan into <paramref name="points"/> and answers how many points it has (0 when empty).</summary>
    public static int Build(float fill, Span<Vector2> points)
    {
        if (!(fill > 0)) return 0;
        fill = Math.Min(fill, 1);
        var n = 0;
        points[n++] = Center;
        points[n++] = new Vector2(0.5f, 0);
        foreach (var (turn, corner) in Corners)
            if (turn < fill) points[n++] = corner;
        points[n++] = EdgePoint(fill);
        return n;
    }

    /// <summary>Where the hand at <paramref name="fill"/> of a turn meets the square's edge.</summary>
    public static Vector2 EdgePoint(float fill)
    {
        var angle = fill * 2 * MathF.PI;
        var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var reach = 0.5f / Math.Max(Math.Abs(direction.X), Math.Abs(direction.Y));
        return Center + direction * reach;
    }
}
