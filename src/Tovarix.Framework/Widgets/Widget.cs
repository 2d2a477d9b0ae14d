namespace Tovarix.Framework.Widgets;

/// <summary>
/// Something drawn: a rectangle of <see cref="Width"/> × <see cref="Height"/> units centred on its object,
/// tinted by <see cref="Color"/> and by the alpha of every <see cref="Panel"/> above it.
/// Widgets draw in hierarchy order: parents before children, siblings in order.
/// </summary>
public abstract class Widget : Component
{
    private Color _color = Color.White;
    private float _width = 100;
    private float _height = 100;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            Scene?.MarkChanged();
        }
    }

    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(value);
    }

    public float Width
    {
        get => _width;
        set { if (_width != value) { _width = value; Scene?.MarkChanged(); } }
    }

    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; Scene?.MarkChanged(); } }
    }

    /// <summary>The product of the alphas of every panel on this object and above it.</summary>
    public float PanelAlpha
    {
        get
        {
            var a = 1f;
            for (var go = GameObject; go is not null; go = go.Parent)
            {
                var panel = go.GetComponent<Panel>();
                if (panel is not null) a *= panel.Alpha;
            }
            return a;
        }
    }
}

/// <summary>Groups widgets under one alpha.</summary>
public sealed class Panel : Component
{
    private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0, 1);
            if (_alpha == value) return;
            _alpha = value;
            Scene?.MarkChanged();
        }
    }
}
