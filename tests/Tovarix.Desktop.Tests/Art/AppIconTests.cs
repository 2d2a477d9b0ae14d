using SkiaSharp;
using Tovarix.Desktop.Art;

namespace Tovarix.Desktop.Tests.Art;

public class AppIconTests
{
    public static TheoryData<int> Sizes => new(AppIcon.ThemeSizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_theme_size_is_a_red_star_on_an_opaque_disc_with_clear_corners(int size)
    {
        using var icon = SKBitmap.Decode(AppIcon.RenderPng(size));

        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(0, icon.GetPixel(0, 0).Alpha);
        Assert.Equal(0, icon.GetPixel(size - 1, size - 1).Alpha);
        var centre = icon.GetPixel(size / 2, size / 2);
        Assert.Equal(255, centre.Alpha);
        Assert.True(centre.Red > 150 && centre.Green < 80 && centre.Blue < 80, $"The centre is {centre}, not the star's red.");
        // Between the star's lower points the cream disc shows.
        var belowHub = icon.GetPixel(size / 2, size * 7 / 8);
        Assert.Equal(255, belowHub.Alpha);
        Assert.True(belowHub.Green > 120, $"Below the star is {belowHub}, not the disc.");
    }
}
