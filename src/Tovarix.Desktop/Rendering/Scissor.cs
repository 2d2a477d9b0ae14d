using Raylib_cs;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// The window's one scissor rectangle, shared by the clip of an area of the scene (the outer one) and the
/// short clips a painter needs inside it (the inner one), which is always cut to the outer one. Static
/// because the scissor it tracks is the graphics library's own global state.
/// </summary>
internal static class Scissor
{
    private static Rectangle? _outer;

    /// <summary>Limits drawing to <paramref name="area"/> (window pixels), or lifts the limit with null.</summary>
    public static void SetOuter(Rectangle? area)
    {
        _outer = area;
        if (area is { } a) Begin(a);
        else Raylib.EndScissorMode();
    }

    /// <summary>Limits drawing further, to the part of <paramref name="area"/> inside the outer rectangle.</summary>
    public static void BeginInner(Rectangle area) => Begin(_outer is { } o ? Intersect(area, o) : area);

    /// <summary>Back to the outer rectangle alone.</summary>
    public static void EndInner() => SetOuter(_outer);

    private static void Begin(Rectangle r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int right = (int)MathF.Ceiling(r.X + r.Width), bottom = (int)MathF.Ceiling(r.Y + r.Height);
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
