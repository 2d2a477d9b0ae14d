/*
 * Checks the art the desktop host draws for the game: icons and badges from IconRenderer, the
 * background, star and rays from PosterArt, and the advertising posters. The catalogue test
 * compares the sets of names, so a sprite added to the game without art fails there. The others
 * render to PNG, pass the bytes through Decode, which checks the format and size, and then judge
 * single pixels or the whole sequence from Pixels. Colours are compared with wide margins where
 * shading is expected and exactly where a flat tint is.
 */
using SkiaSharp;
using Tovarix.Desktop.Art;
using Tovarix.Desktop.Rendering;
using Tovarix.Game;

namespace Tovarix.Desktop.Tests.Art;

public class ArtTests
{
    public static TheoryData<string> AllNames => new(IconRenderer.Names);

    [Fact]
    public void TheHostHasArtForEverySpriteNameOfTheGameAndForNoOther()
    {
        // The first three names must stay in this order, because the check of their classes below
        // takes them by position.
        string[] painted = [SpriteNames.Background, SpriteNames.Star, SpriteNames.Rays, .. AdPosterArt.Names];
        // Sorting both sides makes the order of the lists irrelevant, but a name that IconRenderer
        // lists twice still fails.
        Assert.Equal(SpriteNames.All.Except(painted).Order(), IconRenderer.Names.Order());
        Assert.All(SpriteNames.All.Except(painted), name => Assert.True(IconRenderer.Has(name), name));
        Assert.Equal(["Background", "Star", "Rays"], painted.Take(3).Select(name => ArtCatalog.Classify(name).ToString()));
        Assert.All(AdPosterArt.Names, name => Assert.Equal("AdPoster", ArtCatalog.Classify(name).ToString()));
        Assert.Equal(HouseInventory.Creatives.Select(c => c.Poster).Order(), AdPosterArt.Names.Order());
        // The first argument is the required subset: the catalogue must register every sprite name
        // and may register more.
        Assert.Superset(SpriteNames.All.ToHashSet(), ArtCatalog.RegisteredNames().ToHashSet());
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EverySpriteRendersAsAVisibleIconAndBadge(string name)
    {
        var tint = new SKColor(20, 200, 40);
        using var icon = Decode(IconRenderer.RenderIconPng(name, 48, tint), 48, 48);
        // Only fully opaque pixels are held to the exact tint, since the smoothed edges are partly
        // transparent and their colour can be off by rounding.
        var inked = Pixels(icon).Where(p => p.Alpha == 255).ToList();
        Assert.NotEmpty(inked);
        Assert.Contains(Pixels(icon), p => p.Alpha == 0);
        Assert.All(inked, p => Assert.Equal(tint, p));

        using var badge = Decode(IconRenderer.RenderBadgePng(name, 64), 64, 64);
        Assert.Equal(0, badge.GetPixel(0, 0).Alpha);
        Assert.Equal(255, badge.GetPixel(32, 32).Alpha);
    }

    [Theory]
    [InlineData("Railroads", true)]
    [InlineData("IconSettings", true)]
    [InlineData("Locked", false)]
    public void BadgeDiscIsRedExceptForTheGreyLockedOne(string name, bool red)
    {
        // At this size the sample below falls on pixel (100, 34).
        const int size = 200;
        using var badge = Decode(IconRenderer.RenderBadgePng(name, size), size, size);
        // Just inside the disc's top edge, clear of the icon and of the gold ring.
        var disc = badge.GetPixel(size / 2, (int)(size * 0.17));
        if (red)
            Assert.True(disc.Red > disc.Green + 80 && disc.Red > disc.Blue + 60, $"expected red, got {disc}");
        else
            Assert.True(Math.Abs(disc.Red - disc.Green) < 16 && Math.Abs(disc.Red - disc.Blue) < 16 && disc.Red < 110,
                $"expected dark grey, got {disc}");
    }

    /// <summary>
    /// "railroads" is here because the look-up is case-sensitive: "Railroads" is a known name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("railroads")]
    [InlineData("NoSuchSprite")]
    public void UnknownSpriteNamesAreRejected(string name)
    {
        Assert.False(IconRenderer.Has(name));
        var iconError = Assert.Throws<ArgumentException>(() => IconRenderer.RenderIconPng(name, 32, SKColors.White));
        Assert.Contains(name, iconError.Message);
        Assert.Throws<ArgumentException>(() => IconRenderer.RenderBadgePng(name, 32));
    }

    [Fact]
    public void SizesMustBePositive()
    {
        // Assert.Throws wants the exact exception type, so the plain ArgumentException for an
        // unknown name would not pass here; "Corn" therefore has to be a real sprite.
        Assert.Throws<ArgumentOutOfRangeException>(() => IconRenderer.RenderIconPng("Corn", 0, SKColors.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => IconRenderer.RenderBadgePng("Corn", -4));
        Assert.Throws<ArgumentOutOfRangeException>(() => PosterArt.RenderBackgroundPng(540, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => PosterArt.RenderStarPng(0, SKColors.Red));
        Assert.Throws<ArgumentOutOfRangeException>(() => PosterArt.RenderRaysPng(0));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(7, 3)]
    public void BackgroundIsAnOpaqueRedPosterLitFromTheTop(int width, int height)
    {
        using var bg = Decode(PosterArt.RenderBackgroundPng(width, height), width, height);
        Assert.All(Pixels(bg), p => Assert.Equal(255, p.Alpha));
        var pixels = Pixels(bg).ToList();
        Assert.True(pixels.Average(p => p.Red) > pixels.Average(p => p.Green) + 40, "field should read as red");
        // The 7 by 3 case only shows that tiny sizes render; it has too few pixels for the spot
        // samples below.
        if (width < 100) return;
        var sun = bg.GetPixel(width / 2, (int)(height * 0.18));
        var corner = bg.GetPixel(width - 1, height - 1);
        // Brightness runs from 0 to 765, so a lead of 200 is about a quarter of the scale.
        Assert.True(Brightness(sun) > Brightness(corner) + 200, $"sun {sun} should outshine the vignetted corner {corner}");
    }

    [Fact]
    public void StarIsSolidInTheMiddleAndClearInTheCorners()
    {
        using var star = Decode(PosterArt.RenderStarPng(64, PosterPalette.Gold), 64, 64);
        Assert.Equal(PosterPalette.Gold, star.GetPixel(32, 32));
        Assert.Equal(PosterPalette.Gold, star.GetPixel(32, 12));
        Assert.Equal(0, star.GetPixel(1, 1).Alpha);
        Assert.Equal(0, star.GetPixel(62, 62).Alpha);
    }

    [Fact]
    public void RaysFadeOutBeforeTheSquareEdge()
    {
        using var rays = Decode(PosterArt.RenderRaysPng(128), 128, 128);
        var up = rays.GetPixel(64, 30);
        Assert.True(up.Alpha > 100 && up.Red > up.Blue + 60, $"a gold ray should point straight up, got {up}");
        // Pixels goes row by row, so i % 128 is the column and i / 128 the row. The four
        // conditions pick the left, right, top and bottom edges; the bottom row starts at 127 *
        // 128 = 16256.
        Assert.All(Pixels(rays).Where((_, i) => i % 128 == 0 || i % 128 == 127 || i < 128 || i >= 127 * 128),
            p => Assert.True(p.Alpha < 8, $"edge pixel {p} should be almost clear"));
    }

    [Fact]
    public void EveryAdPosterIsAnOpaqueSquareOfItsOwn()
    {
        // Each poster is reduced to 34 * 34 = 1156 marks for columns 41 to 74 and rows 22 to 55:
        // 'c' where green is above 150, otherwise 'r'. Add returns false when two posters give the
        // same marks.
        var seen = new HashSet<string>();
        foreach (var name in AdPosterArt.Names)
        {
            using var poster = Decode(AdPosterArt.Render(name, 96).EncodePng(), 96, 96);
            Assert.All(Pixels(poster), p => Assert.Equal(255, p.Alpha));
            // The subject sits in the cream sun, so the posters differ there.
            var sun = string.Concat(Enumerable.Range(22, 34).SelectMany(y => Enumerable.Range(41, 34).Select(x =>
                poster.GetPixel(x, y).Green > 150 ? 'c' : 'r')));
            Assert.True(seen.Add(sun), $"{name} looks like another poster");
        }
        Assert.Throws<ArgumentException>(() => AdPosterArt.Render("AdPosterNone", 32));
    }

    private static SKBitmap Decode(byte[] png, int width, int height)
    {
        // The signature is checked first because Skia would also decode other image formats. The
        // caller owns the bitmap returned and disposes it.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        var bitmap = SKBitmap.Decode(png);
        Assert.NotNull(bitmap);
        Assert.Equal(width, bitmap.Width);
        Assert.Equal(height, bitmap.Height);
        return bitmap;
    }

    /// <summary>
    /// The pixels are read lazily and again on each enumeration, so the bitmap must not be disposed
    /// before the sequence has been used.
    /// </summary>
    private static IEnumerable<SKColor> Pixels(SKBitmap bitmap)
    {
        for (var y = 0; y < bitmap.Height; y++)
        for (var x = 0; x < bitmap.Width; x++)
            yield return bitmap.GetPixel(x, y);
    }

    private static int Brightness(SKColor c) => c.Red + c.Green + c.Blue;
}
