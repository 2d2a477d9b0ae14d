using Raylib_cs;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// The window's one scissor rectangle, shared by three nested clips, each cut to the ones around it: the
/// damaged area being repainted (the area), the clip area of a part of the scene (the outer one) and the
/// short clips a painter needs inside it (the inner one). Static because the scissor it tracks is the
/// graphics library's own global state.
/// </summary>
internal static class Scissor
{
    private static Rectangle? _area;

    /// <summary>
    /// Added to every rectangle set from here on, in pixels: drawing into a picture whose corner is not the
    /// window's moves its clips with everything else drawn.
    /// </summary>
    public static (int X, int Y) Offset { get; set; }

    private static Rectangle? _outer;

    /// <summary>Limits all drawing to <paramref name="area"/> (window pixels), or lifts every limit with null.</summary>
    public static void SetArea(PixelRect? area)
    {
        _area = area is { } a ? new Rectangle(a.X, a.Y, a.Width, a.Height) : null;
        _outer = null;
        Apply(_area);
    }

    /// <summary>Limits drawing to <paramref name="area"/> (window pixels) inside the area, or to the area alone with null.</summary>
    public static void SetOuter(Rectangle? area)
    {
        _outer = area;
        Apply(Within(area, _area));
    }

    /// <summary>Limits drawing further, to the part of <paramref name="area"/> inside the outer rectangle and the area.</summary>
    public static void BeginInner(Rectangle area) => Apply(Within(Within(area, _outer), _area));

    /// <summary>Back to the outer rectangle alone.</summary>
    public static void EndInner() => SetOuter(_outer);

    private static Rectangle? Within(Rectangle? r, Rectangle? bounds) =>
        r is { } a ? bounds is { } b ? Intersect(a, b) : a : bounds;

    private static void Apply(Rectangle? clip)
    {
        if (clip is not { } r)
        {
            Raylib.EndScissorMode();
            return;
        }
        int x = (int)MathF.Floor(r.X) + Offset.X, y = (int)MathF.Floor(r.Y) + Offset.Y;
        int right = (int)MathF.Ceiling(r.X + r.Width) + Offset.X, bottom = (int)MathF.Ceiling(r.Y + r.Height) + Offset.Y;
        Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.X + a.Width, b.X + b.Width);
        var bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}
