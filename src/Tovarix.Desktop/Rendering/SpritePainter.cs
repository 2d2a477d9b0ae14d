/*
 * Crops a sprite's source region and screen rectangle by the same fraction, so a partly filled
 * picture is cut and not squeezed. Horizontal and vertical fills end in one textured quad; other
 * directions go through PieFan and TexturedFan.
 */
using System.Numerics;
using Raylib_cs;

namespace Tovarix.Desktop.Rendering;

/// <summary>Draws a sprite's picture over its rectangle, tinted by its colour, filled in part by clipping the picture.</summary>
internal sealed class SpritePainter
{
    /// <summary>
    /// Reused between draws; only the first n points belong to the current pie.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[PieFan.MaxPoints];

    public void Draw(Texture2D texture, Sprite sprite, Rectangle rect, Raylib_cs.Color tint)
    {
        var fill = sprite.FillAmount;
        if (fill <= 0) return;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        if (fill < 1)
        {
            switch (sprite.FillDirection)
            {
                case FillDirection.Horizontal:
                    source.Width *= fill;
                    rect.Width *= fill;
                    break;
                case FillDirection.Vertical:
                    source.Y = texture.Height * (1 - fill);
                    source.Height *= fill;
                    // Moved before Height shrinks: at fill 0.25, a 100-high rectangle starts 75
                    // lower and keeps 25.
                    rect.Y += rect.Height * (1 - fill);
                    rect.Height *= fill;
                    break;
                default:
                    var n = PieFan.Build(fill, _fan);
                    TexturedFan.Draw(texture, source, rect, _fan.AsSpan(0, n), tint);
                    return;
            }
        }
        Raylib.DrawTexturePro(texture, source, rect, Vector2.Zero, 0, tint);
    }
}
