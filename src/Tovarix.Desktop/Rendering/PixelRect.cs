using Raylib_cs;

namespace Tovarix.Desktop.Rendering;

/// <summary>A rectangle of whole window pixels; empty when its width or height is not positive.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The smallest whole-pixel rectangle covering <paramref name="r"/>, grown by <paramref name="margin"/> on every side.</summary>
    public static PixelRect Covering(Rectangle r, float margin = 0)
    {
        int x = (int)MathF.Floor(r.X - margin), y = (int)MathF.Floor(r.Y - margin);
        int right = (int)MathF.Ceiling(r.X + r.Width + margin), bottom = (int)MathF.Ceiling(r.Y + r.Height + margin);
        return new PixelRect(x, y, right - x, bottom - y);
    }

    public PixelRect Intersect(PixelRect o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        return new PixelRect(x, y, Math.Max(0, Math.Min(Right, o.Right) - x), Math.Max(0, Math.Min(Bottom, o.Bottom) - y));
    }

    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x = Math.Min(X, o.X), y = Math.Min(Y, o.Y);
        return new PixelRect(x, y, Math.Max(Right, o.Right) - x, Math.Max(Bottom, o.Bottom) - y);
    }

    /// <summary>True when <paramref name="o"/> lies wholly inside this one.</summary>
    public bool Contains(PixelRect o) => o.X >= X && o.Y >= Y && o.Right <= Right && o.Bottom <= Bottom;

    /// <summary>True when the two overlap, or come within <paramref name="gap"/> pixels of each other.</summary>
    public bool Near(PixelRect o, int gap = 0) =>
        !IsEmpty && !o.IsEmpty && X - gap < o.Right && o.X - gap < Right && Y - gap < o.Bottom && o.Y - gap < Bottom;
}
