/*
 * Feeds the image codec pictures made on the spot, broken data and the game's own icons, with 512
 * pixels as the limit for a side. An accepted picture must come back as PNG with its size
 * unchanged, and anything else must give null rather than an exception.
 */
using SkiaSharp;
using Tovarix.Desktop.Platform;
using Tovarix.Game;

namespace Tovarix.Desktop.Tests.Platform;

public class SkiaImageCodecTests
{
    private readonly SkiaImageCodec _codec = new();

    [Fact]
    public void APictureWithinTheLimitComesBackAsPngOfItsSize()
    {
        // JPEG goes in so that the PNG found at the end proves a conversion, and the unequal sides
        // would reveal a swapped width and height.
        var jpeg = Encode(SKEncodedImageFormat.Jpeg, 40, 30);

        var image = _codec.Decode(jpeg, 512);

        Assert.NotNull(image);
        Assert.Equal((40, 30), (image.Width, image.Height));
        using var back = SKBitmap.Decode(image.Png);
        Assert.Equal((40, 30), (back.Width, back.Height));
        Assert.Equal(SKEncodedImageFormat.Png, SKCodec.Create(new SKMemoryStream(image.Png)).EncodedFormat);
    }

    public static TheoryData<string> NotIcons => new() { "empty", "html", "truncated png", "too wide", "too tall" };

    [Theory]
    [MemberData(nameof(NotIcons))]
    public void WhatIsNotAPictureOfAtMostTheLimitIsRefused(string kind)
    {
        var png = PromotionCatalog.Icon("tovarix", 64);
        // Twenty bytes end inside the PNG header, after the width and before the height. The
        // oversized pictures pass the limit by one pixel on one side, so each side is checked by
        // itself.
        var data = kind switch
        {
            "empty" => [],
            "html" => "<html>404</html>"u8.ToArray(),
            "truncated png" => png[..20],
            "too wide" => Encode(SKEncodedImageFormat.Png, 513, 10),
            _ => Encode(SKEncodedImageFormat.Png, 10, 513),
        };

        Assert.Null(_codec.Decode(data, 512));
    }

    [Fact]
    public void TheGameSOwnIconsDecode()
    {
        // A refused icon gives a null width, which fails the comparison.
        foreach (var slug in PromotionCatalog.IconSlugs)
            Assert.Equal(PromotionCatalog.IconSize, _codec.Decode(PromotionCatalog.Icon(slug), 512)?.Width);
    }

    private static byte[] Encode(SKEncodedImageFormat format, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.Crimson);
        using var image = SKImage.FromBitmap(bitmap);
        return image.Encode(format, 90).ToArray();
    }
}
