namespace Tovarix.Framework.Widgets;

public enum FillDirection
{
    /// <summary>Fills from the left edge to the right.</summary>
    Horizontal,
    /// <summary>Fills from the bottom edge up.</summary>
    Vertical,
    /// <summary>Fills clockwise from the top, like a clock hand.</summary>
    Radial,
}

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
        set { if (_spriteName != value) { _spriteName = value; Scene?.MarkChanged(); } }
    }

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (_fillAmount != value) { _fillAmount = value; Scene?.MarkChanged(); }
        }
    }

    public FillDirection FillDirection
    {
        get => _fillDirection;
        set { if (_fillDirection != value) { _fillDirection = value; Scene?.MarkChanged(); } }
    }

    /// <summary>Corner radius of the plain shape, in units.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set { if (_cornerRadius != value) { _cornerRadius = value; Scene?.MarkChanged(); } }
    }

    public bool Ellipse
    {
        get => _ellipse;
        set { if (_ellipse != value) { _ellipse = value; Scene?.MarkChanged(); } }
    }

    /// <summary>Width of an outline drawn around the plain shape, in units; 0 for none.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set { if (_outlineWidth != value) { _outlineWidth = value; Scene?.MarkChanged(); } }
    }

    public Color OutlineColor
    {
        get => _outlineColor;
        set { if (_outlineColor != value) { _outlineColor = value; Scene?.MarkChanged(); } }
    }
}

/// <summary>A texture drawn stretched over the widget's rectangle (for example a downloaded icon).</summary>
public sealed class TextureWidget : Widget
{
    private string? _textureName;

    public string? TextureName
    {
        get => _textureName;
        set { if (_textureName != value) { _textureName = value; Scene?.MarkChanged(); } }
    }
}
