namespace Tovarix.Desktop.Rendering;

/// <summary>
/// Finds the parts of the window a new drawing must repaint, by comparing every widget's look and place in
/// the draw order with the previous drawing's. A widget that appeared, went, moved, changed its look or
/// changed places in the order damages where it is and where it was; what nothing damaged is left as it is.
/// Nearby damage is merged into fewer rectangles, and damage over most of the window becomes one repaint of
/// everything.
/// </summary>
internal sealed class DamageTracker
{
    // More rectangles than this are merged into their bounds: each one is a pass over the scene.
    public const int MostRectangles = 12;

    // Two rectangles are merged when their union repaints at most this many pixels that neither covers: a
    // pass of its own costs about as much as that. Merging by distance alone joined a burst of coins, each
    // near the next, into one box many times their own size.
    public const long MergeWaste = 2048;

    // Damage over this share of the window repaints everything in one pass.
    public const double WholeShare = 0.6;

    private readonly Dictionary<object, Entry> _previous = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _gone = new();
    private readonly List<PixelRect> _dirty = new();
    private int _order;
    private int _latestOrder;
    private int _drawing;
    private bool _everything = true;
    private float _textScale = 1;

    private sealed class Entry
    {
        public WidgetLook Look;
        public PixelRect Bounds;
        public int Order;
        public int Drawing;
    }

    /// <summary>The rectangles to repaint, when not <see cref="Everything"/>.</summary>
    public IReadOnlyList<PixelRect> Dirty => _dirty;

    /// <summary>The whole window must be repainted.</summary>
    public bool Everything => _everything;

    /// <summary>Nothing to repaint.</summary>
    public bool Clean => !_everything && _dirty.Count == 0;

    /// <summary>The next drawing repaints everything (a new window size, pixels lost, a picture replaced).</summary>
    public void Invalidate() => _everything = true;

    /// <summary>Starts comparing a drawing. Call <see cref="Add"/> for each widget in draw order, then <see cref="End"/>.</summary>
    /// <param name="textScale">The player's text size for this drawing.</param>
    public void Begin(float textScale = 1)
    {
        // A new text size changes every label's pixels, even those whose own look and box stay the same.
        if (textScale != _textScale)
        {
            _textScale = textScale;
            _everything = true;
        }
        _drawing++;
        _order = 0;
        _latestOrder = -1;
        _dirty.Clear();
    }

    /// <param name="widget">The widget, compared by reference.</param>
    /// <param name="bounds">Every pixel it may touch.</param>
    public void Add(object widget, in WidgetLook look, PixelRect bounds)
    {
        if (!_previous.TryGetValue(widget, out var entry))
        {
            _previous[widget] = new Entry { Look = look, Bounds = bounds, Order = _order++, Drawing = _drawing };
            Damage(bounds);
            return;
        }
        // Drawn before one it used to follow: where the two overlap, the other now lies beneath it. Of every
        // pair that swapped, the later one is caught here, and repainting it repaints their overlap.
        var reordered = entry.Order < _latestOrder;
        _latestOrder = Math.Max(_latestOrder, entry.Order);
        if (reordered || entry.Look != look)
        {
            Damage(entry.Bounds);
            Damage(bounds);
            entry.Look = look;
            entry.Bounds = bounds;
        }
        entry.Order = _order++;
        entry.Drawing = _drawing;
    }

    /// <summary>Ends the comparison: what was drawn last time and not now damages where it was.</summary>
    public void End(int width, int height)
    {
        foreach (var (widget, entry) in _previous)
        {
            if (entry.Drawing == _drawing) continue;
            Damage(entry.Bounds);
            _gone.Add(widget);
        }
        foreach (var widget in _gone) _previous.Remove(widget);
        _gone.Clear();

        var window = new PixelRect(0, 0, width, height);
        long area = 0;
        for (var i = _dirty.Count - 1; i >= 0; i--)
        {
            var r = _dirty[i].Intersect(window);
            if (r.IsEmpty) _dirty.RemoveAt(i);
            else
            {
                _dirty[i] = r;
                area += r.Area;
            }
        }
        if (area > WholeShare * window.Area) _everything = true;
        if (_everything) _dirty.Clear();
    }

    /// <summary>The repaint was done.</summary>
    public void Drawn()
    {
        _everything = false;
        _dirty.Clear();
    }

    /// <summary>The pixels the union of two rectangles covers that neither of them does.</summary>
    internal static long Waste(PixelRect a, PixelRect b) => a.Union(b).Area - a.Area - b.Area + a.Intersect(b).Area;

    private void Damage(PixelRect r)
    {
        if (_everything || r.IsEmpty) return;
        // Swallow every rectangle that is cheaper joined than apart, until none is left to swallow.
        for (var i = _dirty.Count - 1; i >= 0; i--)
        {
            if (Waste(_dirty[i], r) > MergeWaste) continue;
            r = r.Union(_dirty[i]);
            _dirty.RemoveAt(i);
            i = _dirty.Count;
        }
        _dirty.Add(r);
        if (_dirty.Count <= MostRectangles) return;
        // Too many: join the two whose union adds the fewest pixels, and swallow what that one touches.
        int bestA = 0, bestB = 1;
        var bestCost = long.MaxValue;
        for (var i = 0; i < _dirty.Count; i++)
            for (var j = i + 1; j < _dirty.Count; j++)
            {
                var cost = Waste(_dirty[i], _dirty[j]);
                if (cost >= bestCost) continue;
                (bestA, bestB, bestCost) = (i, j, cost);
            }
        var joined = _dirty[bestA].Union(_dirty[bestB]);
        _dirty.RemoveAt(bestB);
        _dirty.RemoveAt(bestA);
        Damage(joined);
    }
}
