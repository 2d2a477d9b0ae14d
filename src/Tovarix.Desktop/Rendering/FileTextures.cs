/*
 * Loads each picture on its first request, answers later ones from the dictionary, and owns the
 * textures until Dispose unloads them.
 */
using Raylib_cs;

namespace Tovarix.Desktop.Rendering;

/// <summary>Pictures loaded from image files, for texture widgets; each path is tried once.</summary>
internal sealed class FileTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var texture)) return texture;
        texture = null;
        if (File.Exists(path))
        {
            var loaded = Raylib.LoadTexture(path);
            // Raylib reports a failed load as id 0, not by throwing.
            if (loaded.Id != 0)
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                texture = loaded;
            }
        }
        // Failures are kept as null too, so a file that appears later stays unseen until Dispose.
        _textures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture is { } t) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
