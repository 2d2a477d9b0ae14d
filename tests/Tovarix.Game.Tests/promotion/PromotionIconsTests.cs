/*
 * Guards the icons embedded in the promotion assembly against drifting from the code that paints
 * them. For each slug the kept PNG is read from the assembly and compared with a fresh painting,
 * after Pixels has unpacked both to RGBA. Small differences are let through within two limits, one
 * on how many pixels differ and one on how far; beyond either, the test writes newly painted icons
 * to a temporary folder and fails with instructions.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tovarix.Game.Tests.Promotion;

public sealed class PromotionIconsTests
{
    public static TheoryData<string> Slugs() => [.. PromotionCatalog.IconSlugs];

    // A shape's edge sample that lands the other side of the line (another system's sine or arc tangent may
    // differ in the last bit) moves one channel of one pixel by a sixteenth; a changed drawing moves far more.
    private const int MostPixelsOff = 128 * 128 / 100;
    /// <summary>
    /// Allows two samples of sixteen to change sides, plus one for rounding: 510 / 16 is 31 in
    /// whole numbers, so 32. The limit above comes to 16384 / 100 = 163 pixels.
    /// </summary>
    private const int MostChannelOff = 2 * 255 / 16 + 1;

    [Theory]
    [MemberData(nameof(Slugs))]
    public void TheKeptIconIsTheOneThePainterPaintsNow(string slug)
    {
        using var stream = typeof(PromotionCatalog).Assembly.GetManifestResourceStream(PromotionCatalog.IconResource(slug));
        Assert.True(stream is not null, $"No kept icon for {slug}: the start would paint it.");
        var kept = new byte[stream.Length];
        stream.ReadExactly(kept);
        // Icon must hand out the embedded bytes themselves; a painted icon could look the same and
        // still differ here.
        Assert.Equal(kept, PromotionCatalog.Icon(slug));

        var painted = PromotionCatalog.PaintIcon(slug);
        var (width, height, was) = Pixels(kept);
        var (paintedWidth, paintedHeight, now) = Pixels(painted);
        Assert.Equal((PromotionCatalog.IconSize, PromotionCatalog.IconSize), (width, height));
        Assert.Equal((width, height), (paintedWidth, paintedHeight));
        var pixelsOff = 0;
        var channelOff = 0;
        // Four bytes make a pixel, which counts once however many of its channels differ.
        // Differences of 3, 0, 16 and 0 add one to pixelsOff and raise channelOff to 16 if it was
        // lower.
        for (var i = 0; i < was.Length; i += 4)
        {
            var most = 0;
            for (var c = 0; c < 4; c++) most = Math.Max(most, Math.Abs(was[i + c] - now[i + c]));
            if (most > 0) pixelsOff++;
            channelOff = Math.Max(channelOff, most);
        }
        if (pixelsOff > MostPixelsOff || channelOff > MostChannelOff)
        {
            var folder = Path.Combine(Path.GetTempPath(), "tovarix-painted-icons");
            Directory.CreateDirectory(folder);
            // Writes the whole set, not just the icon that failed, so that the kept icons can be
            // replaced together.
            foreach (var s in PromotionCatalog.IconSlugs) File.WriteAllBytes(Path.Combine(folder, s + ".png"), PromotionCatalog.PaintIcon(s));
            Assert.Fail($"The painter draws {slug} otherwise now ({pixelsOff} pixels differ, by up to {channelOff}): " +
                $"copy the icons painted into {folder} to src/Tovarix.Promotion/Icons and raise PromotionPages.Version.");
        }
    }

    /// <summary>The pixels of a PNG as the promotion's writer makes them: 8-bit RGBA, every row unfiltered.</summary>
    private static (int Width, int Height, byte[] Rgba) Pixels(byte[] png)
    {
        var width = 0;
        var height = 0;
        var compressed = new MemoryStream();
        // Starts after the 8-byte signature. A chunk is a 4-byte length, a 4-byte type, the data
        // and a 4-byte checksum, hence 12 + length: the 13-byte IHDR at 8 puts the next chunk at
        // 33. Data of several IDAT chunks is joined, because together they form one zlib stream.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal([8, 6], data.Slice(8, 2).ToArray());
            }
            else if (type == "IDAT") compressed.Write(data);
            at += 12 + length;
        }
        compressed.Position = 0;
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        // Each row starts with one filter byte: at 128 pixels a row takes 1 + 512 = 513 bytes.
        // Filter 0, checked below, means the rest can be copied as it is.
        var rows = new byte[height * (1 + width * 4)];
        z.ReadExactly(rows);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            Assert.Equal(0, rows[y * (1 + width * 4)]);
            rows.AsSpan(y * (1 + width * 4) + 1, width * 4).CopyTo(rgba.AsSpan(y * width * 4));
        }
        return (width, height, rgba);
    }
}
