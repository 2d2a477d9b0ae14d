using System.Numerics;
using Raylib_cs;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// Draws sprites without a picture: rounded rectangles and ellipses in the sprite's colour, outlined or not,
/// filled in part. The scene is drawn without multisampling, so smooth edges come from quarter-disc masks
/// painted at the corner's own radius (<see cref="CornerAtlas"/>); everything between the corners is flat.
/// An outlined rounded rectangle is its outline's ring of corners and strips around the inset fill, so no
/// pixel but the corners' is filled twice.
/// </summary>
internal sealed class ShapePainter : IDisposable
{
    private readonly CornerAtlas _atlas = new();
    private readonly Vector2[] _fan = new Vector2[PieFan.MaxPoints];

    /// <param name="rect">The sprite's rectangle in window pixels.</param>
    /// <param name="pixelsPerUnit">Window pixels per unit of the sprite's corner radius and outline.</param>
    /// <param name="alpha">Opacity of the panels above the sprite.</param>
    public void Draw(Sprite sprite, Rectangle rect, float pixelsPerUnit, float alpha)
    {
        var fill = sprite.FillAmount;
        if (fill <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var color = RaylibColors.From(sprite.Color, alpha);
        var radius = sprite.Ellipse ? -1 : Math.Clamp(sprite.CornerRadius * pixelsPerUnit, 0, Math.Min(rect.Width, rect.Height) / 2);

        if (fill < 1 && sprite.FillDirection == FillDirection.Radial)
        {
            // The pie's edges are the rectangle's, so a rounded rectangle's corners show square here.
            var n = PieFan.Build(fill, _fan);
            TexturedFan.Draw(_atlas.Texture, sprite.Ellipse ? _atlas.Disc : _atlas.Solid, rect, _fan.AsSpan(0, n), color);
            return;
        }

        var clipped = fill < 1;
        if (clipped) Clip(rect, fill, sprite.FillDirection);
        var outline = sprite.OutlineWidth * pixelsPerUnit;
        if (outline <= 0)
            Shape(rect, radius, color);
        else if (sprite.Color.A >= 0.999f)
        {
            var outlineColor = RaylibColors.From(sprite.OutlineColor, alpha);
            var inner = new Rectangle(rect.X + outline, rect.Y + outline, rect.Width - 2 * outline, rect.Height - 2 * outline);
            if (radius < 0)
            {
                // Opaque ellipse: the outline colour underneath, the fill inset on top; both edges stay smooth.
                Ellipse(rect, outlineColor);
                if (inner.Width > 0 && inner.Height > 0) Ellipse(inner, color);
            }
            else if (inner.Width > 0 && inner.Height > 0)
            {
                Ring(rect, radius, outline, outlineColor);
                Shape(inner, Math.Max(0, radius - outline), color);
            }
            else Shape(rect, radius, outlineColor);
        }
        else
        {
            // See-through: the outline must not show through the fill, so it is stroked on its own.
            Shape(rect, radius, color);
            Stroke(rect, radius, outline, RaylibColors.From(sprite.OutlineColor, alpha));
        }
        if (clipped) Scissor.EndInner();
    }

    private void Shape(Rectangle r, float radius, Raylib_cs.Color color)
    {
        if (radius < 0) { Ellipse(r, color); return; }
        if (radius < 0.5f) { Flat(r.X, r.Y, r.X + r.Width, r.Y + r.Height, color); return; }
        float x0 = r.X, x1 = r.X + radius, x2 = r.X + r.Width - radius, x3 = r.X + r.Width;
        float y0 = r.Y, y1 = r.Y + radius, y2 = r.Y + r.Height - radius, y3 = r.Y + r.Height;
        Corners(r, radius, color);
        Flat(x1, y0, x2, y1, color);
        Flat(x0, y1, x3, y2, color);
        Flat(x1, y2, x2, y3, color);
    }

    /// <summary>The band of <paramref name="width"/> pixels just inside a rounded rectangle's edge.</summary>
    private void Ring(Rectangle r, float radius, float width, Raylib_cs.Color color)
    {
        float x0 = r.X, x3 = r.X + r.Width, y0 = r.Y, y3 = r.Y + r.Height;
        // The corners are whole quarter discs; the inset fill's smaller corners are laid over them. Where the
        // outline is wider than the corner, the strips still meet: each reaches the other's edge.
        var corner = radius >= 0.5f ? radius : 0;
        if (corner > 0) Corners(r, corner, color);
        Flat(x0 + corner, y0, x3 - corner, y0 + width, color);
        Flat(x0 + corner, y3 - width, x3 - corner, y3, color);
        Flat(x0, y0 + corner, x0 + width, y3 - corner, color);
        Flat(x3 - width, y0 + corner, x3, y3 - corner, color);
    }

    private void Ellipse(Rectangle r, Raylib_cs.Color color)
    {
        // Each quarter of the ellipse is a quarter disc, squashed when the ellipse is not round.
        var quarter = _atlas.Quarter(Math.Max(r.Width, r.Height) / 2);
        float hw = r.Width / 2, hh = r.Height / 2;
        Piece(quarter, false, false, r.X, r.Y, hw, hh, color);
        Piece(quarter, true, false, r.X + hw, r.Y, hw, hh, color);
        Piece(quarter, false, true, r.X, r.Y + hh, hw, hh, color);
        Piece(quarter, true, true, r.X + hw, r.Y + hh, hw, hh, color);
    }

    private void Corners(Rectangle r, float radius, Raylib_cs.Color color)
    {
        var quarter = _atlas.Quarter(radius);
        float right = r.X + r.Width - radius, bottom = r.Y + r.Height - radius;
        Piece(quarter, false, false, r.X, r.Y, radius, radius, color);
        Piece(quarter, true, false, right, r.Y, radius, radius, color);
        Piece(quarter, false, true, r.X, bottom, radius, radius, color);
        Piece(quarter, true, true, right, bottom, radius, radius, color);
    }

    private void Piece(Rectangle quarter, bool flipX, bool flipY, float x, float y, float w, float h, Raylib_cs.Color color)
    {
        if (w <= 0 || h <= 0) return;
        var source = quarter;
        // A negative size samples the quarter mirrored.
        if (flipX) source.Width = -source.Width;
        if (flipY) source.Height = -source.Height;
        Raylib.DrawTexturePro(_atlas.Texture, source, new Rectangle(x, y, w, h), Vector2.Zero, 0, color);
    }

    private void Flat(float x0, float y0, float x1, float y1, Raylib_cs.Color color)
    {
        if (x1 - x0 <= 0 || y1 - y0 <= 0) return;
        Raylib.DrawTexturePro(_atlas.Texture, _atlas.Solid, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0, color);
    }

    private static void Stroke(Rectangle r, float radius, float width, Raylib_cs.Color color)
    {
        if (radius < 0)
        {
            var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            Raylib.DrawEllipseLines((int)center.X, (int)center.Y, r.Width / 2, r.Height / 2, color);
            return;
        }
        var roundness = radius / (Math.Min(r.Width, r.Height) / 2);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, width, color);
    }

    /// <summary>Limits drawing to the filled part: the left share, or the bottom share.</summary>
    private static void Clip(Rectangle r, float fill, FillDirection direction)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int right = (int)MathF.Ceiling(r.X + r.Width), bottom = (int)MathF.Ceiling(r.Y + r.Height);
        if (direction == FillDirection.Horizontal) right = (int)MathF.Round(r.X + r.Width * fill);
        else y = (int)MathF.Round(r.Y + r.Height * (1 - fill));
        Scissor.BeginInner(new Rectangle(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y)));
    }

    public void Dispose() => _atlas.Dispose();
}
