/*
 * Paints each drawing twice, on an ordinary IconCanvas and on one made with bySample: true, and
 * requires the two results to be equal byte for byte. Shapes holds hand-made drawings by name,
 * which ShapesAndSizes pairs with the sizes to paint; the second test does the same with the
 * catalogue's icons. Both canvases must get the same calls in the same order, since later shapes
 * are painted over earlier ones.
 */
namespace Tovarix.Game.Tests.Promotion;

/// <summary>
/// The canvas judges most pixels whole (inside a shape, outside it, or all on one side of its edges) and only
/// the rest sample by sample. Those shortcuts must paint exactly what testing every sample alone paints.
/// </summary>
public sealed class IconCanvasTests
{
    private static readonly IconColor Ink = new(0.1f, 0.2f, 0.3f);
    /// <summary>
    /// Translucent, so the colour beneath takes part in the result: a pixel painted twice would
    /// show, where opaque ink could hide it.
    /// </summary>
    private static readonly IconColor Glaze = new(0.9f, 0.6f, 0.1f, 0.45f);

    private static readonly Dictionary<string, Action<IconCanvas>> Shapes = new()
    {
        ["ellipses, round, flat, off the edge, tiny"] = c =>
        {
            c.Ellipse(0.5f, 0.5f, 0.3f, 0.3f, Ink);
            c.Ellipse(0.31f, 0.62f, 0.45f, 0.07f, Glaze);
            c.Ellipse(0.95f, 0.05f, 0.2f, 0.35f, Ink);
            c.Ellipse(0.5f, 0.5f, 0.004f, 0.004f, Glaze);
        },
        ["rectangles, square and rounded, radius up to half the side"] = c =>
        {
            c.Rect(0, 0, 1, 1, Ink);
            c.Rect(0.13f, 0.21f, 0.41f, 0.33f, Glaze, 0.05f);
            c.Rect(0.3f, 0.3f, 0.4f, 0.4f, Ink, 0.2f);
            c.Rect(0.52f, 0.7f, 0.3f, 0.011f, Glaze);
        },
        ["polygons, convex, concave, with level edges, past the edge"] = c =>
        {
            c.Polygon([new(0.1f, 0.1f), new(0.9f, 0.1f), new(0.5f, 0.8f)], Ink);
            c.Polygon([new(0.2f, 0.3f), new(0.8f, 0.35f), new(0.45f, 0.5f), new(0.8f, 0.9f), new(0.15f, 0.7f)], Glaze);
            c.Polygon([new(-0.2f, 0.6f), new(0.4f, 0.6f), new(0.4f, 1.3f), new(-0.2f, 1.3f)], Ink);
            c.Star(0.62f, 0.41f, 0.33f, Glaze);
            c.Star(0.2f, 0.2f, 0.03f, Ink);
        },
        ["rays, even and odd counts, centred on a sample and off the picture"] = c =>
        {
            c.Rays(0.5f, 0.5f, 12, Glaze);
            c.Rays(0.3f, 0.7f, 7, Ink.WithAlpha(0.3f));
            // At 64 pixels the centre is 0.501953125 * 64 = 32.125, the middle of the first of
            // four samples a side in pixel 32, so one sample has no direction from the centre.
            c.Rays(0.5f + 0.5f / (4 * 64), 0.5f + 0.5f / (4 * 64), 5, Glaze);
            c.Rays(1.4f, -0.3f, 30, Ink.WithAlpha(0.6f));
        },
    };

    public static TheoryData<string, int> ShapesAndSizes()
    {
        var data = new TheoryData<string, int>();
        // The odd size puts edges where the powers of two do not: 0.5 falls between two pixels at
        // 64 (32) but through the middle of one at 97 (48.5).
        foreach (var name in Shapes.Keys)
        foreach (var size in new[] { 64, 97, 128 })
            data.Add(name, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndSizes))]
    public void ShapesPaintWhatEverySampleTestedAlonePaints(string shapes, int size)
    {
        var fast = new IconCanvas(size);
        var reference = new IconCanvas(size, bySample: true);
        Shapes[shapes](fast);
        Shapes[shapes](reference);
        Assert.Equal(reference.ToPng(), fast.ToPng());
    }

    [Fact]
    public void EveryIconOfTheCatalogueIsThePictureTestedSampleBySample()
    {
        foreach (var slug in PromotionCatalog.IconSlugs)
        foreach (var size in new[] { 48, PromotionCatalog.IconSize })
            Assert.True(PromotionCatalog.PaintIcon(slug, size).AsSpan().SequenceEqual(PromotionCatalog.Paint(new IconCanvas(size, bySample: true), slug)),
                $"The icon {slug} at {size} pixels differs from its sample-by-sample picture.");
    }
}
