/*
 * Checks the application icon as drawn and as packed into the Apple and Windows icon files. The
 * drawing is decoded with Skia and judged at a few telling pixels. The Apple file is built from
 * tiny marked payloads, so only its block structure is tested, while the Windows file holds
 * pictures from AppIcon.RenderPng that must decode.
 */
using SkiaSharp;
using Tovarix.Desktop.Art;

namespace Tovarix.Desktop.Tests.Art;

public class AppIconTests
{
    public static TheoryData<int> Sizes => new(AppIcon.ThemeSizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryThemeSizeIsARedStarOnAnOpaqueDiscWithClearCorners(int size)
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

    [Fact]
    public void TheAppleIconFileHoldsEachSizeAsABlockWhoseLengthsAddUp()
    {
        var drawn = new List<int>();
        var icns = AppleIconFile.Build(size =>
        {
            drawn.Add(size);
            // The payload is five bytes: "png", then the size with its high byte first, so 1024
            // ends in 4, 0.
            return [.. "png"u8, (byte)(size >> 8), (byte)size];
        });

        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BigEndian(icns, 4));
        var blocks = new Dictionary<string, int>();
        // A block's length counts its own 8-byte header, so adding it leads to the next block. The
        // check in the body rejects a length of zero before the loop could stall on it.
        for (var at = 8; at < icns.Length; at += BigEndian(icns, at + 4))
        {
            var length = BigEndian(icns, at + 4);
            Assert.Equal(8 + 5, length);
            blocks[System.Text.Encoding.ASCII.GetString(icns, at, 4)] = (icns[at + 11] << 8) | icns[at + 12];
        }
        Assert.Equal(16, blocks["icp4"]);
        Assert.Equal(32, blocks["ic11"]);
        Assert.Equal(128, blocks["ic07"]);
        Assert.Equal(1024, blocks["ic10"]);
        // Each size may be drawn only once, so blocks of equal size must share a picture.
        Assert.Equal(drawn.Distinct().Count(), drawn.Count);
    }

    [Fact]
    public void TheWindowsIconFileListsEachSizeWithARealPictureWhereItsEntrySays()
    {
        var ico = WindowsIconFile.Build(AppIcon.RenderPng);

        Assert.Equal([0, 0, 1, 0], ico[..4]);
        Assert.Equal(WindowsIconFile.Sizes.Count, BitConverter.ToUInt16(ico, 4));
        for (var i = 0; i < WindowsIconFile.Sizes.Count; i++)
        {
            // The entries of 16 bytes follow a 6-byte header: the third starts at 38.
            var entry = 6 + 16 * i;
            var (length, offset) = (BitConverter.ToInt32(ico, entry + 8), BitConverter.ToInt32(ico, entry + 12));
            using var picture = SKBitmap.Decode(ico.AsSpan(offset, length));
            var size = WindowsIconFile.Sizes[i];
            Assert.Equal((size, size), (picture.Width, picture.Height));
            // The width has one byte, so 256 is stored as 0.
            Assert.Equal(size % 256, ico[entry]);
        }
    }

    private static int BigEndian(byte[] bytes, int at) => (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
}
