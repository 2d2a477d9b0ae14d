/*
 * Turns a sprite name into a square picture, either the bare icon in one colour or the icon on a
 * layered medallion. Both routes resolve the name and check the side first, so bad input throws
 * before ArtCanvas.Render is called with the drawing callback. DrawBadge paints from back to front
 * and ends with two DrawIcon calls, one for the icon's shadow and one for the icon. Nothing is
 * kept between calls: paints, shaders and paths are made for one drawing and disposed with it.
 */
using Material.Icons;
using SkiaSharp;
using Tovarix.Game;

namespace Tovarix.Desktop.Art;

/// <summary>Rasterises catalogue icons, plain or as the poster medallion used for activity pictures.</summary>
public static class IconRenderer
{
    // Material icon paths are drawn on a 24x24 grid.
    private const float IconGrid = 24f;

    public static IReadOnlyCollection<string> Names => IconCatalog.Names;

    /// <summary>
    /// The null test comes first, so a null name gives false here, while Resolve throws for it.
    /// </summary>
    public static bool Has(string spriteName) =>
        spriteName is not null && IconCatalog.Kinds.ContainsKey(spriteName);

    /// <summary>The icon alone in <paramref name="color"/> on a transparent square.</summary>
    public static ArtPicture RenderIcon(string spriteName, int sizePx, SKColor color)
    {
        var kind = Resolve(spriteName);
        ArtCanvas.CheckSide(sizePx, nameof(sizePx));
        // Leaves 6% free on each side: at 100 px the icon's box runs from 6 to 94.
        var margin = sizePx * 0.06f;
        return ArtCanvas.Render(sizePx, sizePx, canvas =>
            DrawIcon(canvas, kind, new SKRect(margin, margin, sizePx - margin, sizePx - margin), color));
    }

    public static byte[] RenderIconPng(string spriteName, int sizePx, SKColor color) => RenderIcon(spriteName, sizePx, color).EncodePng();

    /// <summary>The icon in cream on a red medallion with a gold ring; the padlock gets a grey one.</summary>
    public static ArtPicture RenderBadge(string spriteName, int sizePx)
    {
        var kind = Resolve(spriteName);
        ArtCanvas.CheckSide(sizePx, nameof(sizePx));
        var locked = spriteName == SpriteNames.Locked;
        return ArtCanvas.Render(sizePx, sizePx, canvas => DrawBadge(canvas, kind, sizePx, locked));
    }

    public static byte[] RenderBadgePng(string spriteName, int sizePx) => RenderBadge(spriteName, sizePx).EncodePng();

    private static MaterialIconKind Resolve(string spriteName)
    {
        if (spriteName is null || !IconCatalog.Kinds.TryGetValue(spriteName, out var kind))
            throw new ArgumentException($"Unknown sprite name '{spriteName}'; see IconCatalog.Names.", nameof(spriteName));
        return kind;
    }

    internal static void DrawIcon(SKCanvas canvas, MaterialIconKind kind, SKRect box, SKColor color)
    {
        // ParseSvgPathData returns null for data it cannot read, which is turned into an exception
        // here instead of failing later in DrawPath.
        using var path = SKPath.ParseSvgPathData(IconPaths.Of(kind))
            ?? throw new InvalidOperationException($"Icon data for {kind} did not parse.");
        using var paint = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };
        canvas.Save();
        // Move first, then scale: a grid point is thereby scaled before it is shifted. With a box
        // from 6 to 94, grid position 24 lands on 24 * 88 / 24 + 6 = 94. Restore undoes both, so a
        // second icon on the same canvas starts from the caller's coordinates.
        canvas.Translate(box.Left, box.Top);
        canvas.Scale(box.Width / IconGrid, box.Height / IconGrid);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    private static void DrawBadge(SKCanvas canvas, MaterialIconKind kind, int sizePx, bool locked)
    {
        float s = sizePx;
        var shadowDrop = s * 0.025f;
        // Leaves room for the shadow and a 1% rim. At 200 px the drop is 5 and the radius 93; with
        // the centre raised to 97.5, disc and shadow together span 4.5 to 195.5, equally far from
        // top and bottom.
        var outer = s * 0.5f - shadowDrop - s * 0.01f;
        var centre = new SKPoint(s * 0.5f, s * 0.5f - shadowDrop * 0.5f);
        // At least one pixel, or the outline would fade out on small badges: at 32 px the share is
        // only 0.576.
        var outlineWidth = MathF.Max(1f, s * 0.018f);
        var ringWidth = s * 0.06f;
        var innerLineWidth = MathF.Max(1f, s * 0.012f);

        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };

        // Hard offset shadow, as a printed poster would have, rather than a soft glow.
        fill.Color = PosterPalette.Black.WithAlpha(110);
        canvas.DrawCircle(centre.X, centre.Y + shadowDrop, outer, fill);

        fill.Color = PosterPalette.Black;
        canvas.DrawCircle(centre, outer, fill);

        // The bands are not strokes: each smaller filled circle covers the middle of the one
        // before and leaves its rim showing. At 200 px the radii go 93, 89.4, 77.4 and 75, so the
        // drawing order must stay from large to small.
        var ringRadius = outer - outlineWidth;
        using (var ringShader = SKShader.CreateLinearGradient(
                   new SKPoint(centre.X, centre.Y - ringRadius), new SKPoint(centre.X, centre.Y + ringRadius),
                   [PosterPalette.LightGold, PosterPalette.Gold, PosterPalette.DarkGold], [0f, 0.5f, 1f],
                   SKShaderTileMode.Clamp))
        {
            fill.Shader = ringShader;
            canvas.DrawCircle(centre, ringRadius, fill);
            // The paint is reused, and a shader takes the place of its colour: left set, the next
            // black circle would be drawn with the gold gradient.
            fill.Shader = null;
        }

        var lineRadius = ringRadius - ringWidth;
        fill.Color = PosterPalette.Black;
        canvas.DrawCircle(centre, lineRadius, fill);

        var discRadius = lineRadius - innerLineWidth;
        SKColor[] discColours = locked
            ? [PosterPalette.Steel, PosterPalette.DarkSteel]
            : [new SKColor(0xDE, 0x26, 0x3E), PosterPalette.DeepRed];
        using (var discShader = SKShader.CreateRadialGradient(
                   new SKPoint(centre.X - discRadius * 0.3f, centre.Y - discRadius * 0.35f), discRadius * 1.4f,
                   discColours, SKShaderTileMode.Clamp))
        {
            fill.Shader = discShader;
            canvas.DrawCircle(centre, discRadius, fill);
            fill.Shader = null;
        }

        // Faint sun rays behind the icon carry the poster look into every medallion.
        using (var rays = ArtCanvas.Rays(centre, discRadius, 12, -90f - 360f / 48))
        {
            fill.Color = PosterPalette.Cream.WithAlpha(locked ? (byte)12 : (byte)26);
            // The clip holds the rays inside the disc and is lifted again by Restore, so that it
            // does not apply to the icon drawn afterwards.
            canvas.Save();
            using var clip = new SKPath();
            clip.AddCircle(centre.X, centre.Y, discRadius);
            canvas.ClipPath(clip, SKClipOperation.Intersect, true);
            canvas.DrawPath(rays, fill);
            canvas.Restore();
        }

        var half = discRadius * 0.74f;
        var box = new SKRect(centre.X - half, centre.Y - half, centre.X + half, centre.Y + half);
        var iconDrop = MathF.Max(1f, s * 0.014f);
        var shadowBox = box;
        shadowBox.Offset(iconDrop, iconDrop);
        // The shadow goes first, so the cream icon covers all but its lower right edge.
        DrawIcon(canvas, kind, shadowBox, PosterPalette.Black.WithAlpha(120));
        DrawIcon(canvas, kind, box, PosterPalette.Cream);
    }
}
