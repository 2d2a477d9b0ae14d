using System.Text;

namespace Tovarix.Desktop.Text;

/// <summary>A label's text as codepoints, each with the colour its markup gave it (or none).</summary>
internal sealed class StyledText
{
    private StyledText(string source, int[] codepoints, int[] colorIndex, Color[] colors)
    {
        Source = source;
        Codepoints = codepoints;
        ColorIndex = colorIndex;
        Colors = colors;
    }

    public string Source { get; }
    public int[] Codepoints { get; }

    /// <summary>For every codepoint, its index in <see cref="Colors"/>, or −1 for the label's own colour.</summary>
    public int[] ColorIndex { get; }

    public Color[] Colors { get; }

    private const int NoBreakSpace = 0xA0;

    public static StyledText Parse(string text)
    {
        var codepoints = new List<int>(text.Length);
        var colorIndex = new List<int>(text.Length);
        var colors = new List<Color>();
        foreach (var run in TextMarkup.Parse(text))
        {
            var index = -1;
            if (run.Color is { } c)
            {
                index = colors.IndexOf(c);
                if (index < 0) { index = colors.Count; colors.Add(c); }
            }
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp == '\t') cp = ' ';
                else if (cp != '\n' && Rune.IsControl(rune)) continue;
                // The cultures' times and numbers bring narrow and thin no-break spaces ("3:45 PM", "1 234"),
                // which many fonts lack and would draw as "?": every font has the plain no-break space.
                else if (cp > ' ' && Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.SpaceSeparator) cp = NoBreakSpace;
                codepoints.Add(cp);
                colorIndex.Add(index);
            }
        }
        return new StyledText(text, codepoints.ToArray(), colorIndex.ToArray(), colors.ToArray());
    }
}
