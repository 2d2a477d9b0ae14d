using SkiaSharp;

namespace Tovarix.Desktop.Art;

/// <summary>
/// A painted picture as plain RGBA bytes, four per pixel, row after row, alpha not premultiplied: the layout a
/// texture upload takes as it is, so nothing is encoded or decoded on the way to the screen.
/// </summary>
public sealed class ArtPicture
{
    public ArtPicture(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("The bytes do not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The picture as a PNG file's bytes, for saving and inspection.</summary>
    public unsafe byte[] EncodePng()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* pixels = Rgba)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)pixels, Width * 4);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("The picture could not be encoded.");
            return data.ToArray();
        }
    }
}
