namespace Tovarix.Desktop.Text;

/// <summary>
/// Fits a text into a box: wraps at spaces, between Chinese and Japanese characters (which use none) and at
/// explicit line breaks to the box width, allowing up to
/// the label's line count, and shrinks the font step by step while the lines are too many, too wide or
/// too tall. At the smallest size the text is shown whole anyway, past the box: wrapped to the width if that
/// keeps to the line count, else on its explicit lines only.
/// </summary>
internal static class TextLayouter
{
    public const float LineSpacing = 1.08f;
    public const float ShrinkStep = 0.94f;
    public const float SmallestShare = 0.45f;

    // Half a pixel of slack keeps rounding from shrinking text that fits.
    private const float Slack = 0.5f;

    /// <param name="boxWidth">Wrap width in pixels; 0 or less for no limit.</param>
    /// <param name="boxHeight">Height limit in pixels; 0 or less for no limit.</param>
    /// <param name="maxLines">Lines the text may wrap into; explicit line breaks may add more.</param>
    /// <param name="smallestPx">The text never shrinks below this size (nor below its share of the font).</param>
    public static TextLayout Fit(ReadOnlySpan<int> text, float fontPx, float boxWidth, float boxHeight, int maxLines,
        IGlyphAdvances advances, float smallestPx = 0)
    {
        var lines = new List<TextLine>();
        if (!(fontPx > 0) || float.IsInfinity(fontPx)) return Finish(text, 0, lines, advances);
        var limit = Math.Max(Math.Max(1, maxLines), ExplicitLines(text));
        var smallest = Math.Min(fontPx, Math.Max(fontPx * SmallestShare, smallestPx));
        for (var px = fontPx; px >= smallest; px *= ShrinkStep)
        {
            Wrap(text, px, boxWidth, advances, lines);
            if (Fits(lines, px, boxWidth, boxHeight, limit)) return Finish(text, px, lines, advances);
        }
        Wrap(text, smallest, boxWidth, advances, lines);
        if (lines.Count > limit) Wrap(text, smallest, 0, advances, lines);
        return Finish(text, smallest, lines, advances);
    }

    /// <summary>Greedy wrapping: each word goes on the current line if it fits, else it starts the next one.</summary>
    public static void Wrap(ReadOnlySpan<int> text, float px, float boxWidth, IGlyphAdvances advances, List<TextLine> lines)
    {
        lines.Clear();
        var space = advances.Advance(' ') * px;
        var start = 0;
        while (true)
        {
            var end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            WrapParagraph(text, start, end, px, space, boxWidth, advances, lines);
            if (end >= text.Length) break;
            start = end + 1;
        }
    }

    private static void WrapParagraph(ReadOnlySpan<int> text, int from, int to, float px, float space, float boxWidth,
        IGlyphAdvances advances, List<TextLine> lines)
    {
        var lineStart = -1;
        var lineEnd = from;
        var lineWidth = 0f;
        var i = from;
        while (i < to)
        {
            var spaceStart = i;
            while (i < to && text[i] == ' ') i++;
            if (i == to) break;
            var spaces = (i - spaceStart) * space;
            var wordStart = i;
            var word = 0f;
            while (i < to && text[i] != ' ')
            {
                word += advances.Advance(text[i++]) * px;
                if (i < to && text[i] != ' ' && BreaksBetween(text[i - 1], text[i])) break;
            }

            if (lineStart < 0)
            {
                // A paragraph keeps its leading spaces; a wrapped line drops them.
                lineStart = spaceStart == from ? from : wordStart;
                lineWidth = (spaceStart == from ? spaces : 0) + word;
            }
            else if (boxWidth <= 0 || lineWidth + spaces + word <= boxWidth + Slack)
            {
                lineWidth += spaces + word;
            }
            else
            {
                lines.Add(new TextLine(lineStart, lineEnd - lineStart, lineWidth));
                lineStart = wordStart;
                lineWidth = word;
            }
            lineEnd = i;
        }
        if (lineStart < 0) lines.Add(new TextLine(from, 0, 0));
        else lines.Add(new TextLine(lineStart, lineEnd - lineStart, lineWidth));
    }

    /// <summary>
    /// True where a line may break between two characters with no space: next to a Chinese or Japanese
    /// character, except before closing punctuation and small kana, or after an opening bracket.
    /// </summary>
    internal static bool BreaksBetween(int before, int after)
    {
        if (!IsCjk(before) && !IsCjk(after)) return false;
        return !NoBreakBefore.Contains((char)after) && !NoBreakAfter.Contains((char)before);
    }

    private const string NoBreakBefore = "、。，．,.！？!?：；:;）)」』】〉》]…‥ー・ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々%％";
    private const string NoBreakAfter = "（(「『【〈《[";

    private static bool IsCjk(int c) =>
        c is >= 0x3000 and <= 0x30FF or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF;

    private static bool Fits(List<TextLine> lines, float px, float boxWidth, float boxHeight, int limit)
    {
        if (lines.Count > limit) return false;
        if (boxHeight > 0 && px + (lines.Count - 1) * px * LineSpacing > boxHeight + Slack) return false;
        if (boxWidth > 0)
            foreach (var line in lines)
                if (line.Width > boxWidth + Slack) return false;
        return true;
    }

    private static TextLayout Finish(ReadOnlySpan<int> text, float px, List<TextLine> lines, IGlyphAdvances advances)
    {
        var pen = new float[text.Length];
        foreach (var line in lines)
        {
            var x = 0f;
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                pen[i] = x;
                x += advances.Advance(text[i]) * px;
            }
        }
        return new TextLayout(px, lines.ToArray(), pen);
    }

    private static int ExplicitLines(ReadOnlySpan<int> text)
    {
        var n = 1;
        foreach (var c in text) if (c == '\n') n++;
        return n;
    }
}
