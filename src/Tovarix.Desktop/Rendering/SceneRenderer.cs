using System.Numerics;
using Raylib_cs;
using Tovarix.Desktop.Text;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// Draws the scene into the current render target: every active object in draw order, and on each its
/// enabled widgets in component order. A widget covers Width × Height units times its world scale, centred
/// on its object; the camera maps units to window pixels.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // Below half a step of an 8-bit alpha nothing would show.
    private const float Invisible = 0.5f / 255;

    // Outlines and shadows reach a little past a widget's rectangle.
    private const float CullMargin = 16;

    private readonly Runtime _runtime;
    private readonly FontCache _fonts;
    private readonly ShapePainter _shapes = new();
    private readonly SpritePainter _sprites = new();
    private readonly ArtTextures _art;
    private readonly FileTextures _files = new();
    private readonly LabelPainter _labels;
    private readonly Action<GameObject> _visit;

    // The camera's mapping for the drawing under way.
    private float _pixelsPerUnit;
    private Vector2 _origin;
    private double _now;
    private long _drawings;

    // The clip area's rectangle in window pixels for the drawing under way, null when nothing is clipped.
    private Rectangle? _clip;

    public SceneRenderer(Runtime runtime, FontCache fonts)
    {
        _runtime = runtime;
        _fonts = fonts;
        _art = new ArtTextures(runtime.Log);
        _labels = new LabelPainter(fonts);
        // One delegate for every walk: a lambda per frame would be garbage per frame.
        _visit = Visit;
    }

    /// <summary>True when the last drawing used a stand-in picture and another drawing soon would show the real one.</summary>
    public bool WantsRedraw => _art.WantsRedraw;

    public void Draw(double now)
    {
        var scene = _runtime.Scene;
        var camera = Camera.Main(scene);
        if (camera is null) return;
        // The camera finds the UI root on every call; the mapping is fixed for one drawing, so take it once.
        _pixelsPerUnit = camera.PixelsPerUnit;
        _origin = camera.WorldToScreen(Vector3.Zero);
        _now = now;
        _art.BeginDrawing();
        _clip = null;
        scene.Walk(_visit);
        if (_clip is not null) Scissor.SetOuter(null);
        _fonts.EndDrawing();
        _art.EndDrawing();
        if (++_drawings % 300 == 0) _labels.ForgetDestroyed();
    }

    private void Visit(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Widget { Enabled: true, IsDestroyed: false } widget) DrawWidget(go, widget);
    }

    private void DrawWidget(GameObject go, Widget widget)
    {
        var position = go.Position;
        var scale = go.LossyScale;
        var k = _pixelsPerUnit;
        var center = new Vector2(_origin.X + position.X * k, _origin.Y - position.Y * k);
        var width = Math.Abs(widget.Width * scale.X) * k;
        var height = Math.Abs(widget.Height * scale.Y) * k;
        var rect = new Rectangle(center.X - width / 2, center.Y - height / 2, width, height);
        // The pages beside the one shown sit off screen; drawing them would cost most of a frame.
        if (rect.X > _runtime.ScreenWidth + CullMargin || rect.X + rect.Width < -CullMargin ||
            rect.Y > _runtime.ScreenHeight + CullMargin || rect.Y + rect.Height < -CullMargin)
            return;
        var clip = ClipArea.BoundsFor(go) is { } b
            ? new Rectangle(_origin.X + b.MinX * k, _origin.Y - b.MaxY * k, (b.MaxX - b.MinX) * k, (b.MaxY - b.MinY) * k)
            : (Rectangle?)null;
        if (clip is { } c && (rect.X > c.X + c.Width + CullMargin || rect.X + rect.Width < c.X - CullMargin ||
                              rect.Y > c.Y + c.Height + CullMargin || rect.Y + rect.Height < c.Y - CullMargin))
            return;
        if (!SameClip(clip, _clip))
        {
            _clip = clip;
            Scissor.SetOuter(clip);
        }
        var panelAlpha = widget.PanelAlpha;
        var alpha = widget.Color.A * panelAlpha;
        if (!(alpha > Invisible)) return;

        switch (widget)
        {
            case Label label:
                _labels.Draw(label, center, k, new Vector2(scale.X, scale.Y), alpha);
                break;
            case Sprite sprite when string.IsNullOrEmpty(sprite.SpriteName):
                _shapes.Draw(sprite, rect, k * Math.Min(Math.Abs(scale.X), Math.Abs(scale.Y)), panelAlpha);
                break;
            case Sprite sprite:
                if (_art.Get(sprite.SpriteName!, width, height, _runtime.ScreenWidth, _runtime.ScreenHeight, _now) is { } picture)
                {
                    // The backdrop is opaque: without blending a software renderer fills it several times faster.
                    var backdrop = sprite.SpriteName == ArtCatalog.Background && alpha >= 1;
                    if (backdrop)
                    {
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.DisableColorBlend();
                    }
                    _sprites.Draw(picture, sprite, rect, RaylibColors.From(sprite.Color, panelAlpha));
                    if (backdrop)
                    {
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.EnableColorBlend();
                    }
                }
                break;
            case TextureWidget { TextureName: { Length: > 0 } path } textured:
                if (_files.Get(path) is { } texture)
                    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0,
                        RaylibColors.From(textured.Color, panelAlpha));
                break;
        }
    }

    private static bool SameClip(Rectangle? a, Rectangle? b) =>
        a is { } x ? b is { } y && x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height : b is null;

    public void Dispose()
    {
        _shapes.Dispose();
        _art.Dispose();
        _files.Dispose();
    }
}
