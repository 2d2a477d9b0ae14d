/*
 * Get hands out a chart's kept texture while its revision and rounded size match, and otherwise
 * paints and uploads a new one; the textures belong to this class, so callers must not unload
 * them.
 */
using Raylib_cs;
using Tovarix.Desktop.Art;

namespace Tovarix.Desktop.Rendering;

/// <summary>One texture per chart, painted again only when its points or its size in pixels changed.</summary>
internal sealed class ChartTextures : IDisposable
{
    private readonly Dictionary<LineChart, (long Revision, int Width, int Height, Texture2D Texture)> _painted = new();

    public Texture2D? Get(LineChart chart, float width, float height)
    {
        // Rounding keeps sub-pixel changes from forcing a repaint: 200.2 and 200.4 both give 200,
        // while 0.3 is raised to 1.
        int w = Math.Clamp((int)MathF.Round(width), 1, ArtCanvas.MaxSidePx), h = Math.Clamp((int)MathF.Round(height), 1, ArtCanvas.MaxSidePx);
        if (_painted.TryGetValue(chart, out var known) && known.Revision == chart.Revision && known.Width == w && known.Height == h)
            return known.Texture;
        // Removed before painting, so a null return below leaves no entry holding an unloaded
        // texture.
        if (_painted.Remove(chart, out var old)) Raylib.UnloadTexture(old.Texture);
        if (chart.IsDestroyed || PictureTextures.Load(ChartPainter.Paint(chart, w, h)) is not { } texture) return null;
        _painted[chart] = (chart.Revision, w, h, texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var entry in _painted.Values) Raylib.UnloadTexture(entry.Texture);
        _painted.Clear();
    }
}
