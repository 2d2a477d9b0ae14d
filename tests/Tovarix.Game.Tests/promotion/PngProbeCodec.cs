using System.Buffers.Binary;

namespace Tovarix.Game.Tests.Promotion;

/// <summary>
/// The headless stand-in for the window's image library: a PNG is a picture when its signature and header
/// chunk are there, and its size is the header's. Anything else is not a picture.
/// </summary>
internal sealed class PngProbeCodec : IImageCodec
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public IconImage? Decode(byte[] data, int maxSide)
    {
        if (data.Length < 24 || !data.AsSpan(0, 8).SequenceEqual(Signature) || data[12] != 'I' || data[13] != 'H') return null;
        var width = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20));
        return width is > 0 && height > 0 && width <= maxSide && height <= maxSide ? new IconImage(width, height, data) : null;
    }
}
