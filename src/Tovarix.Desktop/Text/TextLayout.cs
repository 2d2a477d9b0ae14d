namespace Tovarix.Desktop.Text;

/// <summary>A text broken into lines at a chosen font size, with each character's pen position.</summary>
internal sealed class TextLayout
{
    public TextLayout(float fontPx, TextLine[] lines, float[] penX)
    {
        FontPx = fontPx;
        Lines = lines;
        PenX = penX;
    }

    /// <summary>The font size, in pixels, the text fits at.</summary>
    public float FontPx { get; }

    public TextLine[] Lines { get; }

    /// <summary>For every codepoint, its distance from the start of its line, in pixels.</summary>
    public float[] PenX { get; }

    /// <summary>Distance from one line's top to the next one's.</summary>
    public float LineAdvance => FontPx * TextLayouter.LineSpacing;

    /// <summary>Height from the first line's top to the last line's bottom.</summary>
    public float BlockHeight => Lines.Length == 0 ? 0 : FontPx + (Lines.Length - 1) * LineAdvance;

    public float Width
    {
        get
        {
            var w = 0f;
            foreach (var line in Lines) w = Math.Max(w, line.Width);
            return w;
        }
    }
}
