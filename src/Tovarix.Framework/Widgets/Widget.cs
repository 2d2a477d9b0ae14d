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
        set => SetVisible(ref _color, value);
    }

    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(value);
    }

    public float Width
    {
        get => _width;
        set => SetVisible(ref _width, value);
    }

    public float Height
    {
        get => _height;
        set => SetVisible(ref _height, value);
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
