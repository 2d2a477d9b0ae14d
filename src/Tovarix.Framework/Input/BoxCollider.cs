using System.Numerics;

namespace Tovarix.Framework.Input;

/// <summary>An axis-aligned rectangle that receives presses; centred on its object unless offset.</summary>
public sealed class BoxCollider : Component
{
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Center { get; set; }

    /// <summary>The rectangle in world units: (min x, min y, max x, max y).</summary>
    public (float MinX, float MinY, float MaxX, float MaxY) WorldBounds
    {
        get
        {
            var p = GameObject.Position;
            var s = GameObject.LossyScale;
            var cx = p.X + Center.X * s.X;
            var cy = p.Y + Center.Y * s.Y;
            var hw = Math.Abs(Size.X * s.X) / 2;
            var hh = Math.Abs(Size.Y * s.Y) / 2;
            return (cx - hw, cy - hh, cx + hw, cy + hh);
        }
    }

    public bool Contains(Vector3 world)
    {
        var b = WorldBounds;
        return world.X >= b.MinX && world.X <= b.MaxX && world.Y >= b.MinY && world.Y <= b.MaxY;
    }
}
