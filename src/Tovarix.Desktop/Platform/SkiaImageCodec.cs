using SkiaSharp;
using Tovarix.Game;

namespace Tovarix.Desktop.Platform;

/// <summary>
/// Reads downloaded icons with SkiaSharp. The size is read from the header before any pixels are decoded, so
/// a picture that claims to be huge costs nothing; what decodes is re-encoded as PNG, the only form the
/// game keeps.
/// </summary>
internal sealed class SkiaImageCodec : IImageCodec
{
    public IconImage? Decode(byte[] data, int maxSide)
    {
        if (data.Length == 0) return null;
        using var stream = new SKMemoryStream(data);
        using var codec = SKCodec.Create(stream);
        if (codec is null) return null;
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0 || info.Width > maxSide || info.Height > maxSide) return null;
        using var bitmap = new SKBitmap(new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var result = codec.GetPixels(bitmap.Info, bitmap.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png is null ? null : new IconImage(info.Width, info.Height, png.ToArray());
    }
}
