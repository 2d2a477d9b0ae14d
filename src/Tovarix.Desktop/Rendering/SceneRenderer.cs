using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tovarix.Desktop.Art;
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
    private readonly ChartTextures _charts = new();
    private readonly LabelPainter _labels;
    private readonly Action<GameObject> _visit;

    // The camera's mapping for the drawing under way.
    private float _pixelsPerUnit;
    private Vector2 _origin;
    private double _now;
    private long _drawings;

    // Smoothed edges, glyphs and shadows reach this far past a widget's own rectangle.
    private const float DamageMargin = 3;

    // Getting hidden widgets ready instead of collecting visible ones, until the clock passes the budget.
    private bool _preparing, _overBudget, _picturesLeft;
    private long _prepareUntil;

    // Seconds a panel's alpha may rest part way and still count as fading.
    private const double FadeMemory = 0.25;

    // The fade under way, if any: the panel's object, its alpha, the first of its widgets in the list, where
    // they reach, the layer they are drawn into and what was drawn there last.
    private readonly Dictionary<Panel, (float Alpha, double At)> _panelAlphas = new(ReferenceEqualityComparer.Instance);
    private GameObject? _fadingObject;
    private float _fadeAlpha;
    private int _firstLayerItem = -1;
    private PixelRect _layerBounds;
    private RenderTexture2D _layer;
    private bool _hasLayer, _layerRestart, _layerComplete;
    private readonly List<(Widget Widget, WidgetLook Look)> _layerLooks = new();

    // What the scene shows, in draw order: collected once per drawing, drawn area by area.
    private readonly List<Item> _items = new();

    // The parts sliding as one (MovesAsOne with a running position tween), each drawn once where it rests
    // into a picture of its own that every frame of the slide lays where the part is now: a page slide is
    // then two quads a frame instead of every widget of two pages. The walk is inside _slide's subtree while
    // it is not null; parts found unfit for it (a fade inside, a picture too large) are drawn per widget
    // until their tween ends.
    private readonly List<SlideLayer> _slides = new();
    private readonly HashSet<GameObject> _unslidable = new(ReferenceEqualityComparer.Instance);
    private SlideLayer? _slide;
    private Vector2 _windowOrigin;
    private bool _slideUnfit;

    // Positions of one widget at rest, collected in two frames, agree to within rounding of the slide's offset.
    private const float RestTolerance = 0.01f;

    private sealed class SlideLayer
    {
        public GameObject Root = null!;
        public bool Seen, MovesX, MovesY, Stale, HasTexture;
        // Whole window pixels from where the part rests to where it is now.
        public int ShiftX, ShiftY;
        public int FirstItem = -1;
        // Where the part's widgets reach at rest, and the part of the window the picture covers at rest.
        public PixelRect Bounds, Covers;
        // The clip areas above the part stay where they are on screen, so they cut the picture as it moves.
        public Rectangle? OuterClip;
        public RenderTexture2D Texture;
        public uint Renders;
        public readonly List<(Widget Widget, WidgetLook Look)> Looks = new();

        public PixelRect Shown => new(Bounds.X + ShiftX, Bounds.Y + ShiftY, Bounds.Width, Bounds.Height);
    }

    private struct Item
    {
        public Widget Widget;
        public Vector2 Center, Scale;
        public Rectangle Rect;
        public Rectangle? Clip;
        public float PanelAlpha, Alpha;
        public Texture2D? Picture;
        public WidgetLook Look;
        public PixelRect Bounds;
        public bool InLayer;
        public SlideLayer? Slide;
    }

    /// <param name="background">The background, already being painted for the first frame.</param>
    public SceneRenderer(Runtime runtime, FontCache fonts, ArtTextures.BackgroundPainting? background = null)
    {
        _runtime = runtime;
        _fonts = fonts;
        _art = new ArtTextures(runtime.Log);
        if (background is not null) _art.UseBackground(background);
        _labels = new LabelPainter(fonts);
        // One delegate for every walk: a lambda per frame would be garbage per frame.
        _visit = Visit;
    }

    /// <summary>True when the last drawing used a stand-in picture and another drawing soon would show the real one.</summary>
    public bool WantsRedraw => _art.WantsRedraw;

    private (int Width, int Height) _drawnSize;

    /// <summary>Draws the whole scene as it is now.</summary>
    public void Draw(double now)
    {
        Collect(now, null);
        RenderLayer();
        DrawArea(null);
    }

    /// <summary>
    /// Takes stock of what the scene shows now: every visible widget in draw order, where it lands and how it
    /// looks, each told to <paramref name="damage"/> when given. <see cref="DrawArea"/> draws from this list.
    /// </summary>
    public void Collect(double now, DamageTracker? damage)
    {
        var camera = Camera.Main(_runtime.Scene);
        if (camera is null)
        {
            _items.Clear();
            _fadingObject = null;
            _firstLayerItem = -1;
            return;
        }
        _labels.TextScale = _runtime.TextScale;
        // The mapping is fixed for one drawing: take it once rather than ask the camera for every sprite.
        _pixelsPerUnit = camera.PixelsPerUnit;
        _windowOrigin = camera.WorldToScreen(Vector3.Zero);
        _now = now;
        _art.BeginDrawing();
        // A part found unfit to slide as one picture is taken again, widget by widget.
        do
        {
            _items.Clear();
            _fadingObject = null;
            _firstLayerItem = -1;
            _origin = _windowOrigin;
            _slide = null;
            _slideUnfit = false;
            _fadeWaiting = false;
            foreach (var layer in _slides) layer.Seen = false;
            _runtime.Scene.Walk(_visit);
            _slide = null;
            _origin = _windowOrigin;
            MeasureSlides();
        } while (_slideUnfit);
        EndSlides();
        // A drawing at a new window size leaves the pictures and fonts made for the old one unused: let them go
        // now rather than hundreds of drawings later, or a storm of resizes keeps every size it passed through.
        var size = (_runtime.ScreenWidth, _runtime.ScreenHeight);
        var resized = size != _drawnSize;
        _drawnSize = size;
        _fonts.EndDrawing(dropUnused: resized);
        _art.EndDrawing(dropUnused: resized);
        if (++_drawings % 300 == 0) _labels.ForgetDestroyed();
        FindLayer();
        FindSlides();
        if (damage is null) return;
        damage.Begin(_labels.TextScale);
        var items = CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            // The fading panel's widgets count as one: the layer, whose look is the panel's alpha.
            if (i == _firstLayerItem && _fadeAlpha > 0) damage.Add(_fadingObject!, new WidgetLook(default, _fadeAlpha, default, null, default, default, 0, default, 0), _layerBounds);
            // A sliding part's widgets count as one too: its picture, whose look is where it is and what it shows.
            if (item.Slide is { } slide)
            {
                if (i == slide.FirstItem && SlideVisible(slide))
                    damage.Add(slide, new WidgetLook(new Vector4(slide.ShiftX, slide.ShiftY, 0, 0), 1, default, null, default, default, 0, default,
                        slide.Renders + (slide.Stale ? 1u : 0u)), slide.Shown.Intersect(SlideClip(slide)));
                continue;
            }
            if (!item.InLayer) damage.Add(item.Widget, item.Look, item.Bounds);
        }
        damage.End(_runtime.ScreenWidth, _runtime.ScreenHeight);
    }

    /// <summary>
    /// Gets ready, within about <paramref name="budgetSeconds"/>, what the widgets not shown now will need when
    /// they show: those under a transparent panel (the start's fade-in), on the pages beside the one shown, and
    /// on the screens, panels and ads not open yet. Their text is laid out and its size baked here; their
    /// pictures are painted on the thread pool and made textures by later calls. So the first frame of a fade,
    /// a slide or a screen does not stall on them. Called in idle moments; each call goes on where the last
    /// stopped (once a walk has queued every picture, later calls only make the finished ones textures), and a
    /// call once all is ready keeps what was made from being unloaded as unused.
    /// </summary>
    /// <returns>True when everything is ready.</returns>
    public bool Prepare(double now, double budgetSeconds)
    {
        _prepareUntil = Stopwatch.GetTimestamp() + (long)(budgetSeconds * Stopwatch.Frequency);
        // A walk that went all the way queued every picture: until they are made, nothing else is left.
        if (_picturesLeft)
        {
            _picturesLeft = !_art.TakePainted(_prepareUntil);
            return !_picturesLeft;
        }
        var camera = Camera.Main(_runtime.Scene);
        if (camera is null) return true;
        _pixelsPerUnit = camera.PixelsPerUnit;
        _origin = camera.WorldToScreen(Vector3.Zero);
        _now = now;
        _preparing = true;
        _fadingObject = null;
        _overBudget = false;
        try { _runtime.Scene.Walk(_visit, includeInactive: true); }
        finally { _preparing = false; }
        var painted = _art.TakePainted(_prepareUntil);
        _picturesLeft = !_overBudget && !painted;
        return painted && !_overBudget;
    }

    /// <summary>Draws the collected widgets that reach into <paramref name="area"/> (all of them for null), clipped to it.</summary>
    public void DrawArea(PixelRect? area)
    {
        Rectangle? current = null;
        var items = CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (item.InLayer)
            {
                if (i == _firstLayerItem && (area is not { } la || _layerBounds.Near(la)))
                {
                    if (current is not null) Scissor.SetOuter(current = null);
                    DrawLayer();
                }
                continue;
            }
            if (item.Slide is { } slide)
            {
                if (i == slide.FirstItem && slide.HasTexture && (area is not { } sa || slide.Shown.Near(sa)))
                {
                    Scissor.SetOuter(current = slide.OuterClip);
                    DrawSlide(slide);
                }
                continue;
            }
            if (area is { } a && !item.Bounds.Near(a)) continue;
            if (!SameClip(item.Clip, current))
            {
                current = item.Clip;
                Scissor.SetOuter(current);
            }
            DrawItem(in item);
        }
        if (current is not null) Scissor.SetOuter(null);
    }

    private void Visit(GameObject go)
    {
        // A slice past its budget stops getting ready; the rest of the walk only passes the widgets by.
        if (_preparing && _overBudget) return;
        if (_slide is not null && !IsUnder(go, _slide.Root))
        {
            _slide = null;
            _origin = _windowOrigin;
        }
        var components = go.Components;
        // The object's panel, as GetComponent would find it, without its generic look-up for every object of
        // every drawing.
        if (_fadingObject is null && !_preparing)
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Panel { IsDestroyed: false } panel)
                {
                    // A panel about to fade in gets its layer ready meanwhile (once everything hidden is ready),
                    // drawn at no strength until it fades.
                    if (Fading(panel) || (panel.Alpha == 0 && go.GetComponent<FadesInSoon>() is { Enabled: true } &&
                        (_fadeWaiting = true) && _fadeReadying))
                    {
                        // A fade inside a sliding part: the part is drawn widget by widget instead, the fade as it
                        // always is.
                        if (_slide is not null)
                        {
                            _unslidable.Add(_slide.Root);
                            _slideUnfit = true;
                        }
                        _fadingObject = go;
                        _fadeAlpha = panel.Alpha;
                    }
                    break;
                }
        if (_slide is null && _fadingObject is null && !_preparing && go.GetComponent<MovesAsOne>() is { Enabled: true } &&
            go.GetComponent<TweenPosition>() is { Enabled: true, IsRunning: true } tween && !_unslidable.Contains(go))
            BeginSlide(go, tween);
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Widget { Enabled: true, IsDestroyed: false } widget) CollectWidget(go, widget);
    }

    private void CollectWidget(GameObject go, Widget widget)
    {
        go.World(out var position, out var scale);
        var k = _pixelsPerUnit;
        var center = new Vector2(_origin.X + position.X * k, _origin.Y - position.Y * k);
        var width = Math.Abs(widget.Width * scale.X) * k;
        var height = Math.Abs(widget.Height * scale.Y) * k;
        var rect = new Rectangle(center.X - width / 2, center.Y - height / 2, width, height);
        // The pages beside the one shown sit off screen; drawing them would cost most of a frame. Getting
        // them ready does not: a page slides in with its pictures and text already made. A sliding part's
        // picture keeps, along its way, what lies beyond the window at rest: the slide brings it in.
        var slide = _slide;
        bool cullX = slide is null || !slide.MovesX, cullY = slide is null || !slide.MovesY;
        if (!_preparing && ((cullX && (rect.X > _runtime.ScreenWidth + CullMargin || rect.X + rect.Width < -CullMargin)) ||
            (cullY && (rect.Y > _runtime.ScreenHeight + CullMargin || rect.Y + rect.Height < -CullMargin))))
            return;
        // Getting ready needs where and how large the widget is, not its clip, layer or opacity.
        if (_preparing)
        {
            if (widget.Color.A > Invisible) PrepareWidget(widget, center, width, height, scale);
            return;
        }
        // In a sliding part only the clip areas that move with it are its widgets' own.
        var clip = ClipArea.BoundsFor(go, slide?.Root.Parent) is { } b
            ? new Rectangle(_origin.X + b.MinX * k, _origin.Y - b.MaxY * k, (b.MaxX - b.MinX) * k, (b.MaxY - b.MinY) * k)
            : (Rectangle?)null;
        if (!_preparing && clip is { } c && (rect.X > c.X + c.Width + CullMargin || rect.X + rect.Width < c.X - CullMargin ||
                              rect.Y > c.Y + c.Height + CullMargin || rect.Y + rect.Height < c.Y - CullMargin))
            return;
        var inLayer = _fadingObject is not null && IsUnder(go, _fadingObject);
        // In the layer a widget shows at its own opacity; the fading panel's applies to the layer as a whole.
        var panelAlpha = inLayer ? PanelAlphaBelow(go, _fadingObject!) : widget.PanelAlpha;
        var alpha = widget.Color.A * panelAlpha;
        if (!(alpha > Invisible)) return;

        var item = new Item
        {
            Widget = widget, Center = center, Scale = new Vector2(scale.X, scale.Y), Rect = rect, Clip = clip,
            PanelAlpha = panelAlpha, Alpha = alpha, InLayer = inLayer, Slide = slide,
        };
        var rectV = new Vector4(rect.X, rect.Y, rect.Width, rect.Height);
        var clipV = clip is { } cv ? new Vector4(cv.X, cv.Y, cv.Width, cv.Height) : Vector4.Zero;
        var reach = rect;
        switch (widget)
        {
            case Label label:
                reach = _labels.Extent(label, center, k, item.Scale);
                item.Look = new WidgetLook(rectV, alpha, label.Color, label.Text,
                    new Vector4(label.FontSize, label.MaxLines, (float)label.Alignment, scale.Y * k), default,
                    (label.Bold ? 1 : 0) | (label.Shadow ? 2 : 0), clipV, 0);
                break;
            case Sprite sprite:
                if (!string.IsNullOrEmpty(sprite.SpriteName))
                    item.Picture = _art.Get(sprite.SpriteName, width, height, _runtime.ScreenWidth, _runtime.ScreenHeight, _now);
                var outline = sprite.OutlineWidth * k * Math.Min(Math.Abs(scale.X), Math.Abs(scale.Y));
                reach = Grow(rect, outline);
                item.Look = new WidgetLook(rectV, alpha, sprite.Color, sprite.SpriteName,
                    new Vector4(sprite.FillAmount, sprite.CornerRadius * k * Math.Min(Math.Abs(scale.X), Math.Abs(scale.Y)), outline, (float)sprite.FillDirection),
                    sprite.OutlineColor, sprite.Ellipse ? 1 : 0, clipV, item.Picture?.Id ?? 0);
                break;
            case TextureWidget textured:
                if (textured.TextureName is { Length: > 0 } path) item.Picture = _files.Get(path);
                item.Look = new WidgetLook(rectV, alpha, textured.Color, textured.TextureName, default, default, 0, clipV, item.Picture?.Id ?? 0);
                break;
            case LineChart chart:
                item.Picture = _charts.Get(chart, width, height);
                item.Look = new WidgetLook(rectV, alpha, chart.Color, null, new Vector4(chart.Revision, 0, 0, 0), default, 0, clipV, item.Picture?.Id ?? 0);
                break;
            default:
                // Not drawn here, so nothing of it can be damaged.
                return;
        }
        var bounds = PixelRect.Covering(reach, DamageMargin);
        if (clip is { } cb) bounds = bounds.Intersect(PixelRect.Covering(cb, 1));
        item.Bounds = bounds;
        _items.Add(item);
    }

    /// <summary>
    /// A panel part way between transparent and opaque whose alpha moved in the last moments: a fade. Its
    /// widgets are drawn once into a layer, and each frame of the fade lays that layer over the rest at the
    /// panel's alpha, instead of drawing every widget again at a new alpha.
    /// </summary>
    private bool Fading(Panel panel)
    {
        var alpha = panel.Alpha;
        if (!_panelAlphas.TryGetValue(panel, out var seen) || seen.Alpha != alpha)
            _panelAlphas[panel] = seen = (alpha, _now);
        return alpha is > 0 and < 1 && _now - seen.At < FadeMemory;
    }

    private static bool IsUnder(GameObject go, GameObject ancestor)
    {
        for (var node = go; node is not null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }

    /// <summary>The alpha of the panels on <paramref name="go"/> and above it, up to but not including <paramref name="top"/>'s.</summary>
    private static float PanelAlphaBelow(GameObject go, GameObject top)
    {
        var a = 1f;
        for (var node = go; node is not null && node != top; node = node.Parent)
            if (node.GetComponent<Panel>() is { } panel) a *= panel.Alpha;
        // Panels above the fading one still dim everything under it.
        for (var node = top.Parent; node is not null; node = node.Parent)
            if (node.GetComponent<Panel>() is { } panel) a *= panel.Alpha;
        return a;
    }

    /// <summary>Finds the layer's widgets in the list and whether the layer's picture must be drawn again.</summary>
    private void FindLayer()
    {
        _layerBounds = default;
        var items = CollectionsMarshal.AsSpan(_items);
        // The layer may hold the first widgets only (it is drawn a part at a time while its panel waits to
        // fade): it goes on from there as long as those are unchanged.
        var same = 0;
        var n = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (!item.InLayer) continue;
            if (_firstLayerItem < 0) _firstLayerItem = i;
            _layerBounds = _layerBounds.Union(item.Bounds);
            if (same == n && n < _layerLooks.Count && ReferenceEquals(_layerLooks[n].Widget, item.Widget) && _layerLooks[n].Look == item.Look) same++;
            n++;
        }
        _layerRestart = same < _layerLooks.Count;
        _layerComplete = !_layerRestart && n == _layerLooks.Count;
    }

    /// <summary>A panel is fading: the last <see cref="Collect"/> found widgets for the layer, shown at some strength.</summary>
    public bool FadeUnderWay => _firstLayerItem >= 0 && _fadeAlpha > 0;

    // A panel waits to fade in (FadesInSoon, still transparent); its layer is being got ready.
    private bool _fadeWaiting, _fadeReadying;

    /// <summary>
    /// A panel waits to fade in and its layer is not all drawn yet: idle frames go on with it, once the hidden
    /// widgets are ready (<see cref="ReadyLayer"/>).
    /// </summary>
    public bool LayerWaiting => _fadeWaiting && !(_fadeReadying && _layerComplete && _firstLayerItem >= 0);

    // Seconds of a frame spent on the layer of a panel that has not begun to fade.
    private const double LayerSliceSeconds = 0.006;

    /// <summary>
    /// Goes on drawing the layer of a panel about to fade in, for about <paramref name="budgetSeconds"/>; the
    /// first call takes the panel's widgets, so that its text and pictures had better be ready by then.
    /// </summary>
    public void ReadyLayer(double now, double budgetSeconds)
    {
        if (!_fadeReadying)
        {
            _fadeReadying = true;
            Collect(now, null);
            RenderSlides();
            EnsureLayer();
            return;
        }
        if (LayerWaiting && _firstLayerItem >= 0 && EnsureLayer()) DrawLayerItems(budgetSeconds);
    }

    /// <summary>How many times the fade's layer was drawn, for the run's statistics.</summary>
    public long LayerRenders { get; private set; }

    /// <summary>How many times a sliding part was drawn as a picture, for the run's statistics.</summary>
    public long SlideRenders { get; private set; }

    /// <summary>Draws the fading panel's widgets into the layer when they changed; lets the layer go when nothing fades.</summary>
    public void RenderLayer()
    {
        RenderSlides();
        if (_firstLayerItem < 0)
        {
            if (_hasLayer) Raylib.UnloadRenderTexture(_layer);
            _hasLayer = false;
            _layerLooks.Clear();
            return;
        }
        EnsureLayer();
        if (_layerComplete && !_layerRestart) return;
        // Once the panel shows, the rest is drawn at once; before, a part a frame.
        DrawLayerItems(_fadeAlpha > 0 ? double.PositiveInfinity : LayerSliceSeconds);
    }

    /// <returns>True: the layer has its texture, at the window's size.</returns>
    private bool EnsureLayer()
    {
        if (_firstLayerItem < 0) return false;
        int width = Math.Max(1, _runtime.ScreenWidth), height = Math.Max(1, _runtime.ScreenHeight);
        if (_hasLayer && (_layer.Texture.Width != width || _layer.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(_layer);
            _hasLayer = false;
        }
        if (_hasLayer) return true;
        _layer = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_layer.Texture, TextureFilter.Point);
        _hasLayer = true;
        _layerRestart = true;
        return true;
    }

    /// <summary>Draws the layer's widgets not in it yet, in order (all of them again when one drawn changed), until the budget is spent.</summary>
    private void DrawLayerItems(double budgetSeconds)
    {
        if (!_hasLayer) return;
        var until = double.IsPositiveInfinity(budgetSeconds) ? long.MaxValue : Stopwatch.GetTimestamp() + (long)(budgetSeconds * Stopwatch.Frequency);
        Raylib.BeginTextureMode(_layer);
        if (_layerRestart)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            _layerLooks.Clear();
            _layerRestart = false;
            LayerRenders++;
        }
        Blending.BeginTextureBlend();
        Rectangle? current = null;
        var n = 0;
        var complete = true;
        foreach (ref var item in CollectionsMarshal.AsSpan(_items))
        {
            if (!item.InLayer) continue;
            if (n++ < _layerLooks.Count) continue;
            if (Stopwatch.GetTimestamp() > until)
            {
                complete = false;
                break;
            }
            if (!SameClip(item.Clip, current)) Scissor.SetOuter(current = item.Clip);
            DrawItem(in item);
            _layerLooks.Add((item.Widget, item.Look));
        }
        if (current is not null) Scissor.SetOuter(null);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _layerComplete = complete;
    }

    private void DrawLayer()
    {
        var a = (byte)Math.Clamp(MathF.Round(_fadeAlpha * 255), 0, 255);
        if (!_hasLayer || a == 0) return;
        // The layer's colours are premultiplied: scaled by the fade, laid over what is beneath.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTextureRec(_layer.Texture, new Rectangle(0, 0, _layer.Texture.Width, -_layer.Texture.Height), Vector2.Zero, new Raylib_cs.Color(a, a, a, a));
        Raylib.EndBlendMode();
        Blending.BeginTextureBlend();
    }

    /// <summary>
    /// The walk enters a part that slides as one: its widgets are taken where they are when it rests, and
    /// the part is shifted by whole pixels from there as a picture.
    /// </summary>
    private void BeginSlide(GameObject root, TweenPosition tween)
    {
        Vector3 from = tween.From, to = tween.To;
        var rest = from.LengthSquared() <= to.LengthSquared() ? from : to;
        var delta = (root.LocalPosition - rest) * (root.Parent?.LossyScale ?? Vector3.One);
        float dx = delta.X * _pixelsPerUnit, dy = -delta.Y * _pixelsPerUnit;
        SlideLayer? layer = null;
        foreach (var l in _slides)
            if (l.Root == root) layer = l;
        if (layer is null) _slides.Add(layer = new SlideLayer { Root = root });
        layer.Seen = true;
        layer.MovesX = from.X != to.X;
        layer.MovesY = from.Y != to.Y;
        layer.ShiftX = (int)MathF.Round(dx);
        layer.ShiftY = (int)MathF.Round(dy);
        layer.FirstItem = -1;
        var k = _pixelsPerUnit;
        layer.OuterClip = root.Parent is { } parent && ClipArea.BoundsFor(parent) is { } b
            ? new Rectangle(_windowOrigin.X + b.MinX * k, _windowOrigin.Y - b.MaxY * k, (b.MaxX - b.MinX) * k, (b.MaxY - b.MinY) * k)
            : null;
        _origin = _windowOrigin - new Vector2(dx, dy);
        _slide = layer;
    }

    // A sliding part's picture is at most this many times the window's size each way; beyond, it is drawn per widget.
    private const int MostSlideWindows = 2;

    /// <summary>Where each sliding part's widgets reach at rest; a part that would need too large a picture is unfit.</summary>
    private void MeasureSlides()
    {
        foreach (var layer in _slides)
        {
            layer.Bounds = default;
            layer.FirstItem = -1;
        }
        var items = CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Slide is not { } layer) continue;
            if (layer.FirstItem < 0) layer.FirstItem = i;
            layer.Bounds = layer.Bounds.Union(items[i].Bounds);
        }
        int width = Math.Max(1, _runtime.ScreenWidth), height = Math.Max(1, _runtime.ScreenHeight);
        foreach (var layer in _slides)
        {
            if (!layer.Seen || (layer.Bounds.Width <= MostSlideWindows * width && layer.Bounds.Height <= MostSlideWindows * height)) continue;
            _unslidable.Add(layer.Root);
            _slideUnfit = true;
        }
    }

    /// <summary>Lets go of the pictures of parts that no longer slide.</summary>
    private void EndSlides()
    {
        for (var i = _slides.Count - 1; i >= 0; i--)
        {
            var layer = _slides[i];
            if (layer.Seen && layer.FirstItem >= 0) continue;
            if (layer.HasTexture) Raylib.UnloadRenderTexture(layer.Texture);
            _slides.RemoveAt(i);
        }
        if (_unslidable.Count > 0)
            _unslidable.RemoveWhere(go => go.GetComponent<TweenPosition>() is not { Enabled: true, IsRunning: true });
    }

    /// <summary>Whether each sliding part's picture must be drawn again: one of its widgets changed more than its place.</summary>
    private void FindSlides()
    {
        foreach (var layer in _slides)
        {
            var same = layer.HasTexture && layer.Covers.Contains(layer.Bounds);
            var n = 0;
            foreach (ref var item in CollectionsMarshal.AsSpan(_items))
            {
                if (item.Slide != layer) continue;
                same = same && n < layer.Looks.Count && ReferenceEquals(layer.Looks[n].Widget, item.Widget) && SameAtRest(layer.Looks[n].Look, item.Look);
                n++;
            }
            layer.Stale = !same || n != layer.Looks.Count;
        }
    }

    // Taken at rest from a part that moved, a widget's rectangle and clip carry the rounding of the part's offset.
    private static bool SameAtRest(in WidgetLook a, in WidgetLook b) =>
        (a with { Rect = b.Rect, Clip = b.Clip }) == b && Near(a.Rect, b.Rect) && Near(a.Clip, b.Clip);

    private static bool Near(Vector4 a, Vector4 b) => Vector4.Abs(a - b) is var d && Math.Max(Math.Max(d.X, d.Y), Math.Max(d.Z, d.W)) <= RestTolerance;

    private PixelRect SlideClip(SlideLayer layer)
    {
        var window = new PixelRect(0, 0, _runtime.ScreenWidth, _runtime.ScreenHeight);
        return layer.OuterClip is { } c ? window.Intersect(PixelRect.Covering(c)) : window;
    }

    /// <summary>Some of the part shows in the window now; until then its picture need not be drawn.</summary>
    private bool SlideVisible(SlideLayer layer) => !layer.Shown.Intersect(SlideClip(layer)).IsEmpty;

    /// <summary>A part is sliding as one picture: the last <see cref="Collect"/> found one.</summary>
    public bool SlideUnderWay
    {
        get
        {
            foreach (var layer in _slides)
                if (layer.FirstItem >= 0) return true;
            return false;
        }
    }

    // A sliding part's picture reaches this far past its widgets, so a widget's rounding at rest fits it still.
    private const int SlideSlack = 4;

    /// <summary>Draws the picture of each sliding part that shows and changed (its widgets where they rest).</summary>
    private void RenderSlides()
    {
        foreach (var layer in _slides)
        {
            if (!layer.Stale || layer.FirstItem < 0 || !SlideVisible(layer)) continue;
            var covers = new PixelRect(layer.Bounds.X - SlideSlack, layer.Bounds.Y - SlideSlack,
                layer.Bounds.Width + 2 * SlideSlack, layer.Bounds.Height + 2 * SlideSlack);
            if (layer.HasTexture && !layer.Covers.Contains(layer.Bounds))
            {
                Raylib.UnloadRenderTexture(layer.Texture);
                layer.HasTexture = false;
            }
            if (!layer.HasTexture)
            {
                layer.Texture = Raylib.LoadRenderTexture(covers.Width, covers.Height);
                Raylib.SetTextureFilter(layer.Texture.Texture, TextureFilter.Point);
                layer.HasTexture = true;
                layer.Covers = covers;
            }
            SlideRenders++;
            layer.Renders++;
            Raylib.BeginTextureMode(layer.Texture);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Blending.BeginTextureBlend();
            // The picture's corner is the covered rectangle's: everything drawn, clips too, moves by that much.
            Rlgl.PushMatrix();
            Rlgl.Translatef(-layer.Covers.X, -layer.Covers.Y, 0);
            Scissor.Offset = (-layer.Covers.X, -layer.Covers.Y);
            layer.Looks.Clear();
            Rectangle? current = null;
            foreach (ref var item in CollectionsMarshal.AsSpan(_items))
            {
                if (item.Slide != layer) continue;
                if (!SameClip(item.Clip, current)) Scissor.SetOuter(current = item.Clip);
                DrawItem(in item);
                layer.Looks.Add((item.Widget, item.Look));
            }
            if (current is not null) Scissor.SetOuter(null);
            Rlgl.DrawRenderBatchActive();
            Scissor.Offset = (0, 0);
            Rlgl.PopMatrix();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            layer.Stale = false;
        }
    }

    private void DrawSlide(SlideLayer layer)
    {
        // The picture's colours are premultiplied, laid over what is beneath at full strength.
        var source = new Rectangle(0, 0, layer.Covers.Width, -layer.Covers.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTextureRec(layer.Texture.Texture, source, new Vector2(layer.Covers.X + layer.ShiftX, layer.Covers.Y + layer.ShiftY), Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Blending.BeginTextureBlend();
    }

    private void PrepareWidget(Widget widget, Vector2 center, float width, float height, Vector3 scale)
    {
        if (Stopwatch.GetTimestamp() > _prepareUntil)
        {
            _overBudget = true;
            return;
        }
        switch (widget)
        {
            case Label label:
                _labels.Extent(label, center, _pixelsPerUnit, new Vector2(scale.X, scale.Y));
                break;
            case Sprite { SpriteName: { Length: > 0 } name }:
                _art.PaintAhead(name, width, height);
                // The ad's poster frame shows whichever poster the ad is given when it opens.
                if (ArtCatalog.Classify(name) == ArtKind.AdPoster)
                    foreach (var poster in AdPosterArt.Names) _art.PaintAhead(poster, width, height);
                break;
        }
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private void DrawItem(in Item item)
    {
        var k = _pixelsPerUnit;
        var rect = item.Rect;
        var scale = item.Scale;
        switch (item.Widget)
        {
            case Label label:
                _labels.Draw(label, item.Center, k, scale, item.Alpha);
                break;
            case Sprite sprite when string.IsNullOrEmpty(sprite.SpriteName):
                _shapes.Draw(sprite, rect, k * Math.Min(Math.Abs(scale.X), Math.Abs(scale.Y)), item.PanelAlpha);
                break;
            case Sprite sprite:
                if (item.Picture is { } picture)
                {
                    // The backdrop is opaque: without blending a software renderer fills it several times faster.
                    var backdrop = sprite.SpriteName == ArtCatalog.Background && item.Alpha >= 1;
                    if (backdrop)
                    {
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.DisableColorBlend();
                    }
                    _sprites.Draw(picture, sprite, rect, RaylibColors.From(sprite.Color, item.PanelAlpha));
                    if (backdrop)
                    {
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.EnableColorBlend();
                    }
                }
                break;
            case TextureWidget or LineChart:
                if (item.Picture is { } texture)
                    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0,
                        RaylibColors.From(item.Widget.Color, item.PanelAlpha));
                break;
        }
    }

    private static bool SameClip(Rectangle? a, Rectangle? b) =>
        a is { } x ? b is { } y && x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height : b is null;

    public void Dispose()
    {
        foreach (var layer in _slides)
            if (layer.HasTexture) Raylib.UnloadRenderTexture(layer.Texture);
        _slides.Clear();
        if (_hasLayer) Raylib.UnloadRenderTexture(_layer);
        _hasLayer = false;
        _shapes.Dispose();
        _art.Dispose();
        _files.Dispose();
        _charts.Dispose();
    }
}
