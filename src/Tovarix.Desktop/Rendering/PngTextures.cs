using Raylib_cs;

namespace Tovarix.Desktop.Rendering;

internal static class PngTextures
{
    /// <summary>A texture made from PNG bytes, smoothed when scaled; null when the bytes are not a picture.</summary>
    public static Texture2D? Load(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (!Raylib.IsImageValid(image)) return null;
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
