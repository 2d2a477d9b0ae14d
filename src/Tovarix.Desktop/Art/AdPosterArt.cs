/*
 * Draws one of six square posters, looked up by its full name, at a requested pixel size. Render
 * checks the name and then the size before any surface is made, and hands Draw to
 * ArtCanvas.Render, which returns the finished pixels. Draw paints from back to front, so the
 * order of its steps decides what covers what. Its measures are fractions of the side, which keeps
 * the composition the same at each size.
 */
using Material.Icons;
using SkiaSharp;
using Tovarix.Game;

namespace Tovarix.Desktop.Art;

/// <summary>
/// The house network's posters: a constructivist square of a red field, gold rays from a low corner, a black
/// diagonal band, a cream sun holding the poster's subject and a gold star, framed in cream.
/// </summary>
public static class AdPosterArt
{
    /// <summary>
    /// Ordinal comparison makes the keys case-sensitive, and each key includes the shared prefix,
    /// so "Plan" alone finds nothing.
    /// </summary>
    private static readonly Dictionary<string, (MaterialIconKind Subject, SKColor Field)> Posters = new(StringComparer.Ordinal)
    {
        [HouseInventory.PosterPrefix + "Plan"] = (MaterialIconKind.CalendarStar, PosterPalette.Red),
        [HouseInventory.PosterPrefix + "Lottery"] = (MaterialIconKind.TicketConfirmation, PosterPalette.DeepRed),
        [HouseInventory.PosterPrefix + "Television"] = (MaterialIconKind.TelevisionClassic, PosterPalette.Red),
        [HouseInventory.PosterPrefix + "Queue"] = (MaterialIconKind.HumanQueue, PosterPalette.DeepRed),
        [HouseInventory.PosterPrefix + "Rocket"] = (MaterialIconKind.RocketLaunch, PosterPalette.Red),
        [HouseInventory.PosterPrefix + "Tractor"] = (MaterialIconKind.Tractor, PosterPalette.DeepRed),
    };

    public static IReadOnlyCollection<string> Names => Posters.Keys;

    public static bool Has(string name) => Posters.ContainsKey(name);

    public static ArtPicture Render(string name, int sizePx)
    {
        if (!Posters.TryGetValue(name, out var poster)) throw new ArgumentException($"No poster is called '{name}'.", nameof(name));
        ArtCanvas.CheckSide(sizePx, nameof(sizePx));
        return ArtCanvas.Render(sizePx, sizePx, canvas => Draw(canvas, sizePx, poster.Subject, poster.Field));
    }

    private static void Draw(SKCanvas canvas, float s, MaterialIconKind subject, SKColor field)
    {
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        fill.Color = field;
        canvas.DrawRect(0, 0, s, s, fill);

        var corner = new SKPoint(s * 0.08f, s * 0.96f);
        // 14 rays make 28 slices of about 12.9 degrees, the first starting straight up. The
        // farthest canvas corner is about 1.33 s away, so both the 1.4 s fade and the 1.6 s ray
        // ends fall outside the picture.
        using (var rays = ArtCanvas.Rays(corner, s * 1.6f, 14, -90f))
        using (var shader = SKShader.CreateRadialGradient(corner, s * 1.4f,
                   [PosterPalette.LightGold.WithAlpha(150), PosterPalette.Gold.WithAlpha(60), PosterPalette.Gold.WithAlpha(0)],
                   [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
        {
            fill.Shader = shader;
            canvas.DrawPath(rays, fill);
            // The paint is reused below, and a shader left on it would override the plain colours
            // set there.
            fill.Shader = null;
        }

        // The band runs from low left to high right, as the posters' slogans do.
        using (var band = new SKPath())
        {
            band.MoveTo(0, s * 0.78f);
            band.LineTo(s, s * 0.52f);
            band.LineTo(s, s * 0.66f);
            band.LineTo(0, s * 0.92f);
            band.Close();
            fill.Color = PosterPalette.Black;
            canvas.DrawPath(band, fill);
        }

        var sun = new SKPoint(s * 0.6f, s * 0.4f);
        var sunRadius = s * 0.27f;
        fill.Color = PosterPalette.Black.WithAlpha(120);
        canvas.DrawCircle(sun.X + s * 0.02f, sun.Y + s * 0.02f, sunRadius, fill);
        fill.Color = PosterPalette.Cream;
        canvas.DrawCircle(sun, sunRadius, fill);
        // Pulling the radius in by half the stroke width puts the ring's outer edge exactly on the
        // disc's edge.
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.02f, Color = PosterPalette.Gold })
            canvas.DrawCircle(sun, sunRadius - s * 0.01f, ring);
        // Half the icon box is about 0.178 s, so its corners lie about 0.252 s from the centre,
        // within the 0.27 s disc.
        var half = sunRadius * 0.66f;
        IconRenderer.DrawIcon(canvas, subject, new SKRect(sun.X - half, sun.Y - half, sun.X + half, sun.Y + half), PosterPalette.Red);

        using (var star = ArtCanvas.Star(s * 0.2f, s * 0.2f, s * 0.12f))
        {
            fill.Color = PosterPalette.LightGold;
            canvas.DrawPath(star, fill);
        }

        using var frame = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = MathF.Max(1f, s * 0.025f), Color = PosterPalette.Cream,
        };
        // The stroke straddles this line, so a narrow strip of the picture stays visible outside
        // the frame.
        var inset = s * 0.035f;
        canvas.DrawRect(inset, inset, s - 2 * inset, s - 2 * inset, frame);
    }
}
