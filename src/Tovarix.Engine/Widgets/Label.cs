namespace Tovarix.Engine;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text with inline colour markup: <c>[rrggbb]</c> starts a colour, <c>[-]</c> returns to the previous one.
/// Text wider than <see cref="Widget.Width"/> wraps onto new lines up to <see cref="MaxLines"/> and is then
/// shrunk to fit the widget's rectangle.
/// </summary>
public sealed class Label : Widget
{
    private string _text = "";
    private float _fontSize = 24;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            Scene?.MarkChanged();
        }
    }

    /// <summary>Height of a line of text in units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; Scene?.MarkChanged(); } }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>How many lines the text may wrap into before it shrinks instead.</summary>
    public int MaxLines { get; set; } = 1;

    /// <summary>Draws a darker copy of the text one unit down and right, for contrast on busy backgrounds.</summary>
    public bool Shadow { get; set; }

    /// <summary>The text without markup, as a reader sees it.</summary>
    public string PlainText => TextMarkup.Strip(_text);
}
