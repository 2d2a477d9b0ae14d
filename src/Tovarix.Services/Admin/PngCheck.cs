using System.Buffers.Binary;
using System.IO.Compression;

namespace Tovarix.Services.Admin;

/// <summary>
/// Whether bytes are a PNG picture a reader can decode, not only its first bytes: every chunk whole with a
/// right checksum, the header first, image data next to each other, the end chunk last, and the image data
/// inflating to exactly the rows the header announces. The pixels themselves are not looked at.
/// </summary>
public static class PngCheck
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height from the header, or zeros when there is none.</summary>
    public static (uint Width, uint Height) Size(ReadOnlySpan<byte> png) =>
        png.Length >= 24 && png[..8].SequenceEqual(Signature) && png.Slice(12, 4).SequenceEqual("IHDR"u8)
            ? (BinaryPrimitives.ReadUInt32BigEndian(png.Slice(16, 4)), BinaryPrimitives.ReadUInt32BigEndian(png.Slice(20, 4)))
            : (0, 0);

    /// <summary>Why the bytes are no decodable PNG, or null when they are one.</summary>
    public static string? Problem(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) return "it does not start as a PNG does";
        var at = 8;
        var seenHeader = false;
        var seenPalette = false;
        var idatRun = 0; // 0 none yet, 1 in the run, 2 after it
        byte colorType = 0, bitDepth = 0, interlace = 0;
        uint width = 0, height = 0;
        using var data = new MemoryStream();
        while (true)
        {
            if (png.Length - at < 12) return "it ends before its end chunk";
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(at, 4));
            if (length > int.MaxValue || length > (uint)(png.Length - at - 12)) return "a chunk runs past the end of the file";
            var type = png.Slice(at + 4, 4);
            var body = png.Slice(at + 8, (int)length);
            var stored = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(at + 8 + (int)length, 4));
            if (Crc(png.Slice(at + 4, 4 + (int)length)) != stored) return $"the checksum of its {Name(type)} chunk is wrong";
            at += 12 + (int)length;

            if (!seenHeader)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return "it does not begin with a header chunk";
                width = BinaryPrimitives.ReadUInt32BigEndian(body[..4]);
                height = BinaryPrimitives.ReadUInt32BigEndian(body.Slice(4, 4));
                bitDepth = body[8];
                colorType = body[9];
                interlace = body[12];
                if (width == 0 || height == 0) return "its header gives no size";
                if (Channels(colorType, bitDepth) == 0 || body[10] != 0 || body[11] != 0 || interlace > 1) return "its header names no known kind of picture";
                seenHeader = true;
                continue;
            }
            if (type.SequenceEqual("IEND"u8))
            {
                if (at != png.Length) return "there are bytes after its end chunk";
                break;
            }
            if (type.SequenceEqual("IHDR"u8)) return "it has two header chunks";
            if (type.SequenceEqual("PLTE"u8))
            {
                if (idatRun != 0 || length == 0 || length % 3 != 0 || length > 768) return "its palette is malformed";
                seenPalette = true;
            }
            if (type.SequenceEqual("IDAT"u8))
            {
                if (idatRun == 2) return "its image data is split by other chunks";
                idatRun = 1;
                data.Write(body);
            }
            else
            {
                if (idatRun == 1) idatRun = 2;
                // A chunk a reader must understand (upper-case first letter) that PNG does not define.
                if ((type[0] & 0x20) == 0 && !type.SequenceEqual("PLTE"u8)) return $"it has a {Name(type)} chunk no reader knows";
            }
        }
        if (idatRun == 0) return "it has no image data";
        if (colorType == 3 && !seenPalette) return "its colours need a palette it lacks";
        return RowsProblem(data, width, height, Channels(colorType, bitDepth) * bitDepth, interlace == 1);
    }

    // The inflated image data must hold each row's filter byte (0 to 4) and exactly the row's bytes.
    private static string? RowsProblem(MemoryStream data, uint width, uint height, int bitsPerPixel, bool interlaced)
    {
        var rows = new List<(long Count, long Bytes)>();
        if (!interlaced) rows.Add((height, RowBytes(width, bitsPerPixel)));
        else
            foreach (var (x0, y0, dx, dy) in new (int, int, int, int)[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
            {
                long w = (width - x0 + dx - 1) / dx, h = (height - y0 + dy - 1) / dy;
                if (width > x0 && height > y0 && w > 0 && h > 0) rows.Add((h, RowBytes((uint)w, bitsPerPixel)));
            }
        data.Position = 0;
        try
        {
            using var inflated = new ZLibStream(data, CompressionMode.Decompress);
            var buffer = new byte[4096];
            foreach (var (count, bytes) in rows)
                for (long r = 0; r < count; r++)
                {
                    if (!ReadExactly(inflated, buffer, 1)) return "its image data holds fewer rows than its header says";
                    if (buffer[0] > 4) return "its image data is not a PNG's rows";
                    for (var left = bytes; left > 0; left -= Math.Min(left, buffer.Length))
                        if (!ReadExactly(inflated, buffer, (int)Math.Min(left, buffer.Length))) return "its image data holds fewer rows than its header says";
                }
            if (inflated.Read(buffer, 0, 1) != 0) return "its image data holds more than its header says";
        }
        catch (InvalidDataException)
        {
            return "its image data cannot be unpacked";
        }
        return null;
    }

    private static bool ReadExactly(Stream stream, byte[] buffer, int count)
    {
        var read = 0;
        while (read < count)
        {
            var n = stream.Read(buffer, read, count - read);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }

    private static long RowBytes(uint width, int bitsPerPixel) => (width * (long)bitsPerPixel + 7) / 8;

    // Samples a pixel has for a colour type, or 0 for a combination with the bit depth that PNG does not allow.
    private static int Channels(byte colorType, byte bitDepth) => (colorType, bitDepth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => 1,
        (2, 8 or 16) => 3,
        (3, 1 or 2 or 4 or 8) => 1,
        (4, 8 or 16) => 2,
        (6, 8 or 16) => 4,
        _ => 0,
    };

    private static string Name(ReadOnlySpan<byte> type)
    {
        foreach (var b in type)
            if (b is < (byte)'A' or > (byte)'z' or (> (byte)'Z' and < (byte)'a')) return "unnamed";
        return System.Text.Encoding.ASCII.GetString(type);
    }

    /// <summary>The CRC-32 PNG chunks carry, over the chunk's type and data.</summary>
    public static uint Crc(ReadOnlySpan<byte> bytes) => Tovarix.Promotion.PngCrc.Compute(bytes);
}
