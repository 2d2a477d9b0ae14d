/*
 * Pins down how art is chosen and sized: which painter a name goes to, which names are registered,
 * and at what pixel size pictures and the background are made. Sprites are rounded up to a ladder
 * of sizes, while the background keeps its size until it meets a cap and is then scaled down.
 */
using Tovarix.Desktop.Rendering;

namespace Tovarix.Desktop.Tests.Rendering;

public class ArtCatalogTests
{
    [Theory]
    [InlineData("Railroads", "Badge")]
    [InlineData("Plan5Time", "Badge")]
    [InlineData("Tobacco", "Badge")]
    [InlineData("Locked", "Badge")]
    [InlineData("IconTheft", "Icon")]
    [InlineData("SoundOff", "Icon")]
    [InlineData("Notifications", "Icon")]
    [InlineData("Background", "Background")]
    [InlineData("Star", "Star")]
    [InlineData("Rays", "Rays")]
    public void EachNameGoesToItsPainter(string name, string kind)
    {
        // The kind is internal to the host; the theory names it.
        Assert.Equal(kind, ArtCatalog.Classify(name).ToString());
    }

    [Fact]
    public void EveryActivityIsListedOnceAndRegistered()
    {
        Assert.Equal(59, ArtCatalog.Activities.Distinct().Count());
        var registered = ArtCatalog.RegisteredNames().ToHashSet();
        // Superset takes the required names first; the registered set may hold more.
        Assert.Superset(ArtCatalog.Activities.ToHashSet(), registered);
        Assert.Superset(new HashSet<string> { "Locked", "Background", "Star", "Rays" }, registered);
    }

    /// <summary>
    /// A size already on a step stays there, and 16.2 goes up to 20. Below the first step the
    /// result is 16, above the last it is Largest.
    /// </summary>
    [Theory]
    [InlineData(0f, 16)]
    [InlineData(16f, 16)]
    [InlineData(16.2f, 20)]
    [InlineData(20f, 20)]
    [InlineData(21f, 25)]
    [InlineData(100f, 119)]
    [InlineData(5000f, SizeBuckets.Largest)]
    public void PicturesAreMadeAtTheNextSizeStep(float px, int size)
    {
        Assert.Equal(size, SizeBuckets.RoundUp(px));
    }

    [Fact]
    public void SizeStepsNeverFallBelowTheSpriteNorExceedItByAQuarter()
    {
        // Starts at 16 because smaller sprites get the 16 floor, which can exceed them by far more
        // than a quarter. The extra 1 allows for steps rounded to whole pixels.
        for (var px = 16f; px < 1500; px += 0.7f)
        {
            var size = SizeBuckets.RoundUp(px);
            Assert.InRange(size, px, px * 1.25f + 1);
        }
    }

    /// <summary>
    /// Two caps are at work. A side of 16384 is halved to 8192 and the other side with it; a square
    /// of 16384 shrinks further, to 5760, whose area of 33,177,600 pixels equals that of 7680 by
    /// 4320. Sides of zero or less become 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(7680, 4320, 7680, 4320)]
    [InlineData(16384, 100, 8192, 50)]
    [InlineData(100, 16384, 50, 8192)]
    [InlineData(16384, 16384, 5760, 5760)]
    [InlineData(0, -5, 1, 1)]
    public void TheBackgroundIsPaintedNoLargerThanTheCaps(int width, int height, int paintedWidth, int paintedHeight) =>
        Assert.Equal((paintedWidth, paintedHeight), ArtTextures.BackgroundPaintSize(width, height));
}
