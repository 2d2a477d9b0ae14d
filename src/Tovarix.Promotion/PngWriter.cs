/*
 * Builds the picture in memory: Encode writes the signature, then passes header, compressed rows
 * and an empty end chunk, in the order PNG requires, to Chunk, which frames each with its length
 * and a PngCrc checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tovarix.Promotion;

/// <summary>Encodes 8-bit RGBA pixels as a PNG file (no filtering, zlib-compressed), with no native library.</summary>
internal static class PngWriter
{
    /// <param name="rgba">width × height × 4 bytes, rows top to bottom.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // A 2 × 3 picture needs exactly 24 bytes; a shorter or longer span is refused before
        // anything is written.
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixels do not fill the picture.", nameof(rgba));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // Disposing the compressor writes its last block and checksum into raw, so ToArray
            // must wait until this block ends.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    // Each row carries its own filter byte, so 128 pixels take 513 bytes before
                    // compression.
                    z.WriteByte(0); // filter: none
                    z.Write(rgba.Slice(y * width * 4, width * 4));
                }
            }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts data alone, so an empty chunk still takes 12 bytes.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // Chaining the updates equals one pass over type and data joined; the length stays out.
        var crc = PngCrc.Update(PngCrc.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        png.Write(number);
    }
}
