namespace Tovarix.Framework.Widgets;

/// <summary>
/// A picture by name, or a plain shape when it has no picture: a rounded rectangle, or an ellipse when
/// <see cref="Ellipse"/> is set. <see cref="FillAmount"/> (0 to 1) shows only part of it.
/// </summary>
public sealed class Sprite : Widget
{
    private string? _spriteName;
    private float _fillAmount = 1;
    private float _cornerRadius;
    private FillDirection _fillDirection = FillDirection.Horizontal;
    private bool _ellipse;
    private float _outlineWidth;
    private Color _outlineColor = Color.Black;

    /// <summary>The picture's name; null draws the plain shape in <see cref="Widget.Color"/>.</summary>
    public string? SpriteName
    {
        get => _spriteName;
        set => SetVisible(ref _spriteName, value);
    }

    public float FillAmount
    {
        get => _fillAmount;
        set => SetVisible(ref _fillAmount, float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1));
    }

    public FillDirection FillDirection
    {
        get => _fillDirection;
        set => SetVisible(ref _fillDirection, value);
    }

    /// <summary>Corner radius of the plain shape, in units.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => SetVisible(ref _cornerRadius, value);
    }

    public bool Ellipse
    {
        get => _ellipse;
        set => SetVisible(ref _ellipse, value);
    }

    /// <summary>Width of an outline drawn around the plain shape, in units; 0 for none.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => SetVisible(ref _outlineWidth, value);
    }

    public Color OutlineColor
    {
        get => _outlineColor;
        set => SetVisible(ref _outlineColor, value);
    }
}
