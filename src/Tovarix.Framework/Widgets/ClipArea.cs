using System.Numerics;

namespace Tovarix.Framework.Widgets;

/// <summary>
/// Limits what its object and everything below it show and take presses to a rectangle of
/// <see cref="Size"/> units centred on the object: a widget is drawn only inside it, and a collider is hit
/// only where the pointer is inside it. Clip areas above one another intersect.
/// </summary>
public sealed class ClipArea : Component
{
    private Vector2 _size = new(100, 100);

    public Vector2 Size
    {
        get => _size;
        set => SetVisible(ref _size, value);
    }

    /// <summary>
    /// The rectangle in world units that limits <paramref name="go"/>: the intersection of every enabled clip
    /// area on it and above it, or null when nothing limits it. An empty intersection has its max below its min.
    /// </summary>
    public static (float MinX, float MinY, float MaxX, float MaxY)? BoundsFor(GameObject go) => BoundsFor(go, null);

    /// <summary>
    /// The same, from the clip areas on <paramref name="go"/> and above it up to, not including,
    /// <paramref name="above"/> (an ancestor of it): what limits a part of the scene that moves as one below it.
    /// </summary>
    public static (float MinX, float MinY, float MaxX, float MaxY)? BoundsFor(GameObject go, GameObject? above)
    {
        (float MinX, float MinY, float MaxX, float MaxY)? bounds = null;
        for (var node = go; node is not null && node != above; node = node.Parent)
        {
            var clip = node.GetComponent<ClipArea>();
            if (clip is null || !clip.Enabled) continue;
            var own = clip.WorldBounds;
            bounds = bounds is { } b
                ? (Math.Max(b.MinX, own.MinX), Math.Max(b.MinY, own.MinY), Math.Min(b.MaxX, own.MaxX), Math.Min(b.MaxY, own.MaxY))
                : own;
        }
        return bounds;
    }

    /// <summary>True when no clip area hides the world point from <paramref name="go"/>.</summary>
    public static bool Shows(GameObject go, Vector3 world) =>
        BoundsFor(go) is not { } b || (world.X >= b.MinX && world.X <= b.MaxX && world.Y >= b.MinY && world.Y <= b.MaxY);

    private (float MinX, float MinY, float MaxX, float MaxY) WorldBounds
    {
        get
        {
            var p = GameObject.Position;
            var s = GameObject.LossyScale;
            var hw = Math.Abs(_size.X * s.X) / 2;
            var hh = Math.Abs(_size.Y * s.Y) / 2;
            return (p.X - hw, p.Y - hh, p.X + hw, p.Y + hh);
        }
    }
}
