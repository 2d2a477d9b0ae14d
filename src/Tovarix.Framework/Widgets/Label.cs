namespace Tovarix.Framework.Widgets;

/// <summary>
/// A text with inline colour markup: <c>[rrggbb]</c> starts a colour, <c>[-]</c> returns to the previous one.
/// Text wider than <see cref="Widget.Width"/> wraps onto new lines up to <see cref="MaxLines"/> and is then
/// shrunk to fit the widget's rectangle.
/// </summary>
public sealed class Label : Widget
{
    private string _text = "";
    private float _fontSize = 24;
    private TextAlignment _alignment = TextAlignment.Center;
    private bool _bold;
    private int _maxLines = 1;
    private bool _shadow;

    public string Text
    {
        get => _text;
        set => SetVisible(ref _text, value ?? "");
    }

    /// <summary>Height of a line of text in units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => SetVisible(ref _fontSize, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => SetVisible(ref _alignment, value);
    }

    public bool Bold
    {
        get => _bold;
        set => SetVisible(ref _bold, value);
    }

    /// <summary>How many lines the text may wrap into before it shrinks instead.</summary>
    public int MaxLines
    {
        get => _maxLines;
        set => SetVisible(ref _maxLines, value);
    }

    /// <summary>Draws a darker copy of the text one unit down and right, for contrast on busy backgrounds.</summary>
    public bool Shadow
    {
        get => _shadow;
        set => SetVisible(ref _shadow, value);
    }

    /// <summary>The set this label shares its size with, if any (see <see cref="LabelSizeGroup.Add"/>).</summary>
    public LabelSizeGroup? SizeGroup { get; internal set; }

    /// <summary>The text without markup, as a reader sees it.</summary>
    public string PlainText => TextMarkup.Strip(_text);
}
