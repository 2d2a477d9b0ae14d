using Raylib_cs;
using Tovarix.Desktop.Art;

namespace Tovarix.Desktop.Rendering;

internal static unsafe class PictureTextures
{
    /// <summary>A texture holding the picture's pixels as they are (no mipmaps), smoothed when scaled; null when it cannot be made.</summary>
    public static Texture2D? Load(ArtPicture picture)
    {
        Texture2D texture;
        fixed (byte* pixels = picture.Rgba)
            texture = Raylib.LoadTextureFromImage(AsImage(picture, pixels));
        if (texture.Id == 0) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Raylib's view of the picture's bytes, valid while they stay pinned.</summary>
    public static Image AsImage(ArtPicture picture, byte* pixels) => new()
    {
        Data = pixels,
        Width = picture.Width,
        Height = picture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
