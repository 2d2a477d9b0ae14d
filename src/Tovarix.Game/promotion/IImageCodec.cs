namespace Tovarix.Game;

/// <summary>A decoded picture, kept as PNG bytes: what the cache writes and the screen loads.</summary>
public sealed record IconImage(int Width, int Height, byte[] Png);

/// <summary>Turns downloaded image bytes into a picture. The host provides it (the window has an image library).</summary>
public interface IImageCodec
{
    /// <summary>
    /// The picture in <paramref name="data"/> re-encoded as PNG, or null when it is not a picture the codec
    /// reads or is wider or taller than <paramref name="maxSide"/> pixels. Never throws for bad bytes.
    /// </summary>
    IconImage? Decode(byte[] data, int maxSide);
}
